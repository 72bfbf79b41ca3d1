/*
 * Plays waves frame by frame and checks when, where and with what stats EnemyFactoryController
 * creates enemies, and how TemplateIdentity hands out numbers. SpawnFixture wires a spawner to a
 * WaveFixture whose templates log a Spawn as they are built; a test then calls Play and examines
 * that log. The level's enemy list, the clock, the game state and the event hub are static, so the
 * class belongs to the "Statics" collection, which does not run in parallel with others.
 */
using System.Numerics;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Tests.Game;
using Lightkeep.Waves;

namespace Lightkeep.Tests.Waves;

[Collection("Statics")]
public sealed class EnemyFactoryControllerTests
{
    // a binary fraction, so clock sums are exact, and one that never lands on a due time exactly
    private const float Frame = 3f / 64f;

    private sealed record Spawn(string Template, GameObject Go, Vector3 Position, float Clock)
    {
        /// <summary>
        /// Looked up on every read, so it shows the enemy's stats at the time of the assertion,
        /// while Position and Clock were captured at creation.
        /// </summary>
        public Enemy Enemy => Go.GetComponent<Enemy>()!;
    }

    private sealed class SpawnFixture
    {
        public readonly WaveFixture Waves;
        public readonly EnemyFactoryController Spawner;
        public readonly List<Spawn> Spawns = new();
        public int Created;

        /// <summary>
        /// The spawner must exist before LoadLevel, since it learns of a new wave from an event and
        /// would miss one raised earlier.
        /// </summary>
        public SpawnFixture(int world, int wave)
        {
            Waves = new WaveFixture(world, makeTemplate: name => new Template(name, go =>
            {
                go.Tag = Tags.Enemy;
                StandInWiring.Fill(go.AddComponent<Enemy>(), go.Engine);
                Spawns.Add(new Spawn(name, go, go.Transform.Position, TimeController.DeltaTimeCounter));
            }));
            Spawner = Waves.Engine.CreateObject("spawner").AddComponent<EnemyFactoryController>();
            EventHub.OnEnemyCreated += () => Created++;
            Waves.Controller.LoadLevel(wave);
        }

        public void Play(float seconds) => Waves.Play(seconds, Frame);

        /// <summary>
        /// Matches by name, so two templates sharing a name would be counted together.
        /// </summary>
        public List<Spawn> Of(Template template) => Spawns.Where(s => s.Template == template.Name).ToList();
    }

    /// <summary>
    /// A spawn comes on the first frame past its due time, so it may be late by up to one frame,
    /// and the next gap runs from that actual spawn. With a gap of 1.9 s and frames of 0.046875 s,
    /// 40 frames give 1.875 s, which is too early, so the real gap is 41 frames or 1.921875 s. The
    /// 1e-4 absorbs float rounding.
    /// </summary>
    private static void AssertDueTimes(IReadOnlyList<Spawn> spawns, float first, float gap)
    {
        Assert.InRange(spawns[0].Clock, first + 1e-4f, first + Frame + 1e-4f);
        for (int i = 1; i < spawns.Count; i++)
            Assert.InRange(spawns[i].Clock - spawns[i - 1].Clock, gap + 1e-4f, gap + Frame + 1e-4f);
    }

