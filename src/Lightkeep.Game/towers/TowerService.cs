using System.Numerics;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.Tweening;
using Lightkeep.Audio;

namespace Lightkeep.Towers;

/// <summary>
/// Knows which build spot holds which tower, creates towers of a level on a spot, and decides what a drop onto a
/// spot does: move the tower there, merge it with an equal tower into the next level, or send it back.
/// </summary>
public sealed class TowerService : IService
{
    public const string TemplatePathPrefix = "prefabs/towers/tower_";
    public const int MaxLevel = 9;
    public const string BuildSound = SoundNames.Build;
    public const string MergeSound = SoundNames.TowerMerge;

    /// <summary>What <see cref="GetFreeSpotPosition"/> answers when every spot is taken.</summary>
    public static readonly Vector3 NoFreeSpot = new(float.NegativeInfinity, float.NegativeInfinity, 0f);

    private readonly GameEngine _engine;
    private readonly List<Vector2> _spots;
    // keys are the spots' own positions, so the positions reported by drops match them exactly
    private readonly Dictionary<Vector2, GameObject> _closedSpots = new();
    private Tween? _currentTween;

    /// <param name="engine">The engine the towers live in (templates, instantiation, random source).</param>
    /// <param name="spots">Every spot position, in the order the spots are listed in the scene.</param>
    public TowerService(GameEngine engine, List<Vector2> spots)
    {
        _engine = engine;
        _spots = spots;
    }

    /// <summary>The occupied spots and their towers.</summary>
    public IReadOnlyDictionary<Vector2, GameObject> ClosedSpots => _closedSpots;
    public IReadOnlyList<Vector2> Spots => _spots;

    public void Enable() => EventHub.OnTowerDragged += TowerDragged;

    public void Disable() => EventHub.OnTowerDragged -= TowerDragged;

    public bool IsFreeSpotExist() => _spots.Count != _closedSpots.Count;

    /// <summary>A randomly chosen free spot (z = 0), or <see cref="NoFreeSpot"/> when there is none.</summary>
    public Vector3 GetFreeSpotPosition()
    {
        var free = new List<Vector2>();
        foreach (var spot in _spots)
            if (!_closedSpots.ContainsKey(spot)) free.Add(spot);
        if (free.Count == 0) return NoFreeSpot;
        var random = _engine.CreateFreshRandom();
        var chosen = free[random.Range(0, free.Count)];
        return new Vector3(chosen.X, chosen.Y, 0f);
    }

    /// <summary>Creates a tower of <paramref name="level"/> on the spot at <paramref name="position"/> and registers it there.</summary>
    public GameObject InitializeTower(int level, Vector2 position)
    {
        string path = TemplatePathPrefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var template = _engine.Templates.Load(path)
            ?? throw new InvalidOperationException($"no tower template at \"{path}\"");
        var tower = _engine.Instantiate(template, new Vector3(position.X, position.Y, 0f));
        Punch(tower);
        _closedSpots.Add(position, tower);
        return tower;
    }

    /// <summary>Decides the outcome of a tower dropped from its spot <paramref name="from"/> onto the spot <paramref name="to"/>.</summary>
    public void TowerDragged(Vector2 from, Vector2 to, GameObject tower)
    {
        if (_closedSpots.TryGetValue(to, out var occupant) && occupant != tower)
        {
            int level = LevelOf(tower);
            if (level == LevelOf(occupant) && level < MaxLevel)
            {
                _engine.DestroyImmediate(occupant);
                _closedSpots.Remove(to);
                _engine.DestroyImmediate(tower);
                _closedSpots.Remove(from);
                InitializeTower(level + 1, to);
                AudioController.Instance?.Play(MergeSound, false);
                EventHub.TowerMerged(level + 1, to);
                return;
            }
            tower.Transform.Position = new Vector3(from.X, from.Y, 0f);
            Punch(tower);
        }
        else
        {
            _closedSpots.Remove(from);
            _closedSpots[to] = tower;
            var landing = new Vector3(to.X, to.Y, 0f);
            tower.Transform.Position = landing;
            Punch(tower);
            tower.GetComponent<TowerMerge>()?.SetStartPosition(landing);
        }
        AudioController.Instance?.Play(BuildSound, false);
    }

    private void Punch(GameObject tower) => _currentTween = TowerPunch.Start(tower, _currentTween);

    private static int LevelOf(GameObject tower) => tower.RequireComponent<TowerSettings>().Level;
}
