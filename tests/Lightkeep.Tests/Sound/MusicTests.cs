using Lightkeep.Audio;
using Lightkeep.Tests.Game;

namespace Lightkeep.Tests.Sound;

[Collection("Statics")]
public sealed class MusicTests
{
    private const int Rate = 11025;

    [Theory]
    [InlineData(MusicLibrary.Menu)]
    [InlineData(MusicLibrary.Battle)]
    [InlineData(MusicLibrary.Boss)]
    public void every_loop_lasts_half_a_minute_to_a_minute_is_as_loud_as_the_others_and_joins_itself_without_a_jump(string key)
    {
        var score = MusicLibrary.Scores.Single(s => s.Key == key);
        var loop = MusicComposer.RenderLoop(score, Rate);

        Assert.InRange(loop.Length / (double)Rate, 30, 60);
        // every loop equally loud, its peaks under the effects' ceiling
        double rms = Math.Sqrt(loop.Average(s => (double)s * s)) / short.MaxValue;
        Assert.InRange(20 * Math.Log10(rms), MusicComposer.LoudnessDb - 0.5, MusicComposer.LoudnessDb + 0.5);
        Assert.True(loop.Max(s => Math.Abs((int)s)) <= Math.Pow(10, MusicComposer.PeakDb / 20) * short.MaxValue + 1);
        Assert.Equal((int)Math.Round(score.LoopSeconds * Rate), loop.Length);
        var steps = new List<int>();
        for (int i = 1; i < loop.Length; i++) steps.Add(Math.Abs(loop[i] - loop[i - 1]));
        steps.Sort();
        int seam = Math.Abs(loop[0] - loop[^1]);
        Assert.True(seam <= steps[(int)(steps.Count * 0.999)], $"the seam jumps by {seam}");
        Assert.True(steps[^1] > 0);
    }

    [Theory]
    [InlineData("E5:1 G5:1 C6:1", "bar 1 holds 3 beats")]
    [InlineData("E5:1 X9:3", "\"X9\" is not a note name")]
    public void a_melody_bar_must_hold_four_beats_of_real_notes(string firstBar, string problem)
    {
        string path = Path.Combine(Path.GetTempPath(), $"music-{Guid.NewGuid():N}.json");
        // Fifteen valid bars plus the first one match the sixteen chords, leaving the first bar as
        // the only fault. "E5:1 X9:3" adds up to four beats, so only its note name can be refused.
        string bars = string.Join(" | ", Enumerable.Repeat("C5:4", 15));
        File.WriteAllText(path, $$"""[{ "key": "menu", "style": "calm", "bpm": 84, "chords": "{{string.Join(' ', Enumerable.Repeat("C", 16))}}", "melody": "{{firstBar}} | {{bars}}" }]""");
        try
        {
            var error = Assert.Throws<InvalidDataException>(() => MusicLibrary.Load(path));
            Assert.Contains(problem, error.Message, StringComparison.Ordinal);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void the_mixer_fades_in_from_silence_and_crosses_between_loops_at_equal_power()
    {
        var mixer = new MusicMixer(Rate);
        const short level = 20000;
        short[] a = Enumerable.Repeat(level, Rate).ToArray();
        short[] b = Enumerable.Repeat(level, Rate * 2).ToArray();
        var buffer = new short[(int)(Rate * MusicMixer.FadeSeconds / 2)];

        // from silence: half way in after a quarter second, full after half a second
        mixer.Play("a", a);
        mixer.Fill(buffer);
        Assert.InRange(buffer[^1], level * 0.68f, level * 0.74f);
        mixer.Fill(buffer);
        Assert.InRange(buffer[^1], level - 2, level + 2);

        // loop to loop: the two together never dip under the level (equal power: 0.707 each half way) and after
        // the crossfade only the new loop sounds
        mixer.Play("b", b);
        var cross = new short[(int)(Rate * MusicMixer.CrossfadeSeconds)];
        mixer.Fill(cross);
        Assert.InRange(cross[cross.Length / 2], level * 1.39f, level * 1.44f);
        Assert.All(cross, s => Assert.True(s >= level - 2, $"dipped to {s}"));
        Assert.InRange(cross[^1], level * 0.995f, level * 1.005f);

        mixer.Play(null, null);
        for (int i = 0; i < 3; i++) mixer.Fill(buffer);
        Assert.False(mixer.IsSounding);
        Assert.All(buffer, s => Assert.Equal(0, s));
    }

    [Theory]
    [InlineData(1000, 1000, 600)] // same length (the battle and boss loops): the new one joins at the same moment
    [InlineData(1000, 1500, 0)]   // another length: it starts where it last stopped, here at its beginning
    public void a_loop_as_long_as_the_one_playing_comes_in_at_the_same_moment_of_its_bar(int lengthA, int lengthB, int expectedStart)
    {
        var mixer = new MusicMixer(Rate);
        // each sample holds its own index, so the output tells where in the loop the mixer is
        short[] a = Enumerable.Range(0, lengthA).Select(i => (short)i).ToArray();
        short[] b = Enumerable.Range(0, lengthB).Select(i => (short)(10000 + i)).ToArray();
        mixer.Play("a", a);
        mixer.Fill(new short[600]);
        mixer.Play("b", b);
        int played = (int)(Rate * MusicMixer.CrossfadeSeconds) + 100;
        mixer.Fill(new short[played]);
        var after = new short[1];
        mixer.Fill(after);

        Assert.InRange(after[0], 10000 + (expectedStart + played) % lengthB - 1, 10000 + (expectedStart + played) % lengthB);
    }

    [Fact]
    public void a_run_that_cannot_be_heard_renders_no_music()
    {
        using var host = TestGame.Start(seed: 2);
        host.RunFrames(120);
        Assert.False(MusicLibrary.RenderingStarted);
    }
}
