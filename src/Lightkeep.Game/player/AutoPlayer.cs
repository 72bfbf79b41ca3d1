using System.Numerics;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.Input;
using Lightkeep.Engine.UI;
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
    private static readonly string[] EndPages = { "GameOverPage", "WorldCompletedPage" };

    private readonly GameEngine _engine;
    private readonly Queue<(Vector2 Pointer, bool Down)> _plan = new();
    private readonly List<GameObject> _scratch = new();
    private readonly List<UiButton> _buttons = new();
    // what it has looked up by name in the open scene: a search by name walks the whole scene
    private readonly Dictionary<string, GameObject> _found = new();
    private Scene? _foundIn;
    private Vector2 _pointer = new(540, 960);
    private int _wait;
    private int _tapCooldown;
    private int _endPageSeen;

    public AutoPlayer(GameEngine engine, AutoPlayStrategy strategy = AutoPlayStrategy.Simple)
    {
        _engine = engine;
        Strategy = strategy;
    }

    public AutoPlayStrategy Strategy { get; }
    public int Merges { get; private set; }
    public int Builds { get; private set; }
    public int Taps { get; private set; }

    public InputSample Poll(long frame)
    {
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

    private static Vector2 ScreenOf(GameObject ui)
    {
        var p = ui.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The engine's search by name, remembered per scene until the object found is gone or renamed.</summary>
    private GameObject? Find(string name)
    {
        if (_foundIn != _engine.ActiveScene)
        {
            _found.Clear();
            _foundIn = _engine.ActiveScene;
        }
        if (_found.TryGetValue(name, out var known) && !known.IsDestroyed && known.Name == name) return known;
        var go = _engine.Find(name);
        if (go != null) _found[name] = go;
        else _found.Remove(name);
        return go;
    }

    private UiButton? ActiveButton(string name)
    {
        var go = Find(name);
        if (go == null || !go.ActiveInHierarchy) return null;
        return go.GetComponent<UiButton>();
    }

    private bool Press(string name, int settle = 6)
    {
        var b = ActiveButton(name);
        if (b == null || !b.Interactable) return false;
        Click(b.ScreenRect.Center, settle);
        return true;
    }

    private void Decide()
    {
        if (Services.GameServices.Ads.IsShowingVideo)
        {
            Press("CloseVideo", 30);
            return;
        }
        if (_engine.ActiveScene.Index == SceneIndex.Menu)
        {
            Press("StartButton", 30);
            return;
        }
        var state = GameController.CurrentGameState;
        if (state == GameState.GameOver)
        {
            if (++_endPageSeen < EndPageWait) return;
            _endPageSeen = 0;
            foreach (var page in EndPages)
            {
                var p = Find(page);
                if (p != null && p.ActiveInHierarchy)
                {
                    var menu = p.Find("MenuButton")?.GetComponent<UiButton>();
                    if (menu != null) Click(menu.ScreenRect.Center, 60);
                    return;
                }
            }
            return;
        }
        if (state == GameState.LevelUp)
        {
            var screen = Find("LevelUpScreen");
            if (screen == null || !screen.ActiveInHierarchy) return;
            screen.GetComponentsInChildren(_buttons);
            foreach (var button in _buttons)
            {
                if (button.GameObject.Name != "ChooseButton" || !button.Interactable) continue;
                Click(button.ScreenRect.Center, 20);
                return;
            }
            return;
        }
        if (state == GameState.Pause)
        {
            Press("ContinueButton");
            return;
        }
        if (state == GameState.Menu)
        {
            var welcome = Find("WelcomePopup");
            if (welcome != null && welcome.ActiveInHierarchy) Press("StartButton", 30);
            return;
        }
        if (state is GameState.Play or GameState.Tutorial)
        {
            bool tutorial = state == GameState.Tutorial;
            if (tutorial && TryMerge(tutorial)) return;
            if (TryBuild()) return;
            if (TryMerge(tutorial)) return;
            if (state == GameState.Play) TryTap();
        }
    }


    private bool TryBuild()
    {
        var build = ActiveButton("BuildButton");
        if (build == null || !build.Interactable) return false;
        if (!HasFreeSpot()) return false;
        if (Strategy == AutoPlayStrategy.SaveForMerges && GameController.CurrentGameState == GameState.Play && CountTowers() >= 8) return false;
        Builds++;
        Click(build.ScreenRect.Center, 4);
        return true;
    }

    private const int MergeAbove = 6;

    private bool HasFreeSpot()
    {
        var factory = Find("TowerFactory")?.GetComponent<TowerFactoryController>();
        return factory?.Service?.IsFreeSpotExist() ?? true;
    }

    private int CountTowers()
    {
        _engine.FindGameObjectsWithTag(Tags.Tower, _scratch);
        return _scratch.Count;
    }

    private bool TryMerge(bool tutorial)
    {
        if (Strategy == AutoPlayStrategy.NeverMerge && !tutorial) return false;
        // a simple player merges to make room or once the field is well stocked, so it keeps several towers
        // firing instead of piling everything into one
        if (Strategy == AutoPlayStrategy.Simple && !tutorial && CountTowers() < MergeAbove && HasFreeSpot()) return false;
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
        if (_tapCooldown-- > 0) return;
        var cam = _engine.MainCamera;
        if (cam == null) return;
        _engine.FindGameObjectsWithTag(Tags.Enemy, _scratch);
        GameObject? best = null;
        foreach (var e in _scratch)
        {
            var enemy = e.GetComponent<Enemy>();
            if (enemy == null || enemy.IsDead()) continue;
            var p = e.Transform.Position;
            // only where a tap counts: the field between the keep's wall and the spawn area
            if (p.Y > 6.8f || p.Y < -2.1f) continue;
            if (best == null || p.Y < best.Transform.Position.Y) best = e;
        }
        if (best == null) return;
        _tapCooldown = TapInterval;
        Taps++;
        Click(cam.WorldToScreen(best.Transform.Position), 0);
    }
}
