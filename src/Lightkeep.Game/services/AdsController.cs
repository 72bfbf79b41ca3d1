using Lightkeep.Engine;

namespace Lightkeep.Services;

/// <summary>Starts the ad service once per launch. The first copy survives scene loads; later copies remove themselves.</summary>
public sealed class AdsController : Behaviour
{
    private static AdsController? _instance;

    public static AdsController? Instance => _instance;

    public override void Start()
    {
        if (_instance != null && _instance.IsAttached && !_instance.GameObject.IsDestroyed)
        {
            Engine.Destroy(GameObject);
            return;
        }
        _instance = this;
        Engine.DontDestroyOnLoad(GameObject);
        GameServices.Ads.Initialized += OnInitializationFinished;
        GameServices.Ads.Initialize(GameServices.Settings.AdAppKey, AdKind.Interstitial, AdKind.Banner, AdKind.RewardedVideo);
    }

    public void OnInitializationFinished(object? sender, EventArgs e) => Engine.Log.Info("Initialization Finished");

    public override void OnDestroy()
    {
        if (_instance != this) return;
        GameServices.Ads.Initialized -= OnInitializationFinished;
        _instance = null;
    }

    internal static void ResetStatics() => _instance = null;
}

/// <summary>Marks a scene as reporting analytics; the reporting itself is <see cref="Analytics.Report"/>.</summary>
// stays as the scene's named analytics object though it holds no code: scenes are built with it
public sealed class AnalyticsController : Behaviour
{
}
