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

/// <summary>The tutorial's dimming: the whole field darkened, with a soft hole where the spotlight circle is.</summary>
public sealed class TutorialDimVisual : Drawable
{
    public GameObject? Circle;
    /// <summary>The spotlight's radius at scale 1, in world units.</summary>
    public float BaseRadius = 1.3f;

    public override void Draw(in DrawContext ctx)
    {
        var r = ctx.Renderer;
        var dim = ctx.Apply(Palette.Dim);
        if (Circle == null || !Circle.ActiveInHierarchy)
        {
            r.FillRect(new RectF(-200, -200, Camera.VirtualWidth + 400, Camera.VirtualHeight + 400), dim);
            return;
        }
        var c = ctx.Camera.WorldToScreen(Circle.Transform.Position);
        float radius = BaseRadius * Circle.Transform.LossyScale.X * ctx.Camera.PixelsPerUnit;
        const float outer = 2600f;
        if (radius < outer)
            r.StrokeCircle(c, (radius + outer) / 2, outer - radius, dim);
    }
}

/// <summary>The spotlight's glowing rim.</summary>
public sealed class SpotlightRingVisual : Drawable
{
    public float BaseRadius = 1.3f;

    public override void Draw(in DrawContext ctx)
    {
        float radius = BaseRadius * ctx.Scale;
        if (radius > 2000) return;
        ctx.Renderer.StrokeCircle(ctx.Origin, radius + 6, 14, ctx.Apply(new Color(255, 216, 107, 200)));
        ctx.Renderer.StrokeCircle(ctx.Origin, radius + 18, 10, ctx.Apply(new Color(255, 216, 107, 70)));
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
