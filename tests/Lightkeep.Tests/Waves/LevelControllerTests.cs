/*
 * Drives a level controller inside a WaveFixture through the life of a wave: the numbers and enemy
 * list published on load, the clock, the end, and the label, bar and boss banner. Tests call
 * LoadLevel directly or raise EventHub events as the game would, then advance time with Seconds or
 * Play. Results come back through static properties, the controller's fields and the fixture's
 * recorded events and reports. A wave closes once its time is up and its dead enemies match those
 * created, so the order of events and time steps matters.
 */
using System.Numerics;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Progression;
using Lightkeep.Services;
using Lightkeep.Waves;

namespace Lightkeep.Tests.Waves;

[Collection("Statics")]
public sealed class LevelControllerTests
{
    /// <summary>
    /// Tiers are compared in list order, and a tier named twice, as in wave 7, means two entries in
    /// the list.
    /// </summary>
    [Theory]
    //          world wave duration health count time  boss gems tiers
    [InlineData(1, 1, 20, 13, 1, 1.9f, false, 0, "First,Third")]
    [InlineData(4, 1, 20, 43, 2, 1.9f, false, 0, "First,Third")]
    [InlineData(3, 2, 30, 40, 2, 1.6f, false, 0, "Second,Fourth")]
    [InlineData(1, 3, 30, 25, 2, 2.1f, false, 0, "Third")]
    [InlineData(8, 3, 30, 95, 7, 1.4f, false, 0, "Third")]       // 9 per group capped at 7
    [InlineData(15, 3, 30, 165, 7, 1.0f, false, 0, "Third")]     // 0.7 s raised to 1 s
    [InlineData(2, 4, 40, 110, 1, 1.8f, false, 0, "Fourth")]
    [InlineData(2, 5, 10, 925, 1, 10f, true, 10, "Boss")]
    [InlineData(6, 6, 50, 181, 6, 1.5f, false, 0, "Second,Third")]
    [InlineData(1, 6, 50, 41, 1, 2.0f, false, 0, "Second,Third")]
    [InlineData(1, 7, 30, 57, 2, 1.9f, false, 0, "Fourth,Fourth")]
    [InlineData(3, 8, 60, 80, 3, 1.8f, false, 0, "First")]
    [InlineData(2, 9, 60, 100, 2, 1.9f, false, 0, "Third")]
    [InlineData(1, 10, 10, 1000, 1, 10f, true, 10, "Boss")]
    [InlineData(3, 10, 10, 2700, 1, 10f, true, 30, "Boss")]
    public void Wave_table_row(int world, int wave, int duration, int health, int count, float time, bool boss,
        int bossGems, string tiers)
    {
        var f = new WaveFixture(world);
        ResourceController.ExtraGoldPerEnemy = 3;
        ResourceController.ExtraGemsPerBoss = 4;
        // A marker value: an ordinary wave must leave it at -1, while a boss wave overwrites it
        // with the extra gems plus its own, 4 + 30 = 34 for world 3, wave 10.
        ResourceController.GemsPerBoss = -1;

        f.Controller.LoadLevel(wave);

        Assert.Equal(wave, LevelController.Level);
        Assert.Equal(duration, LevelController.WaveDuration);
        Assert.Equal(health, LevelController.EnemyHealth);
        Assert.Equal(count, LevelController.EnemyCount);
        Assert.Equal(time, LevelController.TimeBetweenEnemies, 5);
        Assert.Equal(boss, LevelController.IsBossWave);
        Assert.True(LevelController.IsLevelActive);
        Assert.Equal(tiers.Split(',').Select(Enum.Parse<EnemyTier>), LevelController.EnemyList.Select(f.TierOf));
        Assert.Equal(3f + 5 * world + 20, ResourceController.GoldPerEnemy);
        Assert.Equal(boss ? 4f + bossGems : -1f, ResourceController.GemsPerBoss);
    }

