/*
 * Sets up a fresh engine on which tests build, drag and merge towers with a scripted pointer. The
 * constructor resets the static state, builds the scene, runs one frame so the factory comes up,
 * and then subscribes to the tower events, which fill the lists that tests read. The press, hold
 * and release helpers set the pointer state and then run frames, because the engine sees the
 * pointer only when a frame polls it. Drag strings these helpers together into one whole gesture.
 */
using Lightkeep.Tests.Game;
using System.Numerics;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.Audio;
using Lightkeep.Engine.Input;
using Lightkeep.Engine.Physics;
using Lightkeep.Engine.Rendering;
using Lightkeep.Progression;
using Lightkeep.Towers;
using Lightkeep.Audio;

namespace Lightkeep.Tests.Building;

/// <summary>
/// A small playfield for building and dragging: a camera as in the game, the sound player, the resource
/// controller, the tower factory with its spots and nine small tower templates. The pointer is scripted and
/// goes through the engine's real pointer routing.
/// </summary>
internal sealed class BuildingField
{
    /// <summary>
    /// Collider radius of the registered templates, so a press further than this from a tower's
    /// middle misses its circle.
    /// </summary>
    public const float TowerRadius = 0.45f;

    private readonly Pointer _pointer = new();

    /// <summary>
    /// With null spots the game's own layout is built; a list, even an empty one, gives just the
    /// spots in it.
    /// </summary>
    public BuildingField(IReadOnlyList<Vector2>? spots = null, int seed = 1)
    {
        // Comes first, so that the reset cannot wipe anything the new engine and its controllers
        // set up below.
        StaticState.ResetAll();
        Engine = new GameEngine(seed) { Deterministic = true };
        Engine.Input.Source = _pointer;
        // Templates must be registered before anything asks the factory for a tower.
        RegisterTowerTemplates(Engine);

        var camera = Engine.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(0, 0, -10);
        Camera = camera.AddComponent<Camera>(c => c.OrthographicSize = 8);
        Engine.CreateObject("Audio").AddComponent<AudioController>(a => a._sounds = AudioController.LoadAuthoredSounds());
        Engine.CreateObject("Resources").AddComponent<ResourceController>(r => StandInWiring.Fill(r, Engine));

        GameObject container;
        if (spots == null)
        {
            container = TowerSpotsBuilder.Build(Engine);
        }
        else
        {
            // Hand-made spots hang under one container, the shape in which the factory receives
            // them through towerSpots.
            container = Engine.CreateObject("TowerSpots");
            for (int i = 0; i < spots.Count; i++)
            {
                var spot = Engine.CreateObject("Spot_" + i, container.Transform);
                spot.Tag = "Spot";
                spot.Transform.Position = new Vector3(spots[i], 0);
                spot.AddComponent<CircleCollider2D>(c => c.Radius = TowerSpotsBuilder.SpotRadius);
            }
        }
        Factory = Engine.CreateObject("TowerFactory").AddComponent<TowerFactoryController>(f => f.towerSpots = container);
        // Service is read with a null-forgiving operator, so the factory gets its first frame
        // here, before a test can touch it.
        Frames(1);

        EventHub.OnTowerCreated += t => Created.Add(t);
        EventHub.OnTowerDragStart += level => DragStarts.Add(level);
        EventHub.OnTowerDragEnd += () => DragEnds++;
        EventHub.OnTowerDragged += (from, to, tower) => Dragged.Add((from, to, tower));
        EventHub.OnTowerMerged += (level, position) => Merged.Add((level, position));
        // Drops whatever sounded during set-up, so PlayedKeys starts empty for the test.
        Sounds.ClearLog();
    }

    public GameEngine Engine { get; }
    public Camera Camera { get; }
    public TowerFactoryController Factory { get; }
    public TowerService Service => Factory.Service!;
    public SilentSoundBackend Sounds => (SilentSoundBackend)Engine.Sound;
    public List<string> PlayedKeys => Sounds.Played.Select(p => p.ClipName).ToList();

    public List<Transform> Created { get; } = new();
    public List<int> DragStarts { get; } = new();
    public int DragEnds { get; set; }
    public List<(Vector2 From, Vector2 To, GameObject Tower)> Dragged { get; } = new();
    public List<(int Level, Vector2 Position)> Merged { get; } = new();