    [Fact]
    public void First_wave_pace_health_and_speed_of_both_templates()
    {
        var f = new SpawnFixture(world: 1, wave: 1);
        var main = LevelController.EnemyList[0];
        var second = LevelController.EnemyList[1];
        float t0 = Frame; // the first frame of play runs the first spawn step

        // Runs well past the wave's 20 s, so the counts below are final and a late spawn would
        // show up.
        f.Play(30f);

        var mains = f.Of(main);
        var seconds = f.Of(second);
        AssertDueTimes(mains, t0 + 1f, 1.9f);
        AssertDueTimes(seconds, t0 + 4f, 4.9f);
        Assert.Equal(10, mains.Count);   // at about 1, 2.9 … 18.2 s
        Assert.Equal(4, seconds.Count);  // at about 4, 8.9, 13.9, 18.8 s
        Assert.All(mains, s => Assert.Equal((13f, 13f, 0.45f), (s.Enemy.Health, s.Enemy.MaxHealth, s.Enemy.Speed)));
        Assert.All(seconds, s => Assert.Equal((23f, 0.25f), (s.Enemy.MaxHealth, s.Enemy.Speed)));
        Assert.All(f.Spawns, s => Assert.True(s.Clock < 20f, $"spawned at {s.Clock} after the wave's 20 s"));
        Assert.Equal(f.Spawns.Count, f.Created);
        Assert.False(f.Spawner.IsSpawning);
    }

    [Fact]
    public void Enemies_appear_inside_the_area_in_front_of_the_field()
    {
        var f = new SpawnFixture(world: 8, wave: 3);
        f.Spawner.initMinX = -1f;
        f.Spawner.initMaxX = 2f;
        f.Spawner.initMinY = 6f;
        f.Spawner.initMaxY = 7f;

        // Long enough for the 1 s lead-in but too short for a second group, so the spawns all
        // belong to the first.
        f.Play(1.1f);

        Assert.Equal(7, f.Spawns.Count);
        Assert.Single(f.Spawns.Select(s => s.Clock).Distinct());
        Assert.Equal(7, f.Spawns.Select(s => s.Position).Distinct().Count());
        Assert.All(f.Spawns, s =>
        {
            Assert.InRange(s.Position.X, -1f, 2f);
            // The accepted range starts half a unit below initMinY, which was set to 6.
            Assert.InRange(s.Position.Y, 5.5f, 7f);
            Assert.Equal(-1f, s.Position.Z);
        });
    }

    [Fact]
    public void A_boss_comes_alone_at_the_centre_of_the_area()
    {
        var f = new SpawnFixture(world: 2, wave: 5);
        f.Play(20f);

        var boss = Assert.Single(f.Spawns);
        Assert.InRange(boss.Clock, Frame + 1f, Frame + 1f + Frame);
        // The area is left at its defaults here. A boss stands at Z 0, whereas ordinary enemies
        // are placed at Z -1.
        Assert.Equal(new Vector3(0f, 6.5f, 0f), boss.Position);
        Assert.Equal((925f, 0.35f), (boss.Enemy.MaxHealth, boss.Enemy.Speed));
        Assert.Equal(1, f.Created);
    }

    [Fact]
    public void The_same_template_twice_spawns_only_as_the_main_template()
    {
        var f = new SpawnFixture(world: 1, wave: 7);
        var fourth = LevelController.EnemyList[0];
        // Replaces the list after loading but before the first frame of play, so the spawner works
        // with the doubled template from its first step.
        LevelController.EnemyList = new List<Template> { fourth, fourth };

        f.Play(29f);

        // Groups fall 1.921875 s apart from about 1.08 s on: the 15th comes at about 27.98 s and a
        // 16th would come at about 29.91 s, after the 29 s played.
        Assert.Equal(2 * 15, f.Spawns.Count);     // 15 groups of 2, one every 1.9 s
        Assert.All(f.Spawns, s => Assert.Equal(0.45f, s.Enemy.Speed));
    }

    [Fact]
    public void Every_wave_starts_with_its_own_lead_in_even_with_the_same_templates()
    {
        var f = new SpawnFixture(world: 1, wave: 1);
        var list = LevelController.EnemyList;
        f.Play(21f);
        int firstWave = f.Spawns.Count;

        f.Waves.Controller.LoadLevel(2);
        // Puts the first wave's templates back, so any timing remembered per template from that
        // wave would shift the lead-ins checked below.
        LevelController.EnemyList = list;
        float t1 = TimeController.DeltaTimeCounter + Frame;
        f.Play(10f);

        var wave2 = f.Spawns.Skip(firstWave).ToList();
        AssertDueTimes(wave2.Where(s => s.Template == list[0].Name).ToList(), t1 + 1f, LevelController.TimeBetweenEnemies);
        Assert.InRange(wave2.First(s => s.Template == list[1].Name).Clock, t1 + 4f, t1 + 4f + Frame + 1e-4f);
    }

