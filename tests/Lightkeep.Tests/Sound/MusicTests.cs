/*
 * Checks the music from three sides: the rendered loops themselves, the errors for a badly written
 * score file, and the mixer that fades between loops. The loop and mixer tests work directly on
 * 16-bit samples at a low rate, while the last test runs a whole game. The class belongs to the
 * Statics collection because MusicLibrary.RenderingStarted is static state, so it never runs
 * beside the other tests there.
 */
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
    public void every_loop_lasts_half_a_minute_to_a_minute_and_joins_itself_without_a_jump(string key)
    {
        var score = MusicLibrary.Scores.Single(s => s.Key == key);
        var loop = MusicComposer.RenderLoop(score, Rate);

        Assert.InRange(loop.Length / (double)Rate, 30, 60);
        Assert.Equal((int)Math.Round(score.LoopSeconds * Rate), loop.Length);
        // The join is judged against the loop's own steps between neighbouring samples. In a 30 s
        // loop of 330750 samples the limit is sorted step 330418, so only about 330 steps may be
        // larger than it.
        var steps = new List<int>();
        for (int i = 1; i < loop.Length; i++) steps.Add(Math.Abs(loop[i] - loop[i - 1]));
        steps.Sort();
        int seam = Math.Abs(loop[0] - loop[^1]);
        Assert.True(seam <= steps[(int)(steps.Count * 0.999)], $"the seam jumps by {seam}");
        // A silent loop would pass the seam check with every step at zero, so at least one step
        // must be real.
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
    public void the_mixer_fades_between_loops_in_half_a_second_twelve_decibels_under_the_effects()
    {
        var mixer = new MusicMixer(Rate);
        // Constant samples make the output equal to the gain times 20000, so each fade can be read
        // off a single sample.
        short[] a = Enumerable.Repeat((short)20000, Rate).ToArray();
        short[] b = Enumerable.Repeat((short)-20000, Rate).ToArray();
        // A quarter of a second per buffer: the last sample of the first one is half way through a
        // half-second fade.
        var buffer = new short[Rate / 4];
        float full = 20000 * MathF.Pow(10, MusicMixer.LevelDb / 20);

        mixer.Play("a", a);
        mixer.Fill(buffer);
        Assert.InRange(buffer[^1], full * 0.45f, full * 0.55f);
        mixer.Fill(buffer);
        mixer.Fill(buffer);
        Assert.InRange(buffer[^1], full - 2, full + 2);

        // crossing over: half way both sound at half level, after half a second only the new loop
        mixer.Play("b", b);
        mixer.Fill(buffer);
        // The loops have opposite signs, so equal halves cancel to about zero.
        Assert.InRange(buffer[^1], -full * 0.05f, full * 0.05f);
        mixer.Fill(buffer);
        Assert.InRange(buffer[^1], -full - 2, -full + 2);

        mixer.Play(null, null);
        // The fade out takes two buffers, so the third must be all zeros.
        for (int i = 0; i < 3; i++) mixer.Fill(buffer);
        Assert.False(mixer.IsSounding);
        Assert.All(buffer, s => Assert.Equal(0, s));
    }

    [Fact]
    public void a_run_that_cannot_be_heard_renders_no_music()
    {
        using var host = TestGame.Start(seed: 2);
        host.RunFrames(120);
        Assert.False(MusicLibrary.RenderingStarted);
    }
}
