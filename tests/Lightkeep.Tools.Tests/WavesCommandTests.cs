/*
 * Compares the table printed by WavesCommand with the values LevelController publishes for the
 * same world, so the two cannot drift apart unnoticed. Print runs the command once into a string
 * and cuts the table into cells by wave number; the tests then read those rows, loading each
 * compared wave through a WaveFixture.
 */
using System.Globalization;
using Lightkeep.Progression;
using Lightkeep.Simulation;
using Lightkeep.Tests.Waves;
using Lightkeep.Waves;

namespace Lightkeep.Tools.Tests;

/// <summary><c>waves --world 3</c> prints what the level controller plays with.</summary>
[Collection("Statics")]
public sealed class WavesCommandTests
{
    private const int World = 3;

    /// <summary>
    /// Lazy, so the command runs once and the test cases share its rows.
    /// </summary>
    private static readonly Lazy<Dictionary<int, string[]>> Printed = new(Print);

    private static Dictionary<int, string[]> Print()
    {
        var output = new StringWriter();
        var console = PlainConsole.Into(output);
        // Wide enough to keep each table row on one line, which the parsing relies on.
        console.Profile.Width = 200;
        Assert.Equal(0, WavesCommand.Run(World, console));
        // rows read "│ wave │ duration │ health │ group │ pace │ boss │ gold │ gems │ enemies │"
        var rows = new Dictionary<int, string[]>();
        foreach (var line in output.ToString().Split('\n'))
        {
            // Nine columns between borders split into 11 pieces, the first and last empty.
            // Dropping those two puts the wave in cell 0 and the gems in cell 7; headings fail the
            // number test and are skipped.
            var cells = line.Split('│', StringSplitOptions.TrimEntries);
            if (cells.Length < 10 || !int.TryParse(cells[1], out int wave)) continue;
            rows[wave] = cells[1..^1];
        }
        return rows;
    }

    [Fact]
    public void Every_wave_of_the_world_is_printed()
    {
        Assert.Equal(Enumerable.Range(1, WaveTable.WavesPerWorld), Printed.Value.Keys.Order());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(10)]
    public void The_numbers_are_the_level_controllers(int wave)
    {
        var row = Printed.Value[wave];
        var fixture = new WaveFixture(World);
        // The table shows values without a player's extras, so these are zeroed: gold in world 3
        // is then 5 * 3 + 20 = 35.
        ResourceController.ExtraGoldPerEnemy = 0;
        ResourceController.ExtraGemsPerBoss = 0;
        ResourceController.GemsPerBoss = 0;
        fixture.Controller.LoadLevel(wave);

        Assert.Equal(LevelController.WaveDuration, int.Parse(row[1], CultureInfo.InvariantCulture));
        Assert.Equal(LevelController.EnemyHealth, int.Parse(row[2], CultureInfo.InvariantCulture));
        Assert.Equal(LevelController.EnemyCount, int.Parse(row[3], CultureInfo.InvariantCulture));
        Assert.Equal(LevelController.TimeBetweenEnemies, float.Parse(row[4], CultureInfo.InvariantCulture), 3);
        Assert.Equal(LevelController.IsBossWave ? "yes" : "-", row[5]);
        Assert.Equal(ResourceController.GoldPerEnemy, int.Parse(row[6], CultureInfo.InvariantCulture));
        Assert.Equal(LevelController.IsBossWave ? ResourceController.GemsPerBoss.ToString(CultureInfo.InvariantCulture) : "-", row[7]);
    }
}
