using System.Globalization;
using System.Numerics;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;
using Lightkeep.Engine.Tweening;
using Lightkeep.Services;
using Lightkeep.Waves;

namespace Lightkeep.Screens;

/// <summary>
/// Shows the menu's scenery for the current world — the first day's, or the one of every later day, which
/// arrives with a punch — and the best wave reached in that world out of its waves. It works once, when created.
/// </summary>
public sealed class MenuWorldController : Behaviour
{
    public const string BestWavePrefix = "Top Wave: ";
    private static readonly Vector3 WorldPunch = new(0.2f, 0.2f, 0f);
    private const float WorldPunchDuration = 0.5f;
    private const int PunchVibrato = 10;
    private const float PunchElasticity = 1f;

    public GameObject _menuWorld1 = null!;
    public GameObject _menuWorld2 = null!;
    public TextRenderer _bestWaveTitle = null!;

    public override void Awake()
    {
        var store = GameServices.Store;
        int world = WorldGameController.SavedWorld(store);
        int best = 0;
        if (world == 1)
        {
            _menuWorld2.SetActive(false);
            _menuWorld1.SetActive(true);
        }
        else
        {
            _menuWorld1.SetActive(false);
            _menuWorld2.SetActive(true);
            _menuWorld2.Transform.PunchScale(WorldPunch, WorldPunchDuration, PunchVibrato, PunchElasticity);
        }
        string bestKey = SavedKeys.BestWaveKey(world);
        if (store.HasKey(bestKey)) best = store.GetInt(bestKey);
        _bestWaveTitle.Text = BestWaveText(best);
    }

    /// <summary>The title out of the world's real wave count.</summary>
    public static string BestWaveText(int best) =>
        BestWavePrefix + best.ToString(CultureInfo.InvariantCulture) + "/" + WaveTable.WavesPerWorld.ToString(CultureInfo.InvariantCulture);
}
