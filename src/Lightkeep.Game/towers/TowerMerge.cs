using System.Numerics;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.Input;
using Lightkeep.Engine.Physics;
using Lightkeep.Engine.Rendering;
using Lightkeep.Engine.Tweening;
using Lightkeep.Audio;

namespace Lightkeep.Towers;

/// <summary>
/// Lets the player drag a tower between build spots. While held the tower follows the pointer above
/// everything and does not fire; on release over a spot it reports TowerDragged and the tower service decides
/// the outcome, anywhere else it goes back to its spot. While any tower is dragged, towers of the same level
/// light up their level label.
/// </summary>
public sealed class TowerMerge : Behaviour, IPointerHandler
{
    public const string BuildSound = SoundNames.Build;
    public const string DraggingLayer = Drawable.UiLayer;
    public const int DraggingOrder = 100;
    public const string RestingLayer = Drawable.DefaultLayer;
    public const int RestingOrder = TowerSortingGroup.RestingOrder;
    /// <summary>How far in front of the camera the pointer is turned into a world point while dragging.</summary>
    public const float DragDepthFromCamera = 1f;
    public static readonly Color LabelColor = Color.White;
    public static readonly Color HighlightColor = new(255, 235, 4);

    /// <summary>The label showing the tower's level, set in the template.</summary>
    public TextRenderer _levelValueView = null!;

    private TowerSettings? _towerSettings;
    private Vector3 _startPosition;
    private bool _isDragging;
    private Collider2D? _currentCollier;
    private Tween? _currentPunchTween;
    private TowerSortingGroup? _sortingGroup;

    public bool IsDragging => _isDragging;
    public Vector3 StartPosition => _startPosition;
    /// <summary>The spot the dragged tower currently touches, if any.</summary>
    public Collider2D? CurrentSpot => _currentCollier;
    public TowerSortingGroup SortingGroup => _sortingGroup ??= new TowerSortingGroup(GameObject);

    public override void OnEnable()
    {
        EventHub.OnTowerDragStart += DragStart;
        EventHub.OnTowerDragEnd += DragEnd;
    }

    public override void Start()
    {
        _towerSettings = GetComponent<TowerSettings>();
        _startPosition = Transform.Position;
        _sortingGroup ??= new TowerSortingGroup(GameObject);
    }

    public override void OnDisable()
    {
        EventHub.OnTowerDragStart -= DragStart;
        EventHub.OnTowerDragEnd -= DragEnd;
    }

    public void SetStartPosition(Vector3 position) => _startPosition = position;

    /// <summary>Some tower of <paramref name="level"/> is being dragged: an equal tower lights up its label.</summary>
    public void DragStart(int level)
    {
        if (_towerSettings != null && level == _towerSettings.Level)
            _levelValueView.Color = HighlightColor;
    }

    public void DragEnd()
    {
        _levelValueView.Color = LabelColor;
    }

    public override void OnTriggerEnter(Collider2D other)
    {
        if (other.GameObject.CompareTag(Tags.Spot) && _isDragging) _currentCollier = other;
    }

    public override void OnTriggerExit(Collider2D other)
    {
        // spots are told apart by their names, which are unique
        if (_isDragging && _currentCollier != null && other.GameObject.Name == _currentCollier.GameObject.Name)
            _currentCollier = null;
    }

    public void OnPointerDown() { }

    public void OnPointerHeld()
    {
        if (!CanDrag()) return;
        _isDragging = true;
        _towerSettings?.SetEnabledToShoot(false);
        var camera = Engine.MainCamera;
        if (camera != null)
        {
            var world = camera.ScreenToWorld(Input.Position);
            Transform.Position = new Vector3(world.X, world.Y, camera.Transform.Position.Z + DragDepthFromCamera);
        }
        SortingGroup.Apply(DraggingLayer, DraggingOrder);
        if (_towerSettings != null) EventHub.TowerDragStart(_towerSettings.Level);
    }

    public void OnPointerReleased()
    {
        var spot = _currentCollier;
        EndDrag();
        if (!CanDrag())
        {
            Transform.Position = _startPosition;
            return;
        }
        if (spot != null && spot.IsAttached && !spot.GameObject.IsDestroyed)
        {
            var to = spot.Transform.Position2D;
            EventHub.TowerDragged(new Vector2(_startPosition.X, _startPosition.Y), to, GameObject);
            return;
        }
        Transform.Position = _startPosition;
        _currentPunchTween = TowerPunch.Start(GameObject, _currentPunchTween);
        AudioController.Instance?.Play(BuildSound, false);
    }

    private static bool CanDrag() =>
        GameController.CurrentGameState is GameState.Play or GameState.Tutorial;

    private void EndDrag()
    {
        EventHub.TowerDragEnd();
        _isDragging = false;
        _towerSettings?.SetEnabledToShoot(true);
        SortingGroup.Apply(RestingLayer, RestingOrder);
        // a finished drag touches no spot: contacts that end while no drag runs are not seen, so a spot kept
        // from an earlier drop would otherwise send a mere tap on the tower to that old spot
        _currentCollier = null;
    }
}
