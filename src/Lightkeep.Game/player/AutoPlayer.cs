using System.Numerics;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.Input;
using Lightkeep.Engine.Rendering;
using Lightkeep.Engine.UI;
using Lightkeep.Screens;
using Lightkeep.Towers;
using Lightkeep.Waves;

namespace Lightkeep.Player;

public enum AutoPlayStrategy
{
    /// <summary>Builds whenever it can, merges equal towers, taps the nearest enemy.</summary>
    Simple,
    /// <summary>Like the simple player, but never merges (it still makes the tutorial's one merge).</summary>
    NeverMerge,
    /// <summary>Stops building once the field is half full and keeps its gold for merges.</summary>
    SaveForMerges,
    /// <summary>Builds until the field is full and merges only then, or once ten towers stand.</summary>
    FieldFiller,
}

/// <summary>Which card of a level-up the built-in player takes.</summary>
public enum CardPick
{
    /// <summary>The first card, whatever it offers.</summary>
    First,
    /// <summary>Any card, drawn from the player's own random sequence.</summary>
    Random,
    /// <summary>The card a sensible player would take: gold while the field is thin, then zones, then firepower.</summary>
    Best,
}

/// <summary>
/// The built-in player. It plays through the same pointer input a person uses: it looks at the screen (the
/// scene's objects), decides, and then moves, presses and releases the pointer over the frames that follow.
/// It presses start, builds whenever it can afford to, drags equal towers together, taps the enemy nearest the
/// keep, picks the first card of each level-up, and on an end page goes back to the menu. Seeded, it is exact.
/// </summary>
public sealed class AutoPlayer : IInputSource
{
    private const int TapInterval = 12;
    private const int DragFrames = 14;
    private const int RestFrames = 6;
    private const int EndPageWait = 90;
    /// <summary>
    /// How far inside the tap area an enemy must stand for the player to tap it: the enemy walks on while the
    /// pointer comes down.
    /// </summary>
    private const float TapInset = 0.1f;

    /// <summary>A level-up card's worth to <see cref="CardPick.Best"/>, by ability slug; unknown slugs rank last.</summary>
    private static readonly Dictionary<string, int> CardRank = new()
    {
        ["spikes_zone"] = 90,
        ["poison_zone"] = 85,
        ["attack_speed"] = 80,
        ["frost_zone"] = 75,
        ["critical_damage"] = 60,
        ["critical_chance"] = 58,
        ["spikes_damage"] = 55,
        ["poison_damage"] = 52,
        ["gold_per_enemy"] = 40,
        ["frost_duration"] = 35,
        ["tap_damage"] = 30,
    };
    private const string GoldNowSlug = "gold_increase";
    private const int GoldNowRankEarly = 95;
    private const int GoldNowRankLate = 20;
    /// <summary>Until this wave a lump of gold buys towers that fire for the rest of the run.</summary>
    private const int GoldNowUntilWave = 4;

    private readonly GameEngine _engine;
    // sized for the longest plan (a drag) and a crowded field up front, so deciding never grows them
    private readonly Queue<(Vector2 Pointer, bool Down)> _plan = new(DragFrames + RestFrames + 3);
    private readonly List<GameObject> _scratch = new(128);
    private readonly List<(UiButton Button, string Slug)> _offered = new(4);
    // what the open scene's builder handed over, looked up once per scene
    private PlayerTargets? _targets;
    private Scene? _targetsIn;
    private Vector2 _pointer = new(Camera.VirtualWidth / 2, Camera.VirtualHeight / 2);
    private int _wait;
    private int _tapCooldown;
    private int _endPageSeen;
    private bool _videoAskedOnThisPage;
    private long _frame;
    private long _nextTapFrame;
    private GameRandom? _pickRandom;

    public AutoPlayer(GameEngine engine, AutoPlayStrategy strategy = AutoPlayStrategy.Simple)
    {
        _engine = engine;
        Strategy = strategy;
    }

    public AutoPlayStrategy Strategy { get; }

    /// <summary>
    /// Taps a second at most; null keeps the built-in player's own quick rhythm (a tap every dozen frames it
    /// has nothing else to do).
    /// </summary>
    public float? TapsPerSecond { get; init; }

    public CardPick Pick { get; init; } = CardPick.First;

    /// <summary>Seeds the draws of <see cref="CardPick.Random"/>; the game's own random sequence is left alone.</summary>
    public int PickSeed { get; init; }

    /// <summary>Watches the end page's video for the doubled reward whenever one is offered.</summary>
    public bool WatchVideos { get; init; }

