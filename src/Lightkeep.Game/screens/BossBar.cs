using System.Numerics;
using Lightkeep.Art;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.UI;
using Lightkeep.Waves;

namespace Lightkeep.Screens;

/// <summary>
/// The boss's health in the HUD. While a boss lives, the left corner panel grows downward by a row with its name
/// and a wide health bar, and the day's name moves down with the panel's foot. Should two bosses live at once,
/// the row follows the one nearest the keep. When the boss dies the bar empties, holds a moment and the row folds
/// away. It reads the boss and changes nothing of the fight.
/// </summary>
public sealed class BossBar : Behaviour
{
    /// <summary>How long the row takes to unfold or fold, in seconds.</summary>
    public const float FoldSeconds = 0.3f;
    /// <summary>How long the emptied bar stays after the boss's death before the row folds.</summary>
    public const float HoldSeconds = 0.45f;
    /// <summary>How fast the pale strip of lost health drains after the fill, in bar lengths per second.</summary>
    private const float DrainSpeed = 0.9f;

    [Wired] public GameObject Panel = null!;
    [Wired] public GameObject Row = null!;
    [Wired] public UiText Name = null!;
    [Wired] public UiImage Fill = null!;
    [Wired] public UiImage Lost = null!;
    [Wired] public GameObject DayLabel = null!;

    private readonly List<GameObject> _enemies = new();
    private Vector3 _panelAt, _dayAt;
    private Vector2 _panelSize;
    private UiRect _panelRect = null!;
    private UiGroup _rowGroup = null!;
    // how far the row is out, 0..1 (before easing), and how long its boss has been dead
    private float _open;
    private float _deadFor;
    private bool _tracking;

    /// <summary>The boss the row shows now, or null once it has died.</summary>
    public Enemy? Boss { get; private set; }

    public override void Awake()
    {
        _panelRect = Panel.GetComponent<UiRect>()!;
        _panelAt = Panel.Transform.LocalPosition;
        _panelSize = _panelRect.Size;
        _dayAt = DayLabel.Transform.LocalPosition;
        _rowGroup = Row.GetComponent<UiGroup>() ?? Row.AddComponent<UiGroup>();
        Apply(0);
    }

    public override void OnDisable() => PlayHud.LeftCornerDrop = 0;

    public override void Update()
    {
        Boss = LivingBossNearestKeep();
        float dt = Time.UnscaledDeltaTime;
        if (Boss != null)
        {
            if (!_tracking) Lost.FillAmount = 1;
            _tracking = true;
            _deadFor = 0;
            string title = Boss.GetComponent<BossTitle>()!.Name;
            if (Name.Text != title) Name.Text = title;
            Fill.FillAmount = Math.Clamp(Boss.Health / Boss.MaxHealth, 0f, 1f);
            _open = MathF.Min(1, _open + dt / FoldSeconds);
        }
        else if (_tracking)
        {
            Fill.FillAmount = 0;
            _deadFor += dt;
            if (_deadFor >= HoldSeconds) _open = MathF.Max(0, _open - dt / FoldSeconds);
            if (_open <= 0) _tracking = false;
        }
        Lost.FillAmount = MathF.Max(Fill.FillAmount, Lost.FillAmount - DrainSpeed * dt);
        Apply(VisualMath.EaseOutCubic(_open));
    }

    private Enemy? LivingBossNearestKeep()
    {
        Enemy? nearest = null;
        Engine.FindGameObjectsWithTag(Tags.Enemy, _enemies);
        foreach (var go in _enemies)
        {
            if (go.GetComponent<BossTitle>() == null || go.GetComponent<Enemy>() is not { } enemy || enemy.IsDead()) continue;
            if (nearest == null || go.Transform.Position.Y < nearest.Transform.Position.Y) nearest = enemy;
        }
        _enemies.Clear();
        return nearest;
    }

    /// <summary>Lays the corner out with the row <paramref name="out"/> of the way open (0..1).</summary>
    private void Apply(float @out)
    {
        float drop = PlayHud.BossRowHeight * @out;
        _panelRect.Size = _panelSize + new Vector2(0, drop);
        Panel.Transform.LocalPosition = _panelAt + new Vector3(0, drop / 2, 0);
        DayLabel.Transform.LocalPosition = _dayAt + new Vector3(0, drop, 0);
        PlayHud.LeftCornerDrop = drop;
        // the row's contents show once the panel has nearly reached them, so nothing hangs below its rim
        _rowGroup.Alpha = VisualMath.Ramp(@out, 0.65f, 1f);
        Row.SetActive(@out > 0);
    }
}
