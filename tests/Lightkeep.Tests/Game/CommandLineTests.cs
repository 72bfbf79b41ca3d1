/*
 * Checks GameCommandLine.Parse on its own, without starting a process. Parse turns an argument
 * list into a request whose Kind says what to read next: Game holds the options, Error the reason
 * for a refusal, and ShowInformation prints the help.
 */
namespace Lightkeep.Tests.Game;

/// <summary>The game's command line: what it parses to, and what it refuses.</summary>
public sealed class CommandLineTests
{
    [Fact]
    public void The_game_keeps_its_options()
    {
        var request = GameCommandLine.Parse(["--headless", "--frames", "600", "--seed", "4", "--data-dir", "d", "--script", "s.txt", "--autoplay"]);
        Assert.Equal(CommandKind.Game, request.Kind);
        var game = request.Game!;
        Assert.Equal((true, 600L, 4, "d", "s.txt", true, null),
            (game.Headless, game.Frames, game.Seed, game.DataDir, game.ScriptPath, game.Autoplay, game.ScreenshotPath));
        // No arguments at all means an ordinary game.
        Assert.Equal(CommandKind.Game, GameCommandLine.Parse([]).Kind);
    }

    /// <summary>
    /// The smallest and the largest size, both allowed; the separator may be a small or a capital
    /// x.
    /// </summary>
    [Theory]
    [InlineData("180x320", 180, 320)]
    [InlineData("4320X7680", 4320, 7680)]
    public void A_window_size_within_bounds_is_kept(string text, int width, int height) =>
        Assert.Equal((width, height), GameCommandLine.Parse(["--window", text]).Game!.WindowSize);

    [Theory]
    [InlineData("--headless --screenshot x.png", "--screenshot")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames ten", "'ten'")]
    [InlineData("--seed", "--seed")]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--screenshot x.png", "--frames")]
    [InlineData("@options.rsp", "'@options.rsp'")]
    [InlineData("--window 179x320", "180x320 to 4320x7680")]
    [InlineData("--window 4320x7681", "--window 4320x7681")]
    [InlineData("--window 540", "'540'")]
    [InlineData("--window -540x960", "'-540x960'")]
    [InlineData("--headless --window 540x960", "--window")]
    public void Bad_values_are_refused_with_a_message_that_names_them(string line, string named)
    {
        // Rows are split at single spaces, so a value in a row cannot contain one. The second
        // column is what the message must name, which for a lone --screenshot is the missing
        // --frames. The @ argument is refused as it stands, not opened as a response file.
        var request = GameCommandLine.Parse(line.Split(' '));
        Assert.Equal(CommandKind.Refused, request.Kind);
        Assert.Contains(named, request.Error);
        Assert.DoesNotContain('\n', request.Error!);
    }

    [Fact]
    public void Help_is_informational_and_lists_the_options()
    {
        var request = GameCommandLine.Parse(["--help"]);
        Assert.Equal(CommandKind.Informational, request.Kind);
        var output = new StringWriter();
        // The help goes to the writer passed in, and the returned 0 is the exit status of a
        // successful run.
        Assert.Equal(0, request.ShowInformation(output));
        Assert.Contains("--headless", output.ToString());
    }
}