    /// <summary>While this answers true the player waits at the run's welcome popup instead of starting.</summary>
    public Func<bool>? HoldAtWelcome { get; init; }

    public int VideosAsked { get; private set; }
    public int Merges { get; private set; }
    public int Builds { get; private set; }
    public int Taps { get; private set; }

    public InputSample Poll(long frame)
    {
        _frame++;
        if (_plan.Count == 0)
        {
            if (_wait > 0) _wait--;
            else Decide();
        }
        bool down = false;
        if (_plan.Count > 0) (_pointer, down) = _plan.Dequeue();
        return new InputSample(_pointer, down, Array.Empty<string>(), Focused: true);
    }

    private void Click(Vector2 at, int settle = 6)
    {
        _plan.Enqueue((at, false));
        _plan.Enqueue((at, true));
        _plan.Enqueue((at, true));
        _plan.Enqueue((at, false));
        _wait = settle;
    }

    private void Drag(Vector2 from, Vector2 to)
    {
        _plan.Enqueue((from, false));
        _plan.Enqueue((from, true));
        for (int i = 1; i <= DragFrames; i++) _plan.Enqueue((Vector2.Lerp(from, to, i / (float)DragFrames), true));
        for (int i = 0; i < RestFrames; i++) _plan.Enqueue((to, true));
        _plan.Enqueue((to, false));
        _wait = 4;
    }

    /// <summary>What the open scene's builder handed over; a scene built without them offers nothing to press.</summary>
    private PlayerTargets? Targets()
    {
        if (_targetsIn != _engine.ActiveScene)
        {
            _targetsIn = _engine.ActiveScene;
            _targets = PlayerTargets.In(_targetsIn);
        }
        return _targets;
    }

    private static bool CanPress(UiButton? button) =>
        button != null && !button.GameObject.IsDestroyed && button.GameObject.ActiveInHierarchy && button.Interactable;

    private bool Press(UiButton? button, int settle = 6)
    {
        if (!CanPress(button)) return false;
        Click(button!.ScreenRect.Center, settle);
        return true;
    }

    private void Decide()
    {
        if (Services.GameServices.Ads.IsVideoOpen)
        {
            // the video screen lives above the scenes, opened by the ad service, so it is found by its name
            Press(_engine.Find(RewardedVideoScreen.CloseButtonName)?.GetComponent<UiButton>(), 30);
            return;
        }
        if (_engine.ActiveScene.Index == SceneIndex.Menu)
        {
            Press(Targets()?.Menu?.Start, 30);
            return;
        }
        var game = Targets()?.Game;
        if (game == null) return;
        var state = GameController.CurrentGameState;
        if (state == GameState.GameOver)
        {
            if (++_endPageSeen < EndPageWait) return;
            if (WatchVideos && !_videoAskedOnThisPage)
            {
                _videoAskedOnThisPage = true;
                if (Press(game.DoubleReward, 30))
                {
                    VideosAsked++;
                    return;
                }
            }
            _endPageSeen = 0;
            _videoAskedOnThisPage = false;
            for (int i = 0; i < game.EndPages.Count; i++)
            {
                var page = game.EndPages[i];
                if (page.Page.ActiveInHierarchy)
                {
                    Click(page.Menu.ScreenRect.Center, 60);
                    return;
                }
            }
            return;
        }
        if (state == GameState.LevelUp)
        {
            if (!game.LevelUp.Root.ActiveInHierarchy) return;
            var card = ChooseCard(game.LevelUp);
            if (card != null) Click(card.ScreenRect.Center, 20);
            return;
        }
        if (state == GameState.Pause)
        {
            Press(game.Continue);
            return;
        }
        if (state == GameState.Menu)
        {
            if (game.Welcome.ActiveInHierarchy && HoldAtWelcome?.Invoke() != true) Press(game.Start, 30);
            return;
        }
        if (state is GameState.Play or GameState.Tutorial)
        {
            bool tutorial = state == GameState.Tutorial;
            if (tutorial && TryMerge(game, tutorial)) return;
            if (TryBuild(game)) return;
            if (TryMerge(game, tutorial)) return;
            if (state == GameState.Play) TryTap();
        }
    }