    /// <summary>
    /// Forty loads of wave 1 must put each template of the first tier at position 0 at least once.
    /// The tier is copied beforehand, so the last check catches a draw that reorders or removes
    /// source entries.
    /// </summary>
    [Fact]
    public void Draws_cover_the_whole_tier_and_never_change_it()
    {
        var f = new WaveFixture();
        var seen = new HashSet<Template>();
        var first = f.Tiers[EnemyTier.First].ToList();
        for (int i = 0; i < 40; i++)
        {
            f.Controller.LoadLevel(1);
            seen.Add(LevelController.EnemyList[0]);
        }
        Assert.Equal(first.ToHashSet(), seen);
        Assert.Equal(first, f.Tiers[EnemyTier.First]);
    }

    /// <summary>
    /// Code still holding the previous wave's list must not see it change: wave 1 published two
    /// entries, and they have to survive the next load.
    /// </summary>
    [Fact]
    public void Each_load_publishes_a_new_list()
    {
        var f = new WaveFixture();
        f.Controller.LoadLevel(1);
        var before = LevelController.EnemyList;
        f.Controller.LoadLevel(2);
        Assert.NotSame(before, LevelController.EnemyList);
        Assert.Equal(2, before.Count);
    }

    [Fact]
    public void Label_reads_the_wave_and_is_punched_after_the_first()
    {
        var f = new WaveFixture();
        var label = f.Controller._waveLabel;

        f.Controller.LoadLevel(1);
        Assert.Equal("Wave 1 / 10", label.Text);
        Assert.False(f.Engine.Tweens.IsTweening(label.GameObject, "punch"));

        f.Controller.LoadLevel(3);
        Assert.Equal("Wave 3 / 10", label.Text);
        Assert.True(f.Engine.Tweens.IsTweening(label.GameObject, "punch"));
    }

    [Fact]
    public void boss_banner_comes_with_its_sting()
    {
        var f = new WaveFixture();
        f.Engine.CreateObject("audio").AddComponent<Lightkeep.Audio.AudioController>(a => a._sounds = Lightkeep.Audio.AudioController.LoadAuthoredSounds());
        var played = (Lightkeep.Engine.Audio.SilentSoundBackend)f.Engine.Sound;

        f.Controller.LoadLevel(4);
        Assert.DoesNotContain(played.Played, p => p.ClipName == Lightkeep.Audio.SoundNames.BossSting);
        f.Controller.LoadLevel(5);
        Assert.Contains(played.Played, p => p.ClipName == Lightkeep.Audio.SoundNames.BossSting);
    }

    /// <summary>
    /// The text is sampled on both sides of three seconds, at 2.9 s and 3.1 s. The scale left
    /// behind is 1.1 after wave 5 and 1.2 after wave 10, so the step is added; multiplying by 1.1
    /// again would give 1.21 and fail.
    /// </summary>
    [Fact]
    public void Boss_banner_shows_for_three_seconds_and_grows_with_each_boss_wave()
    {
        var f = new WaveFixture();
        var banner = f.Controller._levelLabel;

        f.Controller.LoadLevel(5);
        Assert.Equal("Boss Fight", banner.Text);
        f.Play(2.9f);
        Assert.Equal("Boss Fight", banner.Text);
        f.Play(0.2f);
        Assert.Equal("", banner.Text);
        Assert.Equal(1.1f, banner.Transform.LocalScale.X, 5);
        Assert.Equal(1.1f, banner.Transform.LocalScale.Y, 5);
        Assert.Equal(1f, banner.Transform.LocalScale.Z, 5);

        f.Controller.LoadLevel(6);
        Assert.Equal("", banner.Text);
        f.Controller.LoadLevel(10);
        f.Play(3.2f);
        Assert.Equal(1.2f, banner.Transform.LocalScale.X, 5);
    }

    /// <summary>
    /// Wave 4 draws from another tier and still loads, so LoadLevel notices the empty list at the
    /// first wave that needs it. ValidateTemplateLists finds it without loading a wave.
    /// </summary>
    [Fact]
    public void Empty_tier_names_the_list()
    {
        var f = new WaveFixture();
        f.Controller._bossEnemiesList = new List<Template>();
        f.Controller.LoadLevel(4);
        var e = Assert.Throws<InvalidDataException>(() => f.Controller.LoadLevel(5));
        Assert.Contains("_bossEnemiesList", e.Message);
        e = Assert.Throws<InvalidDataException>(f.Controller.ValidateTemplateLists);
        Assert.Contains("_bossEnemiesList", e.Message);
    }

