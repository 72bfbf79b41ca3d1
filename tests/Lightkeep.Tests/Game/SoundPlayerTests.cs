/*
 * Checks how AudioController turns sound keys into started channels, and that one controller
 * outlives scene changes. Most tests start the whole game and read the silent backend's log, where
 * each start appears with its clip name, pitch and mute state. Two tests build a bare engine with
 * a hand-configured controller instead, and reset the statics themselves first.
 */
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.Audio;
using Lightkeep.Audio;

namespace Lightkeep.Tests.Game;

[Collection("Statics")]
public sealed class SoundPlayerTests
{
    private static readonly string[] Keys =
    {
        "enemy_death", "shoot", "build", "tower_merge", "tap_attack", "gold_collect", "gems_collect", "level_up",
        "button_01", "button_02", "buy", "buy_02", "world_failed", "world_complete", "boss_sting", "keep_hit",
    };

    [Fact]
    public void Every_sound_key_the_game_plays_is_authored()
    {
        var authored = AudioController.LoadAuthoredSounds().Select(s => s.Key).ToList();
        // Both sides are sorted because order is irrelevant, but a missing, extra or duplicated
        // key on either side fails.
        Assert.Equal(Keys.OrderBy(k => k), authored.OrderBy(k => k));
    }

    [Fact]
    public void a_hit_on_the_keep_sounds_its_thud()
    {
        using var host = TestGame.Start(seed: 3);
        // Stored before the scene opens, so the scene starts with the tutorial already recorded as
        // finished.
        Services.GameServices.Store.SetInt(ConstKeys.TUTORIAL_FINISHED_KEY, 1);
        host.Open(SceneIndex.Game);
        host.Engine.Find("StartButton")!.GetComponent<Lightkeep.Engine.UI.UiButton>()!.Press();
        host.RunFrames(30);
        // Drops the sounds of the button press and the first frames, so only what follows the
        // event can match.
        host.Sounds().ClearLog();

        EventHub.DamageReceived(5);

        Assert.Contains(host.Sounds().Played, p => p.ClipName == SoundNames.KeepHit);
    }

    [Fact]
    public void Unknown_key_plays_nothing()
    {
        using var host = TestGame.Start();
        host.RunFrames(1);
        host.Sounds().ClearLog();
        AudioController.Instance!.Play("no_such_sound", true);
        AudioController.Instance.Play("Build", false); // keys are case-sensitive
        Assert.Empty(host.Sounds().Played);
    }

    [Fact]
    public void Playing_again_restarts_the_one_channel()
    {
        using var host = TestGame.Start();
        host.RunFrames(1);
        var player = AudioController.Instance!;
        // Taken before playing, to show that a repeated start reuses the sound's own AudioSource
        // instead of adding one, though both starts are logged.
        int channels = player.GameObject.Components.OfType<AudioSource>().Count();
        player.Play("build", false);
        player.Play("build", false);
        Assert.Equal(2, host.Sounds().Played.Count(p => p.ClipName == "build"));
        Assert.Equal(channels, player.GameObject.Components.OfType<AudioSource>().Count());
        Assert.Single(player._sounds, s => s.Key == "build");
    }

    [Fact]
    public void Random_pitch_varies_only_for_that_start()
    {
        using var host = TestGame.Start(seed: 7);
        host.RunFrames(1);
        var player = AudioController.Instance!;
        var shoot = player._sounds.Single(s => s.Key == "shoot");
        var pitches = new List<float>();
        for (int i = 0; i < 200; i++)
        {
            player.Play("shoot", true);
            pitches.Add(host.Sounds().Played[^1].Pitch);
            // The random pitch belongs to the logged start only; the channel must be back at its
            // authored pitch straight after each call.
            Assert.Equal(shoot.Pitch, shoot.Source!.Pitch);
        }
        // The small margin allows for float rounding at the ends of the range.
        Assert.All(pitches, p => Assert.InRange(p, shoot.Pitch - 0.2f - 1e-5f, shoot.Pitch + 0.2f + 1e-5f));
        // The range is 0.4 wide, so 200 starts must spread over more than half of it; the fixed
        // seed keeps the draws repeatable.
        Assert.True(pitches.Max() - pitches.Min() > 0.2f, "the pitch should actually vary");
        player.Play("build", false);
        Assert.Equal(player._sounds.Single(s => s.Key == "build").Pitch, host.Sounds().Played[^1].Pitch);
    }

    [Fact]
    public void An_inactive_player_starts_muted_channels()
    {
        // No host is created here, so a controller left in the static Instance by an earlier test
        // has to be cleared first, or this one would count as a later copy.
        StaticState.ResetAll();
        var engine = new GameEngine(1);
        var sounds = AudioController.LoadAuthoredSounds();
        var player = engine.CreateObject("audio").AddComponent<AudioController>(a => { a._sounds = sounds; a._isActive = false; });
        player.Play("level_up", false);
        var backend = (SilentSoundBackend)engine.Sound;
        // Single shows that the start still reaches the backend, muted rather than skipped.
        Assert.True(backend.Played.Single().Muted);
    }

    [Fact]
    public void The_first_sound_player_survives_and_later_copies_remove_themselves()
    {
        using var host = TestGame.Start();
        host.RunFrames(1);
        var first = AudioController.Instance!;
        host.Open(SceneIndex.Game);
        host.Open(SceneIndex.Menu);
        Assert.Same(first, AudioController.Instance);
        Assert.False(first.GameObject.IsDestroyed);
        // Looks through both the persistent and the active scene, since a surplus copy could sit
        // in either.
        var all = host.Engine.PersistentScene.RootObjects.Concat(host.Engine.ActiveScene.RootObjects)
            .Where(go => go.GetComponent<AudioController>() != null).ToList();
        Assert.Single(all);
    }

    [Fact]
    public void A_looping_sound_keeps_playing_until_stopped()
    {
        StaticState.ResetAll();
        var engine = new GameEngine(1);
        var clip = new AudioClip("hum", new short[441]);
        var player = engine.CreateObject("audio").AddComponent<AudioController>(a =>
            a._sounds = new[] { new Lightkeep.Audio.Sound { Key = "hum", Clip = clip, IsLoop = true } });
        player.Play("hum", false);
        // 120 frames make two seconds. 441 samples would last that long only at about 220 samples
        // a second, so a channel still playing must have looped.
        for (int i = 0; i < 120; i++) engine.Frame(1 / 60f);
        var channel = player._sounds[0].Source!;
        Assert.True(channel.IsPlaying);
        player.Stop("hum");
        Assert.False(channel.IsPlaying);
    }
}