    [Fact]
    public void Template_identities_are_stable_and_far_apart()
    {
        var a = new Template("a", _ => { });
        var b = new Template("b", _ => { });
        // Resetting before the first identity is asked for makes the numbering independent of
        // tests that ran earlier.
        StaticState.ResetAll();
        int idA = TemplateIdentity.Of(a);
        int idB = TemplateIdentity.Of(b);
        Assert.Equal(idA, TemplateIdentity.Of(a));
        Assert.True(Math.Abs(idA - idB) >= TemplateIdentity.Spacing);
        Assert.Equal(0, idA % TemplateIdentity.Spacing);
    }

    /// <summary>
    /// TemplateIdentity must not keep a template alive, and must not hand a collected template's
    /// number to a new one. The next identity is therefore one Spacing further on, not the first
    /// again.
    /// </summary>
    [Fact]
    public void A_template_no_longer_used_is_let_go_and_identities_keep_counting()
    {
        StaticState.ResetAll();
        var gone = IdentifyThrowaway(out int first);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(gone.TryGetTarget(out _));
        Assert.Equal(first + TemplateIdentity.Spacing, TemplateIdentity.Of(new Template("next", _ => { })));
    }

    /// <summary>
    /// Kept out of line so that the only strong reference dies with this method's frame. Inlined,
    /// the local could stay alive in the caller and the collection there would not free the
    /// template.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference<Template> IdentifyThrowaway(out int id)
    {
        var template = new Template("throwaway", _ => { });
        id = TemplateIdentity.Of(template);
        return new WeakReference<Template>(template);
    }

    [Fact]
    public void Nothing_is_created_outside_play_or_before_a_wave_starts()
    {
        var f = new SpawnFixture(world: 1, wave: 1);
        GameController.CurrentGameState = GameState.Pause;
        // One 30 s frame in Pause would cover a whole wave if paused time counted.
        f.Waves.Engine.Frame(30f);
        Assert.Empty(f.Spawns);

        // Ends the wave the fixture loaded, so the play that follows has no running wave to spawn
        // from.
        EventHub.LevelEnemiesEnded();
        GameController.CurrentGameState = GameState.Play;
        f.Play(5f);
        Assert.Empty(f.Spawns);
    }

    [Fact]
    public void Toggling_leaves_one_subscription_to_each_event()
    {
        var f = new SpawnFixture(world: 1, wave: 1);
        // Other parts of the fixture may subscribe too, so the counts are compared with these
        // starting values and not with 1.
        int started = EventHub.SubscriberCount("LevelStarted");
        int ended = EventHub.SubscriberCount("LevelEnemiesEnded");
        f.Spawner.GameObject.SetActive(false);
        f.Spawner.GameObject.SetActive(true);
        f.Spawner.GameObject.SetActive(false);
        f.Spawner.GameObject.SetActive(true);
        Assert.Equal(started, EventHub.SubscriberCount("LevelStarted"));
        Assert.Equal(ended, EventHub.SubscriberCount("LevelEnemiesEnded"));
    }

    [Fact]
    public void A_template_without_an_enemy_is_named_in_the_error()
    {
        var f = new SpawnFixture(world: 1, wave: 3);
        // Built directly, without the fixture's callback, so its objects get no Enemy component.
        // The error is due at the first spawn, about 1.08 s into the 2 s played.
        LevelController.EnemyList = new List<Template> { new("rock", _ => { }) };
        var e = Assert.Throws<InvalidDataException>(() => f.Play(2f));
        Assert.Contains("rock", e.Message);
    }
}