    /// <summary>
    /// Wave 1 lasts 20 seconds. Its one enemy is dead from the start, yet nothing ends at 19 s; the
    /// twentieth second raises LevelEnemiesEnded and then LevelEnded.
    /// </summary>
    [Fact]
    public void Wave_ends_as_soon_as_time_is_up_when_every_enemy_is_dead()
    {
        var f = new WaveFixture();
        EventHub.GameStarted();
        EventHub.EnemyCreated();
        EventHub.EnemyDead(Vector2.Zero);
        Assert.Equal(new[] { "LevelStarted" }, f.Events);

        f.Seconds(19);
        Assert.True(LevelController.IsLevelActive);
        Assert.Equal(new[] { "LevelStarted" }, f.Events);
        f.Seconds(1);

        Assert.False(LevelController.IsLevelActive);
        Assert.Equal(new[] { "LevelStarted", "LevelEnemiesEnded", "LevelEnded" }, f.Events);
        Assert.Equal(new[] { "Day_1_Wave_1_Started", "Day_1_Wave_1_Completed" }, WaveFixture.Reports);
        Assert.Equal(WaveFixture.Reports, GameServices.Ads.CustomEvents);
    }

    /// <summary>
    /// One of two enemies is alive when the 20 seconds run out. The clock goes on to 40 with
    /// LevelEnemiesEnded raised just once, and the last death raises LevelEnded without a further
    /// time step.
    /// </summary>
    [Fact]
    public void A_living_enemy_keeps_the_wave_open_until_it_dies()
    {
        var f = new WaveFixture();
        EventHub.GameStarted();
        EventHub.EnemyCreated();
        EventHub.EnemyCreated();
        EventHub.EnemyDead(Vector2.Zero);

        f.Seconds(40);
        Assert.Equal(new[] { "LevelStarted", "LevelEnemiesEnded" }, f.Events);
        Assert.Equal(40, f.Controller.LevelSeconds);

        EventHub.EnemyDead(Vector2.Zero);
        Assert.Equal(new[] { "LevelStarted", "LevelEnemiesEnded", "LevelEnded" }, f.Events);
    }

    /// <summary>
    /// At 5 s one enemy is created and one dead, the same balance that closes a wave after its
    /// time; the running clock must hold the end back.
    /// </summary>
    [Fact]
    public void Deaths_during_the_wave_do_not_end_it()
    {
        var f = new WaveFixture();
        EventHub.GameStarted();
        f.Seconds(5);
        EventHub.EnemyCreated();
        EventHub.EnemyDead(Vector2.Zero);
        Assert.DoesNotContain("LevelEnded", f.Events);
    }

    /// <summary>
    /// Wave 10 raises WorldCompleted in place of LevelEnded. The handler moves the world number to
    /// 2 during that event, and the completion report must still say Day_1.
    /// </summary>
    [Fact]
    public void The_tenth_wave_completes_the_world_and_reports_the_world_it_was_played_in()
    {
        var f = new WaveFixture(world: 1);
        // as the run flow does: completing a world moves the world number on at once
        EventHub.OnWorldCompleted += () => WorldGameController.WORLD_NUMBER = 2;
        // LoadLevel raises LevelStarted by itself, without a game start. No enemy is created, so 0
        // dead matches 0 created and the wave closes when its 10 seconds are over.
        f.Controller.LoadLevel(10);

        f.Seconds(10);

        Assert.Equal(new[] { "LevelStarted", "LevelEnemiesEnded", "WorldCompleted" }, f.Events);
        Assert.Equal(new[] { "Day_1_Wave_10_Started", "Day_1_Wave_10_Completed" }, WaveFixture.Reports);
    }