    /// <summary>
    /// Numbers the built spots row by row, five to a row: index 7 is column 2 (7 % 5) of row 1 (7 /
    /// 5).
    /// </summary>
    public static Vector2 Spot(int index) =>
        new(TowerSpotsBuilder.Columns[index % 5], TowerSpotsBuilder.Rows[index / 5]);

    /// <summary>
    /// Looks at root objects only and skips destroyed ones that the scene may still list. The
    /// result is a new list, so it does not follow later merges.
    /// </summary>
    public List<GameObject> Towers() =>
        Engine.ActiveScene.RootObjects.Where(g => g.IsAlive && g.GetComponent<TowerSettings>() != null).ToList();

    /// <summary>
    /// The lookup key is the position itself, so pass the same vector the spot was made with.
    /// </summary>
    public GameObject TowerAt(Vector2 spot) => Service.ClosedSpots[spot];

    /// <summary>Places a tower of the level on the spot, as a merge would, and lets it start.</summary>
    public GameObject Place(int level, Vector2 spot)
    {
        var tower = Service.InitializeTower(level, spot);
        Frames(1);
        return tower;
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Engine.Frame(Time.FixedStep);
    }

    /// <summary>
    /// Runs a single frame, so the engine sees the press at exactly this point before any movement.
    /// </summary>
    public void PressAt(Vector2 world)
    {
        _pointer.Set(Camera.WorldToScreen(new Vector3(world, 0)), true);
        Frames(1);
    }

    /// <summary>Moves the held pointer to a world point and holds it there for a few frames.</summary>
    public void HoldAt(Vector2 world, int frames = 3)
    {
        _pointer.Set(Camera.WorldToScreen(new Vector3(world, 0)), true);
        Frames(frames);
    }

    public void Release()
    {
        // Only the button state changes, so the release happens at the last point the pointer was
        // held.
        _pointer.Up();
        Frames(1);
    }

    /// <summary>Presses on <paramref name="from"/>, drags to <paramref name="to"/>, holds there and releases.</summary>
    public void Drag(Vector2 from, Vector2 to)
    {
        PressAt(from);
        // Stops halfway for two frames so that the tower travels rather than jumps; from (0, 0) to
        // (2, 4) that is (1, 2). The whole drag takes 1 + 2 + 3 + 1 = 7 frames.
        HoldAt((from + to) / 2, 2);
        HoldAt(to);
        Release();
    }

    private static void RegisterTowerTemplates(GameEngine engine)
    {
        for (int level = 1; level <= TowerService.MaxLevel; level++)
        {
            // The build callback runs later, when a tower is made. A for loop has one shared
            // variable, so without this copy each template would see its final value, MaxLevel +
            // 1.
            int l = level;
            engine.Templates.Register(TowerService.TemplatePathPrefix + l, new Template("Tower_" + l, root =>
            {
                root.AddComponent<TowerSettings>(s => s.level = l);
                root.AddComponent<CircleCollider2D>(c => c.Radius = TowerRadius);
                // Base, turret and label are created in this order, which makes them children 0, 1
                // and 2; keep it, since towers can be read by child index.
                var body = engine.CreateObject("Base", root.Transform);
                body.AddComponent<ShapeRenderer>(r => r.SortingOrder = 2);
                var turret = engine.CreateObject("Turret", root.Transform);
                turret.AddComponent<ShapeRenderer>(r => r.SortingOrder = 3);
                var label = engine.CreateObject("Level", root.Transform);
                var text = label.AddComponent<TextRenderer>(t => { t.Text = l.ToString(); t.SortingOrder = 4; });
                // Added last because it needs the label's text component to exist.
                root.AddComponent<TowerMerge>(m => m._levelValueView = text);
            }));
        }
    }

    private sealed class Pointer : IInputSource
    {
        private Vector2 _position = new(-1, -1);
        private bool _down;

        public void Set(Vector2 position, bool down)
        {
            _position = position;
            _down = down;
        }

        public void Up() => _down = false;

        /// <summary>
        /// The frame number is ignored: the same state is reported until Set or Up changes it,
        /// which is what keeps a press held across frames.
        /// </summary>
        public InputSample Poll(long frame) => new(_position, _down, Array.Empty<string>());
    }
}
