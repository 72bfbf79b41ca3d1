using System.Numerics;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;
using Lightkeep.Engine.Tweening;
using Lightkeep.Engine.UI;
using Lightkeep.Services;

using Lightkeep.Art;

namespace Lightkeep.Screens;

/// <summary>
/// The first run's lesson: buy a tower, buy a second, merge them, then tap an enemy. It waits for each
/// gesture, answers with a line of text, a spotlight over the dimmed field and a pointing hand, and lets the
/// waves begin only once the merge is done. Its end is stored, so it runs once per installation.
/// The overlay, spotlight, hand and text live in the world (the hand points at towers) and never catch the
/// pointer, so the build button and the towers beneath them keep working.
/// </summary>
public sealed class TutorialController : Behaviour
{
    public TextRenderer _tutorialPrase = null!;
    public GameObject _fade = null!;
    public GameObject _circleMask = null!;
    public GameObject _hand = null!;
    public GameObject _buildButton = null!;
    /// <summary>The HUD's counters, shown from the first step so the player sees the gold a tower costs.</summary>
    public GameObject? _playerStats;
    /// <summary>Two lines under the lesson's text that say why BUILD has turned grey while the lesson runs.</summary>
    public TextRenderer[] _buildHint = [];

    public static readonly string[] BuildHintLines = ["BUILD is grey: not enough gold.", "Every enemy defeated drops gold."];

    private Vector2 _tutorialPraseOriginalPosition;
    private Transform? _firstTower;
    private Transform? _secondTower;
    private int _towerCreated;
    private Tween? _currentTween;
    private Tween? _currentHandTween;
    private Vector3 _originalCircleScale = Vector3.One;
    private bool _towerCreatedSubscribed;
    private bool _towerMergedSubscribed;
    private bool _magicTapSubscribed;

    public string Text => _tutorialPrase.Text;

    public string HintText => string.Join(" ", _buildHint.Select(h => h.Text)).Trim();

    private UiButton? _build;

    public override void Update()
    {
        if (_buildHint.Length == 0) return;
        // the lesson's dimmed screen is up from the first step until the waves begin
        _build ??= _buildButton.GetComponent<UiButton>();
        bool grey = _fade.ActiveSelf && _build is { Interactable: false } && _buildButton.ActiveInHierarchy;
        for (int i = 0; i < _buildHint.Length; i++)
            _buildHint[i].Text = grey && i < BuildHintLines.Length ? BuildHintLines[i] : "";
    }

    public override void OnEnable() => EventHub.OnTutorialStarted += TutorialStarted;

    public override void OnDisable()
    {
        EventHub.OnTutorialStarted -= TutorialStarted;
        // a vanished tutorial must not be called in a later scene
        if (_towerCreatedSubscribed) SetTowerCreated(false);
        if (_towerMergedSubscribed) SetTowerMerged(false);
        if (_magicTapSubscribed) SetMagicTap(false);
    }

    private void SetTowerCreated(bool on)
    {
        if (on) EventHub.OnTowerCreated += TowerCreated;
        else EventHub.OnTowerCreated -= TowerCreated;
        _towerCreatedSubscribed = on;
    }

    private void SetTowerMerged(bool on)
    {
        if (on) EventHub.OnTowerMerged += TowerMerged;
        else EventHub.OnTowerMerged -= TowerMerged;
        _towerMergedSubscribed = on;
    }

    private void SetMagicTap(bool on)
    {
        if (on) EventHub.OnMagicTap += MagicTap;
        else EventHub.OnMagicTap -= MagicTap;
        _magicTapSubscribed = on;
    }

    private void SetText(string text)
    {
        _tutorialPrase.Text = text;
    }

    private void PulseCircle()
    {
        _currentTween = _circleMask.Transform.ScaleTo(_originalCircleScale + Vector3.One, 0.5f).SetLoops(-1, LoopType.Yoyo);
    }

    private static void Stop(Tween? tween) => tween?.Kill(complete: tween.Loops > 0);

