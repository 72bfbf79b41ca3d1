/*
 * Checks JsonFileStore against real files: what it writes, what it reads back, and how it copes
 * with damage, links, odd file types and failed writes. A typical test puts content at PrefsPath,
 * through a store or as raw bytes, opens a store with Open, then compares values, folder entries
 * and the lines gathered in _diagnostics. Opening a second store on the same folder plays the part
 * of a restart. The first store is usually disposed before that, because disposing saves pending
 * changes. xUnit builds a new instance for every test case, so folder and diagnostics start out
 * empty.
 */
using System.Text;
using Lightkeep.Engine.Storage;

namespace Lightkeep.Tests.Storage;

public sealed class JsonFileStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Shared by the stores a test opens through Open, so a test that reopens must clear it first
    /// if it wants to judge the later store alone.
    /// </summary>
    private readonly List<string> _diagnostics = [];

    public void Dispose() => _folder.Dispose();

    private string PrefsPath => _folder.FileIn(JsonFileStore.FileName);

    private JsonFileStore Open() => new(_folder.Path, _diagnostics.Add);

    /// <summary>
    /// Compares raw bits because == cannot tell -0f from 0f: their bits are 0x80000000 and 0, yet
    /// they compare equal.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(123456.7f)]
    [InlineData(3f)]
    [InlineData(-0f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    [InlineData(1e20f)]
    [InlineData(-1.17549435e-38f)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.NaN)]
    public void Values_survive_a_restart_bit_for_bit(float value)
    {
        // No Flush here: leaving the block disposes the store, and that alone must put the three
        // values on disk before the next one opens.
        using (JsonFileStore store = Open())
        {
            store.SetFloat("f", value);
            store.SetInt("lowest", int.MinValue);
            store.SetInt("highest", int.MaxValue);
        }

        using JsonFileStore reopened = Open();

        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(reopened.GetFloat("f")));
        Assert.Equal(int.MinValue, reopened.GetInt("lowest"));
        Assert.Equal(int.MaxValue, reopened.GetInt("highest"));
        Assert.Equal(3, reopened.Keys.Count);
        Assert.Empty(_diagnostics);
    }

    [Fact]
    public void File_is_indented_json_with_sorted_sections()
    {
        using JsonFileStore store = Open();
        // Keys go in unsorted and with the two types mixed, so the order in the expected text can
        // only come from the writer.
        store.SetInt("current_world_number_v2", 2);
        store.SetFloat("gems", 120f);
        store.SetInt("best_wave", 14);
        store.SetFloat("ratio", 0.1f);
        store.SetFloat("huge", 1e20f);
        store.SetFloat("broken", float.NaN);
        store.Flush();

        // The line break before the closing quotes is not part of a raw string, so the blank line
        // above them is what makes the expected text end in one newline. NaN appears as a quoted
        // word because JSON has no number for it.
        const string expected = """
            {
              "int": {
                "best_wave": 14,
                "current_world_number_v2": 2
              },
              "float": {
                "broken": "NaN",
                "gems": 120.0,
                "huge": 1E+20,
                "ratio": 0.1
              }
            }

            """;
        Assert.Equal(expected, File.ReadAllText(PrefsPath));
    }

    /// <summary>
    /// A whole number gets ".0" so that it reads as a float, as 3 becomes "3.0", while text that
    /// already has a point or an exponent stays as it is, as in "1E-45".
    /// </summary>
    [Theory]
    [InlineData(3f, "3.0")]
    [InlineData(-0f, "-0.0")]
    [InlineData(0.1f, "0.1")]
    [InlineData(123456.7f, "123456.7")]
    [InlineData(float.Epsilon, "1E-45")]
    [InlineData(16777216f, "16777216.0")]
    public void Float_text_is_shortest_and_always_looks_like_a_float(float value, string expected)
    {
        Assert.Equal(expected, PrefsJsonFormat.FormatFloat(value));
    }

    [Fact]
    public void Flush_writes_only_when_something_changed()
    {
        using JsonFileStore store = Open();
        // An untouched store on an empty folder has nothing to save, so Flush must not even create
        // the file.
        store.Flush();
        Assert.Equal(0, store.WriteCount);
        Assert.False(File.Exists(PrefsPath));

        store.SetInt("a", 1);
        store.Flush();
        store.Flush();
        Assert.Equal(1, store.WriteCount);

        // Re-setting a value the store already holds is not a change.
        store.SetInt("a", 1);
        store.Flush();
        Assert.Equal(1, store.WriteCount);

        // Same key and same numeric value, but the type changes from int to float. That moves the
        // key to the other section, so it counts as a change and brings the second write.
        store.SetFloat("a", 1f);
        store.Flush();
        Assert.Equal(2, store.WriteCount);

        byte[] saved = File.ReadAllBytes(PrefsPath);
        using JsonFileStore reopened = Open();
        // Loading must not mark the store as changed, or every start would rewrite the file.
        reopened.Flush();
        Assert.Equal(0, reopened.WriteCount);
        Assert.Equal(saved, File.ReadAllBytes(PrefsPath));
    }

    [Fact]
    public void Delete_all_is_saved_as_an_empty_store()
    {
        using (JsonFileStore store = Open())
        {
            store.SetInt("a", 1);
            store.Flush();
            // The deletion is itself a change, so disposing overwrites the flushed file that still
            // held "a". Otherwise the old value would come back on reopening.
            store.DeleteAll();
        }

        using JsonFileStore reopened = Open();
        Assert.Empty(reopened.Keys);
        Assert.Equal("{\n  \"int\": {},\n  \"float\": {}\n}\n", File.ReadAllText(PrefsPath));
    }

    [Fact]
    public void Leftover_temp_file_from_a_crash_is_ignored_and_removed()
    {
        using (JsonFileStore store = Open())
        {
            store.SetInt("a", 1);
        }

        // The leftover holds 2 where the good file holds 1, so the value read below tells which of
        // the two was loaded. It is also cut short, as a write stopped halfway would be.
        File.WriteAllText(PrefsPath + AtomicFile.TempSuffix, "{ \"int\": { \"a\": 2");

        using JsonFileStore reopened = Open();
        Assert.Equal(1, reopened.GetInt("a"));
        Assert.False(File.Exists(PrefsPath + AtomicFile.TempSuffix));
        Assert.Empty(_diagnostics);
    }

    /// <summary>
    /// Content from which nothing can be kept. Broken syntax costs the whole file, even the
    /// complete "a": 1 in the truncated case. A repeated key loses both its values, within one
    /// section or across the two, since neither can be preferred. 3000000000 is past int.MaxValue,
    /// 2147483647, and is rejected rather than wrapped.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "garbage bytes", [0x00, 0xFF, 0xFE, 0x13, 0x37, 0x80] },
        { "empty file", [] },
        { "truncated", Encoding.UTF8.GetBytes("{\n  \"int\": {\n    \"a\": 1\n  },\n  \"float\": {\n    \"b\": 2.") },
        { "top level array", Encoding.UTF8.GetBytes("[1, 2]") },
        { "section not an object", Encoding.UTF8.GetBytes("{ \"int\": 5 }") },
        { "string in int section", Encoding.UTF8.GetBytes("{ \"int\": { \"a\": \"five\" } }") },
        { "fraction in int section", Encoding.UTF8.GetBytes("{ \"int\": { \"a\": 2.5 } }") },
        { "int beyond 32 bits", Encoding.UTF8.GetBytes("{ \"int\": { \"a\": 3000000000 } }") },
        { "boolean in float section", Encoding.UTF8.GetBytes("{ \"float\": { \"a\": true } }") },
        { "unknown word in float section", Encoding.UTF8.GetBytes("{ \"float\": { \"a\": \"lots\" } }") },
        { "key in both sections", Encoding.UTF8.GetBytes("{ \"int\": { \"a\": 1 }, \"float\": { \"a\": 1.0 } }") },
        { "key twice", Encoding.UTF8.GetBytes("{ \"int\": { \"a\": 1, \"a\": 2 } }") },
        { "unexpected section", Encoding.UTF8.GetBytes("{ \"int\": {}, \"strings\": {} }") },
    };

    /// <summary>
    /// Follows one damaged file through three openings: the first sets it aside and writes a
    /// replacement, the second must load that replacement without complaint, and the third must
    /// find what the second saved. The why text serves only to name the case when an assertion
    /// fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Damaged_file_is_set_aside_and_the_store_starts_empty(string why, byte[] content)
    {
        File.WriteAllBytes(PrefsPath, content);

        using (JsonFileStore store = Open())
        {
            Assert.Empty(store.Keys);
            string backup = Assert.Single(_folder.FilesMatching(JsonFileStore.FileName + ".damaged-*"));
            // The backup must match byte for byte, so that a player's data can still be recovered
            // by hand.
            Assert.Equal(content, File.ReadAllBytes(backup));
            string line = Assert.Single(_diagnostics);
            Assert.Contains(Path.GetFileName(backup), line);
            Assert.StartsWith(StorageDiagnostics.Prefix, line);
            Assert.False(File.Exists(PrefsPath), why);

            // The very next flush replaces the damage with a good file, even before anything is set.
            store.Flush();
            Assert.Equal(1, store.WriteCount);
        }

        // Drops the expected line about the damage, so the empty check at the end covers just the
        // two later openings.
        _diagnostics.Clear();
        using (JsonFileStore reopened = Open())
        {
            Assert.Empty(reopened.Keys);
            reopened.SetInt("a", 9);
        }

        using JsonFileStore third = Open();
        Assert.Equal(9, third.GetInt("a"));
        Assert.Empty(_diagnostics);
        // Still the one backup from the first opening: loading a good file sets nothing aside.
        Assert.Single(_folder.FilesMatching(JsonFileStore.FileName + ".damaged-*"));
    }

    // Each file holds a good "keep" entry next to one bad one.
    public static TheoryData<string, byte[], string> FilesWithOneBadEntry => new()
    {
        { "fraction in int section", Encoding.UTF8.GetBytes("{ \"int\": { \"keep\": 5, \"q\": 2.5 } }"), "\"q\"" },
        { "string in float section", Encoding.UTF8.GetBytes("{ \"int\": { \"keep\": 5 }, \"float\": { \"f\": \"lots\" } }"), "\"f\"" },
        { "key twice", Encoding.UTF8.GetBytes("{ \"int\": { \"keep\": 5, \"d\": 1, \"d\": 2 } }"), "\"d\"" },
        { "unknown section", Encoding.UTF8.GetBytes("{ \"int\": { \"keep\": 5 }, \"strings\": {} }"), "\"strings\"" },
        { "lone surrogate in a key", Encoding.UTF8.GetBytes("{ \"int\": { \"keep\": 5, \"\\ud800\": 1 } }"), "entry 2" },
        { "invalid UTF-8 in a key", [.. Encoding.UTF8.GetBytes("{ \"int\": { \"keep\": 5, \""), 0xC3, 0x28, .. Encoding.UTF8.GetBytes("\": 1 } }")], "entry 2" },
        { "lone surrogate as a float word", Encoding.UTF8.GetBytes("{ \"int\": { \"keep\": 5 }, \"float\": { \"f\": \"\\udc00\" } }"), "\"f\"" },
    };

    /// <summary>
    /// The syntax is whole in these files, so only the bad entry is lost. The named argument is
    /// what the diagnostic must call it: the quoted key or section, or "entry 2" where the key
    /// itself is not valid text and cannot be printed. Entries count from 1, and "keep" comes
    /// first. A key given twice is reported as one bad entry, not two.
    /// </summary>
    [Theory]
    [MemberData(nameof(FilesWithOneBadEntry))]
    public void one_bad_entry_costs_only_itself_and_the_file_is_kept_aside(string why, byte[] content, string named)
    {
        File.WriteAllBytes(PrefsPath, content);

        using JsonFileStore store = Open();

        Assert.Equal(["keep"], store.Keys);
        Assert.Equal(5, store.GetInt("keep"));
        string line = Assert.Single(_diagnostics);
        Assert.Contains("dropped 1 bad entry", line);
        Assert.Contains(named, line);
        string backup = Assert.Single(_folder.FilesMatching(JsonFileStore.FileName + ".damaged-*"));
        Assert.Equal(content, File.ReadAllBytes(backup));
        Assert.Contains(Path.GetFileName(backup), line);
        // Nothing was set since loading, yet this flush must leave a file at PrefsPath, or the
        // kept entry would live on only in the backup.
        store.Flush();
        Assert.True(File.Exists(PrefsPath), why);
    }

    [Fact]
    public void A_linked_save_is_written_through_to_the_file_it_points_at()
    {
        string synced = Directory.CreateDirectory(_folder.FileIn("synced")).FullName;
        File.WriteAllText(Path.Combine(synced, "prefs.json"), "{ \"int\": { \"a\": 7 } }");
        // The target is relative, so it is resolved from the folder that holds the link, not from
        // the working directory.
        File.CreateSymbolicLink(PrefsPath, Path.Combine("synced", "prefs.json"));

        using (JsonFileStore store = Open())
        {
            Assert.Equal(7, store.GetInt("a"));
            store.SetInt("a", 8);
            store.Flush();
        }

        // Renaming a new file over PrefsPath would replace the link with a regular file and leave
        // the synced copy stale. The link must survive with its relative target unchanged.
        Assert.Equal(Path.Combine("synced", "prefs.json"), new FileInfo(PrefsPath).LinkTarget);
        using JsonFileStore reopened = Open();
        Assert.Equal(8, reopened.GetInt("a"));
        Assert.Empty(_diagnostics);
        // Only prefs.json may remain here: a temp file used for the write must not be left beside
        // the target.
        Assert.Single(Directory.GetFiles(synced));
    }

    public static TheoryData<string> NotARegularFile => ["folder", "fifo", "link to /dev/zero", "oversized"];

    /// <summary>
    /// These entries would hang or swamp a plain read: opening a fifo waits for a writer, and
    /// /dev/zero has no end. The store must treat them as damage without reading them through.
    /// </summary>
    [Theory]
    [MemberData(nameof(NotARegularFile))]
    public void only_a_regular_file_of_sane_size_is_read(string kind)
    {
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(PrefsPath);
                break;
            case "fifo":
                // Runs the system's mkfifo, so this case needs a Unix-like machine with that
                // command on the path.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", PrefsPath))
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(PrefsPath, "/dev/zero");
                break;
            default:
                // The key alone is MaxFileBytes characters long, so quotes and braces push the
                // file over the limit. It is otherwise valid JSON, which leaves size as the only
                // ground for refusing it.
                File.WriteAllText(PrefsPath, "{ \"int\": { \"" + new string('k', JsonFileStore.MaxFileBytes) + "\": 1 } }");
                break;
        }

        using JsonFileStore store = Open();

        Assert.Empty(store.Keys);
        string line = Assert.Single(_diagnostics);
        Assert.Contains("was damaged", line);
        // Whatever stood there is renamed aside, a folder too, and saving goes to a fresh file.
        string aside = Assert.Single(_folder.FilesMatching(JsonFileStore.FileName + ".damaged-*"));
        Assert.Contains(Path.GetFileName(aside), line);
        // A folder must still be a folder under its new name, which shows it was moved and not
        // replaced. For the other kinds this expects false.
        Assert.Equal(kind == "folder", Directory.Exists(aside));
        store.Flush();
        Assert.True(File.Exists(PrefsPath));
    }

    public static TheoryData<string, byte[]> HandEditedFiles => new()
    {
        { "float section missing", Encoding.UTF8.GetBytes("{\"int\":{\"a\":7}}") },
        { "trailing commas", Encoding.UTF8.GetBytes("{\"float\":{\"x\":1.5},\"int\":{\"a\":7,},}") },
        { "comments", Encoding.UTF8.GetBytes("// edited by hand\n{\"int\":{\"a\":7 /* was 3 */}}") },
        { "byte order mark", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"int\":{\"a\":7}}")] },
        { "whole number in float section", Encoding.UTF8.GetBytes("{\"float\":{\"a\":7}}") },
    };

    /// <summary>
    /// Departures from the store's own layout that a text editor easily brings in. They must load
    /// without a diagnostic, unlike the damaged files above.
    /// </summary>
    [Theory]
    [MemberData(nameof(HandEditedFiles))]
    public void Hand_edited_files_still_load(string why, byte[] content)
    {
        File.WriteAllBytes(PrefsPath, content);

        using JsonFileStore store = Open();

        Assert.True(store.HasKey("a"), why);
        // In the last case "a" sits in the float section, so GetInt also has to turn a stored
        // float 7 into 7.
        Assert.Equal(7, store.GetInt("a"));
        Assert.Empty(_diagnostics);
    }

    [Fact]
    public void Failed_write_is_reported_once_and_retried_with_values_kept()
    {
        using JsonFileStore store = Open();
        // A folder where the file should go makes every rename fail, even for root.
        string blocker = PrefsPath;
        // Must come after Open: a folder already there when a store opens is moved aside as
        // damage, and the writes would then succeed.
        Directory.CreateDirectory(blocker);

        store.SetInt("a", 1);
        store.Flush();
        store.SetInt("b", 2);
        store.Flush();

        // WriteCount counts successful writes only. Two flushes have failed by now, and the second
        // must not add another diagnostic line.
        Assert.Equal(0, store.WriteCount);
        Assert.Contains("could not save", Assert.Single(_diagnostics));
        Assert.Equal(1, store.GetInt("a"));
        Assert.False(File.Exists(PrefsPath));

        Directory.Delete(blocker);
        // Nothing was set since the last failure, so this write happens only because a failed save
        // leaves the changes pending.
        store.Flush();
        Assert.Equal(1, store.WriteCount);

        using JsonFileStore reopened = Open();
        Assert.Equal(1, reopened.GetInt("a"));
        Assert.Equal(2, reopened.GetInt("b"));
    }

    /// <summary>
    /// The name carries the time to the second, so two backups in one second would clash. Passing
    /// the same moment twice forces that: the second gets "-2" and the first keeps its content.
    /// </summary>
    [Fact]
    public void Backup_names_never_collide()
    {
        var moment = new DateTime(2024, 1, 2, 3, 4, 5);
        File.WriteAllText(PrefsPath, "first");
        string first = DamagedFileBackup.MoveAside(PrefsPath, moment);
        File.WriteAllText(PrefsPath, "second");
        string second = DamagedFileBackup.MoveAside(PrefsPath, moment);

        Assert.Equal(PrefsPath + ".damaged-20240102-030405", first);
        Assert.Equal(PrefsPath + ".damaged-20240102-030405-2", second);
        Assert.Equal("first", File.ReadAllText(first));
        Assert.Equal("second", File.ReadAllText(second));
    }
}
