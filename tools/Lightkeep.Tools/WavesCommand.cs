/*
 * Prints one world's waves as a console table for checking balance by eye. Run asks WaveTable for
 * each wave in turn, turns the values into text cells, and writes the finished table to the
 * console it is given.
 */
using System.Globalization;
using Lightkeep.Waves;
using Spectre.Console;

namespace Lightkeep.Simulation;

/// <summary><c>waves --world W</c>: the wave table of one world, computed by the same function the game plays with.</summary>
public static class WavesCommand
{
    public static int Run(int world, IAnsiConsole console)
    {
        var table = new Table()
            .Border(TableBorder.Rounded)
            .Title($"[bold]World {world.ToString(CultureInfo.InvariantCulture)}[/] — wave table")
            .Caption("secs: the wave's clock; health: each enemy's; a group comes every pace seconds; gold per kill, gems per boss");
        // Cells are matched to columns by position, so this order must stay in step with the
        // values passed to AddRow below.
        table.AddColumn(new TableColumn("Wave").RightAligned());
        table.AddColumn(new TableColumn("Secs").RightAligned());
        table.AddColumn(new TableColumn("Health").RightAligned());
        table.AddColumn(new TableColumn("Group").RightAligned());
        table.AddColumn(new TableColumn("Pace").RightAligned());
        table.AddColumn(new TableColumn("Boss").Centered());
        table.AddColumn(new TableColumn("Gold").RightAligned());
        table.AddColumn(new TableColumn("Gems").RightAligned());
        table.AddColumn(new TableColumn("Enemies"));

        // Waves count from 1, and the last one is included.
        for (int wave = 1; wave <= WaveTable.WavesPerWorld; wave++)
        {
            var v = WaveTable.Compute(world, wave);
            // Pace shows one or two decimals: 2 prints as 2.0 and 1.25 as 1.25. Gems show a dash
            // on waves without a boss, whatever Compute returned for them.
            table.AddRow(
                Number(v.Wave),
                Number(v.Duration),
                Number(v.EnemyHealth),
                Number(v.GroupSize),
                v.TimeBetweenGroups.ToString("0.0#", CultureInfo.InvariantCulture),
                v.IsBoss ? "[red]yes[/]" : "-",
                Number(v.GoldPerKill),
                v.IsBoss ? Number(v.GemsPerBoss) : "-",
                string.Join("+", v.Templates.Select(t => t.ToString().ToLowerInvariant())));
        }
        // Written only once all rows exist, so an exception from Compute leaves no partial table.
        console.Write(table);
        return 0;
    }

    /// <summary>
    /// The invariant culture keeps the output the same under any system locale.
    /// </summary>
    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