    private Tween ScaleCircle(float add, float seconds, Action? then)
    {
        var t = _circleMask.Transform.ScaleTo(_originalCircleScale + new Vector3(add), seconds);
        if (then != null) t.OnComplete(then);
        return t;
    }

    /// <summary>Where an object is in the world; interface objects are mapped through the camera.</summary>
    private Vector3 WorldPositionOf(GameObject go)
    {
        if (go.GetComponentInParent<Canvas>() != null && Engine.MainCamera is { } cam)
        {
            var p = go.Transform.Position;
            return cam.ScreenToWorld(new Vector2(p.X, p.Y));
        }
        return go.Transform.Position;
    }

    // step 1
    public void TutorialStarted()
    {
        GameController.CurrentGameState = GameState.Tutorial;
        _playerStats?.SetActive(true);
        _fade.SetActive(true);
        _circleMask.SetActive(true);
        _circleMask.Transform.Position = WorldPositionOf(_buildButton) with { Z = _circleMask.Transform.Position.Z };
        _originalCircleScale = _circleMask.Transform.LocalScale;
        PulseCircle();
        SetText("Build Your First Tower");
        var p = _tutorialPrase.Transform.Position;
        _tutorialPraseOriginalPosition = new Vector2(p.X, p.Y);
        SetTowerCreated(true);
    }

    // steps 2 and 3
    public void TowerCreated(Transform tower)
    {
        int before = _towerCreated;
        _towerCreated++;
        if (before == 0)
        {
            _firstTower = tower;
            SetText("Great!");
            Stop(_currentTween);
            _currentTween = ScaleCircle(8, 1f, FirstExpansionDone);
            return;
        }
        if (_towerCreated == 2)
        {
            _secondTower = tower;
            Stop(_currentTween);
            _currentTween = ScaleCircle(8, 1f, null);
            SetTowerMerged(true);
            SetText("Merge Towers to Increase Damage!");
            if (_firstTower != null)
            {
                _hand.SetActive(true);
                _hand.Transform.Position = _firstTower.Position + new Vector3(0, -0.5f, 0);
                Stop(_currentHandTween);
                _currentHandTween = _hand.Transform.MoveTo(tower.Position + new Vector3(0, -0.5f, 0), 1.5f).SetLoops(-1, LoopType.Restart);
            }
            Analytics.Report("tutorial_second_tower_created");
            SetTowerCreated(false);
        }
    }

    // step 2a
    private void FirstExpansionDone()
    {
        if (_towerCreated >= 2) return;
        _currentTween = ScaleCircle(0, 1f, FirstShrinkDone);
        Analytics.Report("tutorial_first_tower_created");
    }

    // step 2b
    private void FirstShrinkDone()
    {
        if (_towerCreated > 1) return;
        SetText("Build One More!");
        PulseCircle();
    }

    // step 5
    public void TowerMerged(int level, Vector2 position)
    {
        SetTowerMerged(false);
        SetText("Enemies are coming");
        Analytics.Report("tutorial_first_tower_merged");
        GameServices.Store.SetInt(ConstKeys.TUTORIAL_FINISHED_KEY, 1);
        GameController.CurrentGameState = GameState.Play;
        _hand.SetActive(false);
        Stop(_currentTween);
        _currentTween = ScaleCircle(20, 3f, Finish);
    }

    // step 6
    private void Finish()
    {
        _circleMask.SetActive(false);
        _fade.SetActive(false);
        SetText("");
        SetTowerMerged(false);
        SetTowerCreated(false);
        EventHub.TutorialFinished();
        // the hidden circle's grow is the three-second wait before the tap lesson
        _currentTween = ScaleCircle(20, 3f, ShowTapHint);
    }

