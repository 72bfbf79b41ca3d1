using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.UI;
using Lightkeep.Player;
using Lightkeep.Progression;
using Lightkeep.Quests;
using Lightkeep.Screens;
using Lightkeep.Services;

namespace Lightkeep.Simulation;

/// <summary>One run of a career, with what happened between it and the run before.</summary>
/// <param name="WaveLost">The wave the keep fell in; 0 when the world was cleared or the run cut off.</param>
/// <param name="GemsEarned">Gems from quests and videos before the run plus the run's own (bosses, the end reward).</param>
/// <param name="GemsSpent">Gems spent on skills before the run.</param>
/// <param name="Videos">Rewarded videos shown before and during the run.</param>
/// <param name="ClockHours">The career's clock when the run ended: play time plus the pauses between runs.</param>
/// <param name="Skills">Levels bought of each skill when the run started, in the skill pages' order.</param>
public sealed record CareerRun(int Career, int Run, int Seed, int World, WaveOutcome Outcome, int WaveLost,
    int GemsEarned, int GemsSpent, int QuestGems, int VideoGems, int Videos, int BonusPicks, float PlaySeconds,
    double ClockHours, int GemsHeld, int[] Skills);

/// <summary>
/// Plays careers: one player from a fresh install, run after run in one game that keeps its progress, as a
/// keen person would between runs: claim every finished quest, watch the shop's video when one is offered and
/// spend the gems by a buying policy, always through the buttons of the run's menu.
/// </summary>
public static class CareerSimulator
{
    /// <summary>The calendar a career starts on: a Monday morning, so its first day is a whole one.</summary>
    public static readonly DateTime StartDate = new(2026, 1, 5, 9, 0, 0, DateTimeKind.Unspecified);

    /// <summary>What a person spends in the menu between two runs.</summary>
    public const double SecondsBetweenRuns = 120;

    // generous bounds on the frames a menu step may take; going past one means the game is stuck
    private const int MenuFrameLimit = 60 * 60;
    private const int VideoFrameLimit = 60;
    private static readonly int PanelSettleFrames = (int)MathF.Ceiling(UiPressGuard.DefaultSeconds * 60) + 2;

    private const string QuestsButton = "QuestsButton";
    private const string PanelName = "UpgradePanel";
    private const string CloseButton = "CloseButton";

    /// <summary>The seed of run <paramref name="run"/> of career <paramref name="career"/> (run 0 seeds the game's start).</summary>
    public static int RunSeed(int seed, int career, int run) => BalanceSimulator.RunSeed(seed, CareerSalt + career, run);

    private const int CareerSalt = 1 << 20;

    public static void PlayCareer(int career, CareerOptions options, Action<CareerRun> onRun, Action<string>? diagnostic = null)
    {
        var skills = SkillData.LoadDefault(Art.SkillIconGraphic.KnownIcons);
        var settings = new GameSettings
        {
            RewardedVideoAvailability = options.Player.Ads ? GameSettings.RewardedVideoAfterDelay : GameSettings.RewardedVideoNever,
            EventLogEnabled = false,
        };
        using var host = GameHost.Create(null, RunSeed(options.Seed, career, 0), diagnostic: diagnostic ?? (_ => { }), settingsOverride: settings);
        host.Engine.Log.GameSink = _ => { };
        UIController.PauseOnFocusLoss = false;
        var ads = GameServices.Ads;
        ads.UseSimulatedCalendar(StartDate);
        options.Player.ApplySkills(host.Engine.Store, skills);
        host.Engine.LoadSceneNow(SceneIndex.Menu);

        bool readyToStart = false;
        var player = options.Player.CreatePlayer(host.Engine, RunSeed(options.Seed, career, -1), holdAtWelcome: () => !readyToStart);
        host.UseInput(player);
        int bonusPicks = 0;
        void CountBonusPick(int _)
        {
            if (IsBonusPick(host.Engine)) bonusPicks++;
        }
        EventHub.OnAbilitySelected += CountBonusPick;
        try
        {
            PlayRuns(host, career, options, skills, () => bonusPicks, ready => readyToStart = ready, onRun);
        }
        finally
        {
            EventHub.OnAbilitySelected -= CountBonusPick;
        }
    }

    private static void PlayRuns(GameHost host, int career, CareerOptions options, IReadOnlyList<SkillSO> skills,
        Func<int> bonusPicks, Action<bool> setReady, Action<CareerRun> onRun)
    {
        var ads = GameServices.Ads;
        for (int run = 1; run <= options.Runs; run++)
        {
            StepUntil(host, () => AtWelcome(host.Engine), MenuFrameLimit * 10, "the run's menu");
            double runStart = host.Engine.Time.UnscaledTotalTime;
            int videosBefore = ads.VideosShown;
            int picksBefore = bonusPicks();
            int[] levels = PlayerModel.LevelsIn(host.Engine.Store, skills);
            var between = BetweenRuns(host, options.Policy, options.Player.Ads);
            levels = PlayerModel.LevelsIn(host.Engine.Store, skills);
            int world = host.Engine.Store.HasKey(ConstKeys.CURRENT_WORLD_NUMBER) ? host.Engine.Store.GetInt(ConstKeys.CURRENT_WORLD_NUMBER) : 1;
            if (options.StopAtWorld > 0 && world >= options.StopAtWorld) return;
            int seed = RunSeed(options.Seed, career, run);
            host.Engine.Random = new GameRandom(seed);
            int gemsAtStart = Gems;
            setReady(true);

            WaveOutcome outcome;
            int waveLost = 0;
            using (var recorder = new WaveRecorder(host.Engine, world, run, seed))
            {
                long frames = 0;
                while (recorder.Outcome == null && frames < options.FrameLimit)
                {
                    host.Step();
                    frames++;
                }
                recorder.TimeOut();
                outcome = recorder.Outcome!.Value;
                if (outcome == WaveOutcome.Lost) waveLost = recorder.Waves.Count > 0 ? recorder.Waves[^1].Wave : 1;
                if (outcome == WaveOutcome.Timeout) LeaveRun(host);
            }
            // the end page, its video and the way back: the run's gems are handed over on leaving
            StepUntil(host, () => host.Engine.ActiveScene.Index == SceneIndex.Menu, MenuFrameLimit, "the way back to the menu");
            setReady(false);
            int runGems = Gems - gemsAtStart;
            float playSeconds = (float)(host.Engine.Time.UnscaledTotalTime - runStart);
            ads.PassTime(SecondsBetweenRuns);
            onRun(new CareerRun(career, run, seed, world, outcome, waveLost,
                between.QuestGems + between.VideoGems + runGems, between.Spent, between.QuestGems, between.VideoGems,
                ads.VideosShown - videosBefore, bonusPicks() - picksBefore, playSeconds, ads.Now / 3600.0, Gems, levels));
        }
    }

