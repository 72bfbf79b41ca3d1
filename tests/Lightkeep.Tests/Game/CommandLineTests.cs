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
        Assert.Equal(CommandKind.Game, GameCommandLine.Parse([]).Kind);
    }

    [Theory]
    [InlineData("--headless --screenshot x.png", "--screenshot")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames ten", "'ten'")]
    [InlineData("--seed", "--seed")]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--screenshot x.png", "--frames")]
    [InlineData("@options.rsp", "'@options.rsp'")]
    public void Bad_values_are_refused_with_a_message_that_names_them(string line, string named)
    {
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
        Assert.Equal(0, request.ShowInformation(output));
        Assert.Contains("--headless", output.ToString());
    }
}
