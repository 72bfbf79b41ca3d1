/*
 * Runs a real but very small tuning and checks its files, then checks which tuning spaces are
 * refused on loading. Tune writes the space file, runs TuneCommand into a folder named after the
 * job count and returns that folder for comparison. The shipped data is hashed before and after,
 * because candidates must change only their own copies. Everything written goes to a temporary
 * folder that is deleted after each test.
 */
using System.Security.Cryptography;
using Lightkeep.Simulation;

namespace Lightkeep.Tools.Tests;

/// <summary>A tiny tuning: candidates played in private copies, the same table whatever the worker count.</summary>
[Collection("Statics")]
public sealed class TuneCommandTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lightkeep-tune").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// The first value sets one number directly. The second is a single factor applied to two
    /// paths, each with its own base: a factor of 1.5 would give 13500 and 33000.
    /// </summary>
    private const string Space = """
        { "values": [
          // a comment, as the shipped data files have them
          { "name": "damage step", "file": "skills.json", "path": "upgrade/key=skill_damage_increase/step", "min": 5, "max": 40, "start": 33 },
          { "name": "late towers", "file": "towers.json", "paths": ["levels/level=8/projectileDamage", "levels/level=9/projectileDamage"],
            "base": [9000, 22000], "min": 0.5, "max": 2, "quantum": 0.5 }
        ] }
        """;

    private static string Shipped => Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>
    /// Paths are sorted first, since the order of a directory listing is not guaranteed and would
    /// change the hash.
    /// </summary>
    private static string Hash(string folder) => Convert.ToHexString(SHA256.HashData(
        Directory.GetFiles(folder).Order().SelectMany(File.ReadAllBytes).ToArray()));

    private string Tune(int jobs)
    {
        string space = Path.Combine(_dir, "space.json");
        File.WriteAllText(space, Space);
        var options = new TuneOptions(space, 3, 7, Path.Combine(_dir, "jobs" + jobs)) { Careers = 1, Runs = 3, ProbeRuns = 1, Jobs = jobs };
        Assert.Equal(0, TuneCommand.Run(options, PlainConsole.Into(new StringWriter())));
        return options.OutDir;
    }

    [Fact]
    public void Candidates_play_in_private_copies_and_give_the_same_table_in_one_process_or_three()
    {
        string before = Hash(Shipped);
        string one = Tune(jobs: 1);
        string three = Tune(jobs: 3);
        Assert.Equal(before, Hash(Shipped));
        var table = File.ReadAllLines(Path.Combine(one, TuneCommand.CandidatesFileName));
        Assert.Equal(table, File.ReadAllLines(Path.Combine(three, TuneCommand.CandidatesFileName)));
        // One header line plus the three candidates.
        Assert.Equal(4, table.Length);
        Assert.StartsWith("id,round,\"damage step\",\"late towers\",score,goals_met,goals,", table[0]);
        // the first candidate is the space's start; the factor moves both tower levels from their base
        Assert.StartsWith("0,0,33,", table[1]);
        // The array counts from 0, so entries 7 and 8 are tower levels 8 and 9. The factor is the
        // fourth column, after id, round and the damage step.
        var first = TuneSpace.ReadData(Path.Combine(one, "candidates", "000", "data", "towers.json"))["levels"]!.AsArray();
        var factor = double.Parse(table[1].Split(',')[3], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal((9000 * factor, 22000 * factor), ((double)first[7]!["projectileDamage"]!, (double)first[8]!["projectileDamage"]!));
        Assert.True(File.Exists(Path.Combine(one, TuneCommand.ChartFileName)));
        Assert.True(File.Exists(Path.Combine(one, TuneCommand.BestFolderName, "skills.json")));
    }

    /// <summary>
    /// Paths are checked against the shipped data: an unknown skill, a text field, a reversed range
    /// and an empty list each stop the load.
    /// </summary>
    [Theory]
    [InlineData("""{ "values": [ { "file": "skills.json", "path": "upgrade/key=skill_luck/step", "min": 1, "max": 2 } ] }""", "skill_luck")]
    [InlineData("""{ "values": [ { "file": "skills.json", "path": "upgrade/key=skill_max_health/title", "min": 1, "max": 2 } ] }""", "not a number")]
    [InlineData("""{ "values": [ { "file": "skills.json", "path": "upgrade/0/step", "min": 3, "max": 2 } ] }""", "min above max")]
    [InlineData("""{ "values": [] }""", "names no values")]
    public void A_space_that_names_no_number_is_refused_with_the_value_at_fault(string space, string named)
    {
        string file = Path.Combine(_dir, "bad.json");
        File.WriteAllText(file, space);
        var e = Assert.Throws<InvalidDataException>(() => TuneSpace.Load(file, Shipped));
        Assert.Contains(named, e.Message);
    }
}