    private static int Gems => (int)MathF.Round(ResourceController.Gems);

    private static bool AtWelcome(GameEngine engine) =>
        engine.ActiveScene.Index == SceneIndex.Game && GameController.CurrentGameState == GameState.Menu
        && PlayerTargets.In(engine.ActiveScene)?.Game?.Welcome is { ActiveInHierarchy: true } && !GameServices.Ads.IsVideoOpen;

    private static bool IsBonusPick(GameEngine engine) =>
        engine.ActiveScene.Root<LevelUpController>() is { isRewardedAbilitySelected: true };

    private readonly record struct Between(int QuestGems, int VideoGems, int Spent);

    /// <summary>Claims, watches and buys through the run menu's panel, then closes it again.</summary>
    private static Between BetweenRuns(GameHost host, BuyingPolicy policy, bool ads)
    {
        var engine = host.Engine;
        Press(engine.Find(QuestsButton), "the quests button");
        // the panel's pages start and fill their cards; like a person, the career looks before it presses, and the
        // panel takes no press in its first moments anyway
        for (int i = 0; i < PanelSettleFrames; i++) host.Step();

        var panel = engine.Find(PanelName) ?? throw new InvalidOperationException("the run menu has no upgrade panel");
        int before = Gems;
        foreach (var quest in panel.GetComponentsInChildren<QuestView>(includeInactive: true))
            quest._claimRewardBtn?.Press();
        int questGems = Gems - before;

        before = Gems;
        if (ads)
        {
            ShowPage(host, panel, ShopTab); // the shop's button follows the service's answer once a frame
            var watch = panel.Find(ShopPageBuilder.WatchButtonName)?.GetComponent<UiButton>();
            if (watch is { Interactable: true })
            {
                watch.Press();
                for (int i = 0; i < VideoFrameLimit && GameServices.Ads.IsVideoOpen; i++)
                {
                    host.Step();
                    // the gems follow the shown notification; the video may be closed as soon as they arrive
                    if (Gems > before) engine.Find(RewardedVideoScreen.CloseButtonName)?.GetComponent<UiButton>()?.Press();
                }
            }
        }
        int videoGems = Gems - before;

        before = Gems;
        var cards = panel.GetComponentsInChildren<SkillView>(includeInactive: true);
        while (BuyingPolicies.Wanted(policy, cards) is { } wanted && ResourceController.Gems >= wanted._price)
        {
            int held = Gems;
            // a card is bought from its own page, brought to the front by its tab
            foreach (string tab in SkillTabs)
            {
                if (wanted.GameObject.ActiveInHierarchy) break;
                ShowPage(host, panel, tab);
            }
            wanted.BuyButton?.Press();
            if (Gems == held) break; // the card would not sell: leave the rest for the next visit
        }
        int spent = before - Gems;

        Press(panel.Find(CloseButton), "the panel's close button");
        host.Step();
        return new Between(questGems, videoGems, spent);
    }

    private const string ShopTab = "ShopTab";
    private static readonly string[] SkillTabs = { "UpgradeTab", "DefenseTab" };

    private static void ShowPage(GameHost host, GameObject panel, string tab)
    {
        Press(panel.Find(tab), "the " + tab + " button");
        host.Step();
    }

    /// <summary>A run that ran past the frame limit is left from the pause popup, as a player who gives up would.</summary>
    private static void LeaveRun(GameHost host)
    {
        var ui = host.Engine.ActiveScene.Root<UIController>();
        if (ui == null) return;
        ui.Pause();
        ui.GoToMenu();
    }

    private static void Press(GameObject? button, string what)
    {
        var b = button?.GetComponent<UiButton>() ?? throw new InvalidOperationException($"the run menu has no {what}");
        b.Press();
    }

    private static void StepUntil(GameHost host, Func<bool> done, int frameLimit, string what)
    {
        for (int i = 0; i < frameLimit; i++)
        {
            if (done()) return;
            host.Step();
        }
        if (!done()) throw new InvalidOperationException($"the career never reached {what} in {frameLimit} frames");
    }

    private static T? Root<T>(this Scene scene) where T : class
    {
        foreach (var root in scene.RootObjects)
            if (root.GetComponentInChildren<T>(includeInactive: true) is { } found) return found;
        return null;
    }
}
