/*
 * Builds the setting the wave tests share and steps its clock. The constructor resets the statics,
 * creates the engine and a wired controller, and records four wave events in the order they are
 * raised. Seconds and Play then write TimeController's static fields themselves before running
 * each frame, so only one fixture can be in use at a time.
 */
using Lightkeep.Tests.Game;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Services;
using Lightkeep.Waves;

namespace Lightkeep.Tests.Waves;

/// <summary>
/// A wave controller on a bare engine with two named templates per tier, driven by a hand-stepped game clock
/// so tests can say "the 20th second" exactly.
/// </summary>
internal sealed class WaveFixture
{
    public readonly GameEngine Engine;
    public readonly LevelController Controller;
    public readonly List<string> Events = new();
    public readonly Dictionary<EnemyTier, List<Template>> Tiers = new();

    public WaveFixture(int world = 1, int seed = 1, Func<string, Template>? makeTemplate = null)
    {
        // Has to come first, or it would undo the world number and game state set below.
        StaticState.ResetAll();
        WorldGameController.WORLD_NUMBER = world;
        Engine = new GameEngine(seed);
        GameController.CurrentGameState = GameState.Play;
        makeTemplate ??= name => new Template(name, _ => { });
        foreach (var tier in Enum.GetValues<EnemyTier>())
            Tiers[tier] = new List<Template> { makeTemplate(tier + "_a"), makeTemplate(tier + "_b") };

        Controller = Engine.CreateObject("waves").AddComponent<LevelController>(c =>
        {
            // The controller gets the same list objects that Tiers holds, so a change made in
            // place shows in both.
            c._firstLevelEnemiesList = Tiers[EnemyTier.First];
            c._secondLevelEnemiesList = Tiers[EnemyTier.Second];
            c._thirdLevelEnemiesList = Tiers[EnemyTier.Third];
            c._fourthLevelEnemiesList = Tiers[EnemyTier.Fourth];
            c._bossEnemiesList = Tiers[EnemyTier.Boss];
            StandInWiring.Fill(c, Engine);
        });
        EventHub.OnLevelStarted += () => Events.Add("LevelStarted");
        EventHub.OnLevelEnemiesEnded += () => Events.Add("LevelEnemiesEnded");
        EventHub.OnLevelEnded += () => Events.Add("LevelEnded");
        EventHub.OnWorldCompleted += () => Events.Add("WorldCompleted");
        Engine.Frame(0.02f);
    }

    public static IReadOnlyCollection<string> Reports => GameServices.Analytics.Recent;

    /// <summary>
    /// Single throws unless exactly one tier holds the template, so a custom makeTemplate must not
    /// hand the same one to two tiers.
    /// </summary>
    public EnemyTier TierOf(Template template) => Tiers.Single(t => t.Value.Contains(template)).Key;

    /// <summary>Lets whole seconds of game clock pass, one frame per second.</summary>
    public void Seconds(int count)
    {
        for (int i = 0; i < count; i++)
        {
            TimeController.DeltaTimeCounter += 1f;
            TimeController.SecondsOfMinute = (int)TimeController.DeltaTimeCounter % 60;
            TimeController.Seconds++;
            // The clock moves before the frame, so the controller sees the new second at once. The
            // engine itself advances just 0.02 s for it: 40 game seconds are 0.8 s of engine time.
            Engine.Frame(0.02f);
        }
    }

    /// <summary>Runs frames of real time with the game clock advancing like <see cref="TimeController"/> does.</summary>
    public void Play(float seconds, float frame = 0.05f)
    {
        // Rounded, since a cast alone would lose a frame when 2.9 / 0.05 lands just under 58.
        int frames = (int)MathF.Round(seconds / frame);
        for (int i = 0; i < frames; i++)
        {
            // Outside play the frames still run but the game clock stands still.
            if (GameController.CurrentGameState == GameState.Play)
            {
                TimeController.DeltaTimeCounter += frame;
                TimeController.SecondsOfMinute = (int)TimeController.DeltaTimeCounter % 60;
            }
            Engine.Frame(frame);
        }
    }
}
