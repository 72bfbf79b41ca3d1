using System.Numerics;
using Lightkeep.Engine;
using Lightkeep.Engine.Tweening;

namespace Lightkeep.Towers;

/// <summary>The springy scale punch a tower gets whenever it lands on a spot.</summary>
public static class TowerPunch
{
    public static readonly Vector3 Strength = new(0.3f, 0.3f, 0f);
    public const float Duration = 0.25f;
    public const int Vibrato = 10;
    public const float Elasticity = 1f;

    /// <summary>
    /// Stops <paramref name="previous"/> (snapping it to its end), and any other punch still running on this
    /// tower, then punches the tower. Two punches on one object at once would leave it at a swollen scale.
    /// </summary>
    public static Tween Start(GameObject tower, Tween? previous)
    {
        previous?.Complete();
        tower.Engine.Tweens.Complete(tower, TweenKinds.Punch);
        return tower.Transform.PunchScale(Strength, Duration, Vibrato, Elasticity);
    }
}