    // step 7
    private void ShowTapHint()
    {
        SetMagicTap(true);
        var p = _tutorialPrase.Transform.Position;
        _tutorialPrase.Transform.Position = new Vector3(p.X, p.Y - 2, 0);
        Stop(_currentHandTween);
        _hand.SetActive(true);
        var at = _tutorialPrase.Transform.Position + new Vector3(0, 1, 0);
        _hand.Transform.Position = at;
        _hand.Transform.MoveTo(at + new Vector3(0, 0.2f, 0), 0.5f).SetLoops(-1, LoopType.Yoyo);
        SetText("Tap to hit the Enemy by Light");
    }

    // step 8
    public void MagicTap()
    {
        Analytics.Report("tutorial_fist_magic_tap");
        Engine.Tweens.Kill(_hand);
        _hand.SetActive(false);
        SetMagicTap(false);
        SetText("");
        _tutorialPrase.Transform.Position = new Vector3(_tutorialPraseOriginalPosition.X, _tutorialPraseOriginalPosition.Y, 0);
    }
}

/// <summary>
/// The spotlight's shape: a rounded rectangle centred on the spotlight circle that hugs the BUILD button at the
/// circle's starting scale and grows with it, wide before tall, so that grown it lights the whole rows of spots
/// while the road above stays dimmed, and grown further it lights everything.
/// </summary>
public static class Spotlight
{
    /// <summary>Half the hole's width and height, in world units, per unit of the circle's scale.</summary>
    public static readonly Vector2 HalfPerScale = new(1.7f, 0.5f);
    /// <summary>The soft edge where the dim fades into the light, in world units.</summary>
    public const float Feather = 0.22f;

    /// <summary>
    /// The hole on the virtual screen for a circle at <paramref name="centre"/> (screen) whose scale maps to
    /// <paramref name="screenScale"/> screen units per world unit.
    /// </summary>
    public static RectF Hole(Vector2 centre, float screenScale) => RectF.FromCenter(centre, 2 * HalfPerScale * screenScale);

    /// <summary>Where the spotlight's hole is now on the virtual screen.</summary>
    public static RectF HoleOf(Camera camera, GameObject circle) =>
        Hole(camera.WorldToScreen(circle.Transform.Position), circle.Transform.LossyScale.X * camera.PixelsPerUnit);

    public static float Corner(RectF hole) => 0.8f * MathF.Min(hole.Width, hole.Height) / 2;
}

/// <summary>
/// The tutorial's dimming: the whole field darkened except a cut-out where the spotlight stands, with a soft
/// edge. It is drawn as the pieces around the hole (four bands and four corners), so the lit part shows the
/// field exactly as it is, neither dimmed nor washed out.
/// </summary>
public sealed class TutorialDimVisual : Drawable
{
    public GameObject? Circle;

    private const int CornerSteps = 10;

