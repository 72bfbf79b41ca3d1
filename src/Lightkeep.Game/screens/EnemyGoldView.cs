using System.Numerics;
using Lightkeep.Engine;
using Lightkeep.Engine.Tweening;
using Lightkeep.Progression;

namespace Lightkeep.Screens;

/// <summary>
/// The coin (or gem) a killed enemy drops: it hops out, rests at the enemy for half a second, flies straight
/// to its counter and pays the kill reward when it lands there. The reward is paid from the completion of the
/// coin's own flight, so a coin that is destroyed on the way (its scene left) never pays.
/// </summary>
public sealed class EnemyGoldView : Behaviour
{
    private static readonly Vector3 RestPunch = new(0.001f, 0.001f, 0f);
    public const float RestDuration = 0.5f;
    private const int PunchVibrato = 10;
    private const float PunchElasticity = 1f;
    public const float FlightDuration = 0.5f;

    // The hop of the drawn coin while the object itself rests: up and back down, popping to full size.
    private const float LeapHeight = 0.45f;
    private const float LeapDuration = 0.3f;
    private const float PopStartScale = 0.3f;
    private const float PopDuration = 0.25f;

    private Vector2 _targetPosition;
    private bool _isGems;

    /// <summary>World point of the counter this flies to.</summary>
    public Vector2 TargetPosition => _targetPosition;
    public bool IsGems => _isGems;
    /// <summary>Whether the reward has been paid (the object is destroyed in the same moment).</summary>
    public bool HasPaid { get; private set; }

    public void SetTargetPosition(Vector2 targetPosition) => _targetPosition = targetPosition;

    public void SetIsGems(bool isGems) => _isGems = isGems;

    // the hop is only the drawing's: begun as soon as the coin exists, so it never shows at full size first
    public override void Awake()
    {
        Leap();
        // The tweens of the rest and the flight are made with the coin, stopped at once, and started when their
        // time comes: so the coin allocates in the frame it appears, not in the later ones where it settles and
        // takes off.
        _rest = Transform.PunchScale(RestPunch, RestDuration, PunchVibrato, PunchElasticity);
        _rest.Kill();
        _flight = Transform.MoveTo(Transform.Position, FlightDuration);
        _flight.Kill();
    }

    private Tween? _rest;
    private Tween? _flight;

    public override void Start()
    {
        Transform.PunchScale(RestPunch, RestDuration, PunchVibrato, PunchElasticity, _rest).OnComplete(FlyOf);
    }

    // one delegate for every coin, handed the coin: a coin is made for every kill
    private static readonly Action<GameObject> FlyOf = static go => go.GetComponent<EnemyGoldView>()?.Fly();
    private static readonly Action<GameObject> ArriveOf = static go => go.GetComponent<EnemyGoldView>()?.Arrive();

    private void Fly()
    {
        var to = new Vector3(_targetPosition.X, _targetPosition.Y, 0f);
        Transform.MoveTo(to, FlightDuration, _flight).OnComplete(ArriveOf);
    }

    private void Arrive()
    {
        if (_isGems) ResourceController.AddGems(ResourceController.GemsPerBoss + ResourceController.ExtraGemsPerBoss);
        else ResourceController.AddGold(ResourceController.GoldPerEnemy + ResourceController.ExtraGoldPerEnemy);
        HasPaid = true;
        Engine.DestroyImmediate(GameObject);
    }

    // what the hop moves and from where, kept here so its tween needs no closure
    private Transform? _leapVisual;
    private Vector3 _leapRest;

    private static readonly Action<EnemyGoldView, float> LeapStep = static (view, t) =>
        view._leapVisual!.LocalPosition = view._leapRest + new Vector3(0f, LeapHeight * 4f * t * (1f - t), 0f);

    /// <summary>Hops the drawn coin (child 0) out of the enemy; the object itself stays where it was dropped.</summary>
    private void Leap()
    {
        if (Transform.ChildCount == 0) return;
        var visual = Transform.GetChild(0);
        _leapVisual = visual;
        _leapRest = visual.LocalPosition;
        var size = visual.LocalScale;
        TweenExtensions.Value(visual.GameObject, this, 0f, 1f, LeapDuration, LeapStep).SetEase(Ease.Linear);
        visual.LocalScale = size * PopStartScale;
        visual.ScaleTo(size, PopDuration).SetEase(Ease.OutBack);
    }
}