    /// <summary>
    /// Two starts give two started reports but one completion. The counts must return to 0, or wave
    /// 1's totals would help decide when wave 2 ends.
    /// </summary>
    [Fact]
    public void Closing_the_level_up_loads_the_next_wave_with_fresh_counts()
    {
        var f = new WaveFixture(world: 2);
        EventHub.GameStarted();
        EventHub.GameStarted();   // a run without the tutorial starts the wave twice
        f.Seconds(20);
        EventHub.LevelUPEnded();

        Assert.Equal(2, LevelController.Level);
        Assert.Equal(0, f.Controller.LevelSeconds);
        Assert.Equal(0, f.Controller.LevelEnemiesCount);
        Assert.True(LevelController.IsLevelActive);
        Assert.Equal(
            new[] { "Day_2_Wave_1_Started", "Day_2_Wave_1_Started", "Day_2_Wave_1_Completed", "Day_2_Wave_2_Started" },
            WaveFixture.Reports);
        Assert.Equal(new[] { "LevelStarted", "LevelStarted", "LevelEnemiesEnded", "LevelEnded", "LevelStarted" }, f.Events);
    }

    /// <summary>
    /// The enemy counted before the second start does not die. Were it kept, 1 created against 0
    /// dead would hold the wave open past its 20 seconds.
    /// </summary>
    [Fact]
    public void A_repeated_game_start_forgets_enemies_counted_before_it()
    {
        var f = new WaveFixture();
        EventHub.GameStarted();
        EventHub.EnemyCreated();
        EventHub.GameStarted();
        f.Seconds(20);
        Assert.Contains("LevelEnded", f.Events);
    }

    /// <summary>
    /// Thirty seconds in LevelUp exceed the wave's 20, yet the clock stays at 0. Back in Play, one
    /// more second gives 1, not 31.
    /// </summary>
    [Fact]
    public void Nothing_counts_outside_play()
    {
        var f = new WaveFixture();
        EventHub.GameStarted();
        GameController.CurrentGameState = GameState.LevelUp;
        f.Seconds(30);
        Assert.Equal(0, f.Controller.LevelSeconds);
        Assert.True(LevelController.IsLevelActive);

        GameController.CurrentGameState = GameState.Play;
        f.Seconds(1);
        Assert.Equal(1, f.Controller.LevelSeconds);
    }

    /// <summary>
    /// With the full scale set to 1, the bar's X scale is whole seconds over the wave's 20: after
    /// 5.5 s it is 5 / 20 = 0.25, not 0.275. The width set by hand at the end shows that the
    /// controller stops writing the bar once time is up.
    /// </summary>
    [Fact]
    public void Wave_bar_follows_the_clock_until_the_time_is_up()
    {
        var f = new WaveFixture();
        var bar = f.Controller._waveFillBar;
        f.Controller._waveFillBarScaleForFull = 1f;
        EventHub.GameStarted();
        f.Play(0.5f);
        Assert.Equal(0f, bar.Transform.LocalScale.X, 5);

        f.Play(5f);
        Assert.Equal(0.25f, bar.Transform.LocalScale.X, 5);
        f.Play(15f);
        Assert.Equal(1f, bar.Transform.LocalScale.X, 5);

        bar.Transform.LocalScale = new Vector3(0.5f, 1, 1);
        f.Play(3f);
        Assert.Equal(0.5f, bar.Transform.LocalScale.X, 5);
    }

    /// <summary>
    /// Handlers added on enable must be removed on disable, or repeated toggles would pile them up.
    /// GameStarted keeps its other subscribers, hence one fewer than before, while the other two
    /// events fall to 0.
    /// </summary>
    [Fact]
    public void Subscriptions_pair_across_toggles()
    {
        var f = new WaveFixture();
        int before = EventHub.SubscriberCount("GameStarted");
        f.Controller.GameObject.SetActive(false);
        f.Controller.GameObject.SetActive(true);
        f.Controller.GameObject.SetActive(false);
        Assert.Equal(before - 1, EventHub.SubscriberCount("GameStarted"));
        Assert.Equal(0, EventHub.SubscriberCount("LevelUPEnded"));
        Assert.Equal(0, EventHub.SubscriberCount("EnemyDead"));
    }
}