    public override void Draw(in DrawContext ctx)
    {
        var r = ctx.Renderer;
        var dim = ctx.Apply(Palette.Dim);
        var all = new RectF(-400, -400, Camera.VirtualWidth + 800, Camera.VirtualHeight + 800);
        if (Circle == null || !Circle.ActiveInHierarchy)
        {
            r.FillRect(all, dim);
            return;
        }
        var hole = Spotlight.HoleOf(ctx.Camera, Circle);
        if (hole.X <= all.X && hole.Y <= all.Y && hole.Right >= all.Right && hole.Bottom >= all.Bottom) return;
        float corner = Spotlight.Corner(hole);
        // the bands above, below, left and right of the hole
        r.FillRect(new RectF(all.X, all.Y, all.Width, MathF.Max(0, hole.Y - all.Y)), dim);
        r.FillRect(new RectF(all.X, hole.Bottom, all.Width, MathF.Max(0, all.Bottom - hole.Bottom)), dim);
        r.FillRect(new RectF(all.X, hole.Y, MathF.Max(0, hole.X - all.X), hole.Height), dim);
        r.FillRect(new RectF(hole.Right, hole.Y, MathF.Max(0, all.Right - hole.Right), hole.Height), dim);
        // the hole's rounded corners: each the square corner less its quarter circle, as a fan from the corner
        Span<Vector2> arc = stackalloc Vector2[CornerSteps + 1];
        for (int q = 0; q < 4; q++)
        {
            float sx = q is 0 or 3 ? -1 : 1, sy = q < 2 ? -1 : 1;
            var outer = new Vector2(sx < 0 ? hole.X : hole.Right, sy < 0 ? hole.Y : hole.Bottom);
            var centre = outer - new Vector2(sx, sy) * corner;
            for (int k = 0; k <= CornerSteps; k++)
            {
                float a = k * MathF.PI / 2 / CornerSteps;
                arc[k] = centre + new Vector2(sx * MathF.Cos(a), sy * MathF.Sin(a)) * corner;
            }
            for (int k = 0; k < CornerSteps; k++) r.FillTriangle(outer, arc[k], arc[k + 1], dim);
        }
        // a soft inner edge: thin rims of fading dim just inside the cut
        float feather = Spotlight.Feather * ctx.Camera.PixelsPerUnit;
        for (int i = 0; i < 3; i++)
        {
            float inset = feather * (i + 0.5f) / 3;
            var ring = hole.Inflate(-inset);
            if (ring.Width <= 0 || ring.Height <= 0) break;
            r.StrokeRoundedRect(ring, MathF.Max(0, corner - inset), feather / 3 + 1, dim.MultiplyAlpha(0.45f - 0.14f * i));
        }
    }
}

/// <summary>The spotlight's glowing gold rim around the cut-out.</summary>
public sealed class SpotlightRingVisual : Drawable
{
    public override void Draw(in DrawContext ctx)
    {
        var hole = Spotlight.Hole(ctx.Origin, ctx.ScaleX);
        if (hole.Width > 3 * Camera.VirtualWidth) return;
        float corner = Spotlight.Corner(hole);
        ctx.Renderer.StrokeRoundedRect(hole.Inflate(10), corner + 10, 10, ctx.Apply(new Color(255, 216, 107, 210)));
        ctx.Renderer.StrokeRoundedRect(hole.Inflate(22), corner + 22, 8, ctx.Apply(new Color(255, 216, 107, 80)));
    }
}

/// <summary>
/// A cartoon pointing hand, finger up, drawn in world units with the fingertip at the object's position. It is
/// compact, reaching no more than <see cref="Reach"/> below the tip, so that placed a unit above the tap hint's
/// line it points at the field without hiding a word of it.
/// </summary>
public sealed class HandVisual : Drawable
{
    public const float Reach = 0.74f;

    public override void Draw(in DrawContext ctx)
    {
        var r = ctx.Renderer;
        var skin = ctx.Apply(Color.FromHex("#FFE0C2"));
        var line = ctx.Apply(Color.FromHex("#7A3E00"));
        float s = ctx.Scale;
        var tip = ctx.Map(0, 0);
        // finger
        r.FillRoundedRect(RectF.FromCenter(ctx.Map(0, -0.2f), new Vector2(0.22f, 0.44f) * s).Inflate(0.04f * s), 0.13f * s, line);
        r.FillRoundedRect(RectF.FromCenter(ctx.Map(0, -0.2f), new Vector2(0.22f, 0.44f) * s), 0.11f * s, skin);
        // palm with folded fingers
        var palm = RectF.FromCenter(ctx.Map(0.1f, -0.52f), new Vector2(0.56f, 0.36f) * s);
        r.FillRoundedRect(palm.Inflate(0.04f * s), 0.16f * s, line);
        r.FillRoundedRect(palm, 0.14f * s, skin);
        for (int i = 0; i < 3; i++)
            r.FillCircle(ctx.Map(0.17f + i * 0.12f, -0.4f), 0.07f * s, ctx.Apply(Color.FromHex("#F5C9A6")));
        r.FillCircle(tip + new Vector2(0, 0.06f * s), 0.045f * s, ctx.Apply(new Color(255, 255, 255, 160)));
    }
}
