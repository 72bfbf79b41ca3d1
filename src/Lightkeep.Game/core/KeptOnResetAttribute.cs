namespace Lightkeep.Core;

/// <summary>
/// Marks a mutable static that <c>StaticState.ResetAll</c> leaves as it is on purpose: authored data read once
/// per process, a cache of values that never change, a per-thread scratch buffer. Every other mutable static
/// must be put back by the reset, or a second run in the same process would start from the first one's state.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class KeptOnResetAttribute(string reason) : Attribute
{
    public string Reason { get; } = reason;
}
