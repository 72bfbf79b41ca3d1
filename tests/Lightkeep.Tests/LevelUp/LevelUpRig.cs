/*
 * Gives level-up tests a running engine whose ability pool, video availability and random seed
 * they choose. Create resets the static state, installs an ad service, builds the scene and runs
 * its first frames. A test then calls Open to raise the wave-end event and reads the popup, the
 * cards and the played sounds. Services and events are reached through statics, so two rigs cannot
 * be used side by side.
 */
using Lightkeep.Tests.Game;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.Audio;
using Lightkeep.Progression;
using Lightkeep.Services;
using Lightkeep.Art;
using Lightkeep.Audio;
using Lightkeep.Screens;

namespace Lightkeep.Tests.LevelUp;

/// <summary>A small scene with the sound player, the resource controller and the built level-up screen, started.</summary>
internal sealed class LevelUpRig
{
    public required GameEngine Engine;
    public required LevelUpController Controller;
    public int LevelUpEndedCount;

    public SilentSoundBackend Sounds => (SilentSoundBackend)Engine.Sound;
    public int Played(string key) => Sounds.Played.Count(p => p.ClipName == key);
    public GameObject Popup => Controller._levelUpCanvas!;
    public List<AbilityView> Cards => Controller._abilityOptionsViews;

    public static LevelUpRig Create(List<Ability>? pool = null, bool videoLoaded = false, int seed = 1)
    {
        // Comes first, because the ad service and the event subscription below live in statics
        // that a later reset could discard.
        StaticState.ResetAll();
        var ads = new AdService(new GameSettings
        {
            RewardedVideoAvailability = videoLoaded ? GameSettings.RewardedVideoAlways : GameSettings.RewardedVideoNever,
        });
        ads.Initialize("test");
        GameServices.Ads = ads;
        var engine = new GameEngine(seed);
        engine.Log.GameSink = _ => { };
        LevelUpController controller = null!;
        engine.Build(() =>
        {
            engine.CreateObject("Audio").AddComponent<AudioController>(a => a._sounds = AudioController.LoadAuthoredSounds());
            engine.CreateObject("Resources").AddComponent<ResourceController>(r => StandInWiring.Fill(r, engine));
            var canvas = UiFactory.Canvas(engine, "Canvas");
            controller = engine.CreateObject("LevelUp").AddComponent<LevelUpController>(c =>
            {
                // A null pool leaves the controller's own ability list in place.
                if (pool != null) c._abilities = pool;
            });
            LevelUpScreenBuilder.Build(canvas, controller);
        });
        var rig = new LevelUpRig { Engine = engine, Controller = controller };
        EventHub.OnLevelUPEnded += () => rig.LevelUpEndedCount++;
        rig.Run(0.1f);
        // Start-up sounds are dropped here, so Played counts only what the test itself causes.
        rig.Sounds.ClearLog();
        return rig;
    }

    public void Run(float seconds)
    {
        // Whole frames only: the last one may overshoot the requested time, and zero seconds runs
        // none.
        for (float t = 0; t < seconds; t += 1f / 60f) Engine.Frame(1f / 60f);
    }

    /// <summary>Opens the screen as the end of a wave does and waits until it is shown.</summary>
    public void Open()
    {
        EventHub.LevelEnded();
        Run(LevelUpController.ShowDelay + 0.1f);
    }

    /// <summary>
    /// Evaluated lazily, so it reflects the cards at the moment the result is enumerated.
    /// </summary>
    public IEnumerable<string> ShownSlugs() => Cards.Where(c => c.GameObject.ActiveSelf).Select(c => c.GetSlug());

    /// <summary>
    /// The "none" entry takes index 0, so the given abilities start at index 1.
    /// </summary>
    public static List<Ability> Pool(params Ability[] abilities) =>
        [new Ability { Slug = "none" }, .. abilities];

    public static Ability Plain(string slug, string requires = "") => new()
    {
        Slug = slug,
        Title = slug,
        Description = slug,
        Icon = AbilityIconGraphic.Tap,
        AnotherSlugRequired = requires,
        AbilityHandlerObject = new TapDamage(),
    };

    public static Ability Zone(string type) => new()
    {
        Slug = type + "_zone",
        Title = type,
        Description = type,
        Icon = AbilityIconGraphic.Frost,
        AbilityHandlerObject = new AddZone { _type = type },
    };
}
