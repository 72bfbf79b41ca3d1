using Lightkeep.Engine;

namespace Lightkeep.Screens;

/// <summary>
/// Kept for effect objects placed in the scene data: one second after its object is created it retires itself,
/// leaving the object as it is. The engine has no removal of single components, so retiring means switching
/// this behaviour off for good.
/// </summary>
// stays under the name the effect objects' set-up gives it, though it waits one second and destroys nothing
public sealed class DestroyAfter2Sec : Behaviour
{
    public const float Delay = 1.0f;

    public override void Awake() => Engine.Timers.After(GameObject, Delay, () => Enabled = false);
}
