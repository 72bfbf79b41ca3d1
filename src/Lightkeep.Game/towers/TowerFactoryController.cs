using System.Numerics;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Progression;
using Lightkeep.Audio;

namespace Lightkeep.Towers;

/// <summary>
/// Reads the build spots when the game scene starts and answers the build button: a bought tower is a level-1
/// tower on a randomly chosen free spot. Paying for it is the resource controller's answer to TowerCreated.
/// </summary>
public sealed class TowerFactoryController : Behaviour
{
    public const int BuiltLevel = 1;
    public const string BuildSound = SoundNames.Build;

    /// <summary>The container whose direct children are the build spots (set in the scene).</summary>
    public GameObject? towerSpots;

    private readonly List<Vector2> _spotPositions = new();
    private TowerService? _towerService;

    /// <summary>The spot bookkeeping; exists once the factory has started.</summary>
    public TowerService? Service => _towerService;

    public override void OnEnable() => _towerService?.Enable();

    public override void Start()
    {
        if (towerSpots != null)
        {
            foreach (var spot in towerSpots.Transform.Children)
                _spotPositions.Add(spot.Position2D);
        }
        _towerService = new TowerService(Engine, _spotPositions);
        _towerService.Enable();
    }

    public override void OnDisable() => _towerService?.Disable();

    /// <summary>The build button: buys one level-1 tower when the gold covers the price and a spot is free.</summary>
    public void CreateTower()
    {
        if (_towerService == null) return;
        if (ResourceController.Gold < ResourceController.TowerPrice || !_towerService.IsFreeSpotExist()) return;
        var spot = _towerService.GetFreeSpotPosition();
        var tower = _towerService.InitializeTower(BuiltLevel, new Vector2(spot.X, spot.Y));
        AudioController.Instance?.Play(BuildSound, false);
        EventHub.TowerCreated(tower.Transform);
    }
}