    /// <summary>The level-up card to take among the cards shown.</summary>
    private UiButton? ChooseCard(LevelUpScreen screen)
    {
        var offered = _offered;
        offered.Clear();
        // by index: a foreach over the read-only list would box its enumerator at every pick
        for (int i = 0; i < screen.Cards.Count; i++)
        {
            var card = screen.Cards[i];
            if (!card.Choose.GameObject.ActiveInHierarchy || !card.Choose.Interactable) continue;
            offered.Add((card.Choose, card.View.GetSlug()));
        }
        if (offered.Count == 0) return null;
        switch (Pick)
        {
            case CardPick.Random:
                _pickRandom ??= new GameRandom(PickSeed);
                return offered[_pickRandom.Range(0, offered.Count)].Button;
            case CardPick.Best:
                // the highest rank; the earlier card wins a tie
                var best = offered[0];
                for (int i = 1; i < offered.Count; i++)
                    if (Rank(offered[i].Slug) > Rank(best.Slug)) best = offered[i];
                return best.Button;
            default:
                return offered[0].Button;
        }
    }

    private static int Rank(string slug)
    {
        if (slug == GoldNowSlug) return LevelController.Level < GoldNowUntilWave ? GoldNowRankEarly : GoldNowRankLate;
        return CardRank.GetValueOrDefault(slug, 0);
    }

    private bool TryBuild(GameTargets game)
    {
        if (!CanPress(game.Build)) return false;
        if (!HasFreeSpot(game)) return false;
        // half full: more than half of the spots hold a tower
        if (Strategy == AutoPlayStrategy.SaveForMerges && GameController.CurrentGameState == GameState.Play
            && CountTowers() * 2 > TowerSpotsBuilder.SpotCount) return false;
        Builds++;
        Click(game.Build.ScreenRect.Center, 4);
        return true;
    }

    private const int MergeAbove = 6;
    /// <summary>A field-filler merges once this many towers stand, even with spots still free.</summary>
    private const int FillerMergeFrom = 10;

    private static bool HasFreeSpot(GameTargets game) => game.Towers.Service?.IsFreeSpotExist() ?? true;

    private int CountTowers()
    {
        _engine.FindGameObjectsWithTag(Tags.Tower, _scratch);
        return _scratch.Count;
    }

    private bool TryMerge(GameTargets game, bool tutorial)
    {
        if (Strategy == AutoPlayStrategy.NeverMerge && !tutorial) return false;
        // a simple player merges to make room or once the field is well stocked, so it keeps several towers
        // firing instead of piling everything into one
        if (Strategy == AutoPlayStrategy.Simple && !tutorial && CountTowers() < MergeAbove && HasFreeSpot(game)) return false;
        if (Strategy == AutoPlayStrategy.FieldFiller && !tutorial && CountTowers() < FillerMergeFrom && HasFreeSpot(game)) return false;
        var cam = _engine.MainCamera;
        if (cam == null) return false;
        _engine.FindGameObjectsWithTag(Tags.Tower, _scratch);
        // merge the lowest equal pair first: cheap merges keep the field free for new towers
        for (int level = 1; level < TowerService.MaxLevel; level++)
        {
            GameObject? first = null;
            foreach (var tower in _scratch)
            {
                var settings = tower.GetComponent<TowerSettings>();
                var merge = tower.GetComponent<TowerMerge>();
                if (settings == null || settings.Level != level || (merge != null && merge.IsDragging)) continue;
                if (first == null) { first = tower; continue; }
                Merges++;
                Drag(cam.WorldToScreen(first.Transform.Position), cam.WorldToScreen(tower.Transform.Position));
                return true;
            }
        }
        return false;
    }

    private void TryTap()
    {
        if (TapsPerSecond.HasValue)
        {
            if (_frame < _nextTapFrame) return;
        }
        else if (_tapCooldown-- > 0) return;
        var cam = _engine.MainCamera;
        if (cam == null) return;
        _engine.FindGameObjectsWithTag(Tags.Enemy, _scratch);
        GameObject? best = null;
        foreach (var e in _scratch)
        {
            var enemy = e.GetComponent<Enemy>();
            if (enemy == null || enemy.IsDead()) continue;
            var p = e.Transform.Position;
            // only where a tap counts: the tap area between the keep's wall and the spawn area
            if (p.Y > Field.TapAreaTop - TapInset || p.Y < Field.TapAreaBottom + TapInset) continue;
            if (best == null || p.Y < best.Transform.Position.Y) best = e;
        }
        if (best == null) return;
        _tapCooldown = TapInterval;
        if (TapsPerSecond is float perSecond) _nextTapFrame = _frame + Math.Max(1, (long)MathF.Round(60f / perSecond));
        Taps++;
        Click(cam.WorldToScreen(best.Transform.Position), 0);
    }
}
