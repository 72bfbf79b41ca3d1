using System.Text.Json;

namespace Lightkeep.Tests.Game;

/// <summary>The executable's runtime settings keep its young garbage from piling up over a long stay.</summary>
public sealed class ManagedHeapTests
{
    [Fact]
    public void The_game_collects_its_young_garbage_after_at_most_a_megabyte()
    {
        // the settings the runtime reads when the game starts, built beside the game
        string path = Path.Combine(AppContext.BaseDirectory, "Lightkeep.runtimeconfig.json");
        using var config = JsonDocument.Parse(File.ReadAllText(path));
        var options = config.RootElement.GetProperty("runtimeOptions").GetProperty("configProperties");

        Assert.True(options.TryGetProperty("System.GC.Gen0MaxBudget", out var budget), "no young-generation budget is set");
        // without it the budget follows the processor's cache: tens of megabytes, reached only after half an hour
        Assert.InRange(budget.GetInt64(), 256 * 1024, 1024 * 1024);
    }
}
