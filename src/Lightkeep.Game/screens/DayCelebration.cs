using System.Numerics;
using Lightkeep.Art;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;
using Lightkeep.Engine.Tweening;
using Lightkeep.Engine.UI;

namespace Lightkeep.Screens;

/// <summary>
/// Starts the cheer of a cleared day each time its page opens and stops it when the page goes: it shows the
/// celebration layer over the page, and punches the reward's gem as each flying gem reaches it. It only
/// decorates: the page's entrance, its fanfare, its statistics and the reward are untouched.
/// </summary>
public sealed class DayCelebration : Behaviour
{
    public GameObject _layer = null!;
    public DayCelebrationVisual _visual = null!;
    public GameObject? _gemCounter;

    private static readonly Vector3 GemPunch = new(0.3f, 0.3f, 0);
    private double _openedAt;
    private int _arrived;

    /// <summary>
    /// Adds the layer to <paramref name="canvas"/> (drawn over what is already there) and the starter to the
    /// completed-day <paramref name="page"/>: the burst comes from the page's title, the gems fly to
    /// <paramref name="gemCounter"/>.
    /// </summary>
    public static DayCelebration AddTo(GameObject canvas, GameObject page, GameObject gemCounter)
    {
        var layer = UiFactory.Node(canvas, "DayCelebration", Vector2.Zero, new Vector2(Camera.VirtualWidth, Camera.VirtualHeight));
        var visual = layer.AddComponent<DayCelebrationVisual>(v =>
        {
            v.From = page.Find("Title")?.GetComponent<UiRect>();
            v.To = gemCounter.GetComponent<UiRect>();
        });
        layer.SetActive(false);
        return page.AddComponent<DayCelebration>(c => { c._layer = layer; c._visual = visual; c._gemCounter = gemCounter; });
    }

    public override void OnEnable()
    {
        _openedAt = Time.UnscaledTotalTime;
        _arrived = 0;
        _visual.StartedAt = _openedAt;
        _layer.SetActive(true);
    }

    public override void OnDisable()
    {
        _visual.StartedAt = double.NaN;
        if (!_layer.IsDestroyed) _layer.SetActive(false);
    }

    public override void Update()
    {
        float t = (float)(Time.UnscaledTotalTime - _openedAt);
        while (_arrived < DayCelebrationVisual.GemCount && t >= DayCelebrationVisual.GemArrival(_arrived))
        {
            _arrived++;
            if (_gemCounter != null)
            {
                Engine.Tweens.Complete(_gemCounter, TweenKinds.Punch);
                _gemCounter.Transform.PunchScale(GemPunch, 0.2f, 6, 1f);
            }
        }
        if (t > DayCelebrationVisual.Seconds) _layer.SetActive(false);
    }
}
