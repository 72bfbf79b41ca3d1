using System.Globalization;
using System.Numerics;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.Tweening;
using Lightkeep.Engine.UI;
using Lightkeep.Progression;

namespace Lightkeep.Screens;

/// <summary>
/// A gem total on a page where gems are spent, so the player sees what they can afford. It shows the total each
/// time it is shown and on every change while shown, and pops its icon when the number changes.
/// </summary>
public sealed class GemTotalView : Behaviour
{
    private static readonly Vector3 ChangePunch = new(0.5f, 0.5f, 0f);
    private const float ChangePunchDuration = 0.5f;
    private const int PunchVibrato = 10;
    private const float PunchElasticity = 1f;

    public UiText _gemsView = null!;
    public GameObject _gemIcon = null!;

    private Tween? _punch;

    public override void OnEnable()
    {
        EventHub.OnGemsAmountChanged += GemsAmountChanged;
        Show();
    }

    public override void OnDisable() => EventHub.OnGemsAmountChanged -= GemsAmountChanged;

    private void GemsAmountChanged(bool shake)
    {
        string before = _gemsView.Text;
        Show();
        if (_gemsView.Text == before) return;
        _punch?.Complete();
        _punch = _gemIcon.Transform.PunchScale(ChangePunch, ChangePunchDuration, PunchVibrato, PunchElasticity);
    }

    private void Show()
    {
        _gemsView.Text = ((int)ResourceController.Gems).ToString(CultureInfo.InvariantCulture);
    }
}
