namespace Lightkeep.Core;

/// <summary>
/// The kinds of hit a damage dealer tags its hit numbers with (the <c>char</c> of the popup's <c>Init</c>): the
/// enemy writes them, the hit number takes its colour and size from them.
/// </summary>
public static class HitKinds
{
    public const char Normal = 'n';
    public const char Critical = 'c';
    public const char Poison = 'p';
    public const char Spikes = 's';
    public const char Tap = 't';
}
