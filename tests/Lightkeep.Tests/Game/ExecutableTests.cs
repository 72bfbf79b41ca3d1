using System.Diagnostics;
using Lightkeep.Core;
using Lightkeep.Engine.Storage;
using Lightkeep.Player;

namespace Lightkeep.Tests.Game;

/// <summary>Runs the real executable: headless, and in a window under Xvfb.</summary>
public sealed class ExecutableTests
{
    /// <summary>The wrapper that runs the game as the unprivileged user 65534, so a file may be another user's.</summary>
    private const string AsAnotherUser = "setpriv";

    private static bool IsRoot => Environment.UserName == "root";

    /// <summary>Whether this machine lets the tests make a mount namespace of their own (root, and a container that allows it).</summary>
    private static readonly Lazy<bool> CanMount = new(() =>
    {
        if (!IsRoot || !File.Exists("/usr/bin/unshare")) return false;
        using var probe = Process.Start(new ProcessStartInfo("/usr/bin/unshare", ["-m", "true"]) { RedirectStandardError = true, UseShellExecute = false })!;
        probe.WaitForExit(10_000);
        return probe.HasExited && probe.ExitCode == 0;
    });

    /// <summary>
    /// The game is expected beside the test assembly, so it has to be built into the same output
    /// folder.
    /// </summary>
    private static string GameDll => Path.Combine(AppContext.BaseDirectory, "Lightkeep.dll");

    /// <summary>
    /// The default virtual screen is 1280 × 1024, tall enough for the 960 and 1000 pixel high
    /// windows used below. The server arguments have no effect without a wrapper.
    /// </summary>
    private static (int Code, string Out, string Err) Run(string? wrapper, params string[] args) =>
        Run(wrapper, ["-screen 0 1280x1024x24"], args);

    private static (int Code, string Out, string Err) Run(string? wrapper, string[] serverArgs, params string[] args) =>
        Run(wrapper, serverArgs, true, args);

    private static (int Code, string Out, string Err) Run(string? wrapper, string[] serverArgs, bool keepDisplay, string[] args,
        int timeoutSeconds = 120, string? dataHome = null)
    {
        var psi = new ProcessStartInfo(wrapper ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // lines meant for lightkeep.log in the default data folder must not land in the developer's own
        psi.Environment["XDG_DATA_HOME"] = dataHome ?? Path.Combine(Path.GetTempPath(), "lightkeep-tests-data-home");
        if (!keepDisplay)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        if (wrapper == AsAnotherUser)
        {
            foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "dotnet" }) psi.ArgumentList.Add(a);
        }
        else if (wrapper != null)
        {
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add(string.Join(' ', serverArgs));
            psi.ArgumentList.Add("dotnet");
        }
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Finish(psi, timeoutSeconds);
    }

    /// <summary>Starts the game, reads both its streams to the end and waits for it; a hang fails by its time-out.</summary>
    private static (int Code, string Out, string Err) Finish(ProcessStartInfo psi, int timeoutSeconds)
    {
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000)) { p.Kill(true); throw new TimeoutException($"the game did not exit within {timeoutSeconds} s"); }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void Headless_run_exits_cleanly_and_the_game_scene_saves_the_world_number()
    {
        var dir = Directory.CreateTempSubdirectory("lightkeep-exe").FullName;
        try
        {
            // press START on the menu at frame 30, then run on in the game scene
            var script = Path.Combine(dir, "start.txt");
            File.WriteAllText(script, "# open the game scene\n30 click 540 1480\n");
            // Clicks are in virtual 1080 × 1920 coordinates, so this one lands on START with no
            // window open.
            var (code, _, err) = Run(null, "--headless", "--frames", "600", "--seed", "1", "--data-dir", dir, "--script", script);
            Assert.True(code == 0, err);
            using var store = new JsonFileStore(dir, _ => { });
            // The game scene writes the world number when it opens, so a stored 1 shows that the
            // click took effect and that the save reached the disk.
            Assert.Equal(1, store.GetInt(ConstKeys.CURRENT_WORLD_NUMBER));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_second_game_on_a_folder_in_use_names_it_and_exits_5_and_a_killed_owner_frees_it()
    {
        var dir = Directory.CreateTempSubdirectory("lightkeep-owner").FullName;
        // Run waits for the exit, but this first game has to stay alive beside the second, so it
        // is started here. A billion frames keep it busy until it is killed.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { GameDll, "--headless", "--autoplay", "--seed", "1", "--frames", "1000000000", "--data-dir", dir })
            psi.ArgumentList.Add(a);
        using var first = Process.Start(psi)!;
        try
        {
            // the first game owns the folder once its save exists
            var prefs = Path.Combine(dir, JsonFileStore.FileName);
            // Looks every 50 ms for up to a minute, and stops early if the first game exits, so
            // that a failed start is reported at once.
            var waited = Stopwatch.StartNew();
            while (!File.Exists(prefs) && !first.HasExited && waited.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(50);
            Assert.True(File.Exists(prefs), "the first game never saved");

            var (code, _, err) = Run(null, "--headless", "--frames", "5", "--data-dir", dir);
            Assert.Equal(5, code);
            // The refusal is a single line that names the folder, not a stack trace.
            Assert.Contains(dir, Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries)));

            first.Kill();
            // Kill only asks for the end. Without this wait the next game could start while the
            // first still holds the folder.
            first.WaitForExit();
            var (after, _, afterErr) = Run(null, "--headless", "--frames", "5", "--data-dir", dir);
            Assert.True(after == 0, afterErr);
        }
        finally
        {
            // If an assertion above failed, the first game is still running and would go on using
            // the folder about to be deleted.
            if (!first.HasExited) first.Kill();
            Directory.Delete(dir, true);
        }
    }

    // The damaged-save corpus: each kind of damage a player's prefs.json can take, what the game does with it.
    [Theory]
    [InlineData("good", true, true)]
    [InlineData("lone surrogate in a key", true, true)]
    [InlineData("invalid UTF-8 in a key", true, true)]
    [InlineData("quest counter 2.5", true, true)]
    [InlineData("gems NaN", true, false)]
    [InlineData("gems -100", true, false)]
    [InlineData("world 0", false, true)]
    [InlineData("world 2^31", false, true)]
    [InlineData("truncated", false, false)]
    [InlineData("garbage bytes", false, false)]
    [InlineData("a pipe", false, false)]
    [InlineData("a link to /dev/zero", false, false)]
    public void Damaged_save_corpus_never_crashes_keeps_the_file_aside_and_keeps_what_is_good(string kind, bool worldSurvives, bool gemsSurvive)
    {
        var dir = Directory.CreateTempSubdirectory("lightkeep-corpus").FullName;
        try
        {
            var prefs = Path.Combine(dir, JsonFileStore.FileName);
            // The world number 3 and the 50 gems are the values looked for after the run; a row's
            // two flags say which of them must come through.
            string ints = "\"current_world_number_v2\": 3, \"quest_kill_enemies_goal_value\": 100";
            string floats = "\"gems\": 50.0";
            byte[] Save(string i, string f) => System.Text.Encoding.UTF8.GetBytes($"{{ \"int\": {{ {i} }}, \"float\": {{ {f} }} }}");
            // The é is stored as C3 A9; turning A9 into 28 leaves C3 without its second byte,
            // which is invalid UTF-8. 2147483648 is one more than an int can hold. Cutting at 30
            // bytes ends inside the first key, so no value is left to save. The two special files
            // need no content and fall to the empty default.
            byte[] content = kind switch
            {
                "good" => Save(ints, floats),
                "lone surrogate in a key" => Save(ints + ", \"\\ud800\": 1", floats),
                "invalid UTF-8 in a key" => [.. Save(ints + ", \"\u00e9\": 1", floats).Select(b => b == 0xA9 ? (byte)0x28 : b)],
                "quest counter 2.5" => Save(ints + ", \"quest_kill_bosses_current_value\": 2.5", floats),
                "gems NaN" => Save(ints, "\"gems\": \"NaN\""),
                "gems -100" => Save(ints, "\"gems\": -100.0"),
                "world 0" => Save(ints.Replace(": 3", ": 0"), floats),
                "world 2^31" => Save(ints.Replace(": 3", ": 2147483648"), floats),
                "truncated" => Save(ints, floats)[..30],
                "garbage bytes" => [0x00, 0xFF, 0xFE, 0x13, 0x37, 0x80],
                _ => [],
            };
            // Reading a pipe with no writer waits forever, and /dev/zero never ends. A game that
            // simply read the file would hang here and run into the time limit in Run.
            if (kind == "a pipe") Process.Start("mkfifo", prefs).WaitForExit();
            else if (kind == "a link to /dev/zero") File.CreateSymbolicLink(prefs, "/dev/zero");
            else File.WriteAllBytes(prefs, content);

            var (code, _, err) = Run(null, "--headless", "--frames", "5", "--seed", "1", "--data-dir", dir);

            Assert.True(code == 0, err);
            var aside = Directory.GetFileSystemEntries(dir, JsonFileStore.FileName + ".damaged-*");
            if (kind == "good")
            {
                // A good save must cause neither a backup nor a message; the rows below check that
                // damage causes exactly one of each.
                Assert.Empty(aside);
                Assert.Equal("", err);
            }
            else
            {
                Assert.Single(aside);
                Assert.Contains(Path.GetFileName(aside[0]), Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
            }
            using var store = new JsonFileStore(dir, _ => { });
            // Damage is contained: one bad entry costs only itself, so bad gems leave the world at
            // 3 and a bad world leaves the gems at 50. Where the text cannot be read at all, both
            // are gone.
            Assert.Equal(worldSurvives, store.GetInt(ConstKeys.CURRENT_WORLD_NUMBER) == 3);
            Assert.Equal(gemsSurvive, store.GetFloat(ConstKeys.GEMS) == 50f);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Hostile entries in the data folder, one row each: what is put there ("fifo NAME", "link NAME TARGET",
    /// "folder NAME", "text NAME CONTENT", "foreign NAME" for a file of root's the player may not open, "read-only"
    /// for the folder; several joined by " ; "; {bad} in a text is a byte that is not UTF-8), the options ({dir} is
    /// the folder; without --data-dir it is the default one), the exit status, the one line standard error must
    /// show (none when empty), and what survives: a save holding 50 gems is still there and every entry put there
    /// is still there or kept aside as NAME.damaged-…, nothing deleted. A pipe that hangs the game fails the row by
    /// its time-out. The rows with another user's files run the game as user 65534 and need root to set them up.
    /// </summary>
    [Theory]
    [InlineData("fifo ads.json", "--frames 5", 0, "ads.json")]
    [InlineData("link ads.json /dev/zero", "--frames 5", 0, "ads.json")]
    [InlineData("link ads.json /dev/urandom", "--frames 5", 0, "ads.json")]
    [InlineData("link ads.json /dev/full", "--frames 5", 0, "ads.json")]
    [InlineData("text ads.json {\"day\": \"2027-01-04\", \"shownToday\": \"2\", \"cooldownLeftSeconds\": 0}", "--frames 5", 0, "\"shownToday\" is not a count")]
    [InlineData("text ads.json {\"day\": \"2027-01-04\", \"shownToday\": null, \"cooldownLeftSeconds\": {}}", "--frames 5", 0, "\"cooldownLeftSeconds\" is not")]
    [InlineData("text ads.json {\"day\": \"2027-01-0{bad}\", \"shownToday\": 1, \"cooldownLeftSeconds\": 0}", "--frames 5", 0, "\"day\" is not a date")]
    [InlineData("text ads.json \uFEFF{\"day\": \"2027-01-04\", \"shownToday\": 1, \"cooldownLeftSeconds\": 0}", "--frames 5", 0, "")]
    [InlineData("fifo analytics.jsonl", "--autoplay --frames 600", 0, "could not write the event log")]
    [InlineData("fifo lightkeep.log ; text settings.json {\"mute\": 3}", "--frames 5", 0, "mute is not true or false")]
    [InlineData("text settings.json {\"mute\": true, \"mute\": false}", "--frames 5", 0, "mute appears more than once")]
    [InlineData("folder prefs.json", "--frames 5", 0, "kept the file as prefs.json.damaged-")]
    [InlineData("text script.txt \uFEFF30 click 540 1480", "--frames 40 --script {dir}/script.txt", 0, "")]
    [InlineData("folder lightkeep.lock", "--frames 5", 0, "was a folder, not a lock file; kept it as lightkeep.lock.damaged-")]
    [InlineData("link lightkeep.lock /nonexistent/lightkeep.lock", "--frames 5", 0, "was a link to nothing, not a lock file; kept it as")]
    [InlineData("fifo lightkeep.lock", "--frames 5", 0, "was a pipe, a socket or a device, not a lock file; kept it as")]
    [InlineData("foreign lightkeep.lock", "--frames 5", 5, "lightkeep.lock there cannot be opened")]
    [InlineData("text lightkeep.lock old ; read-only", "--frames 5", 2, "cannot use the data folder")]
    [InlineData("text lightkeep.lock old ; text settings.json {} ; text ads.json {} ; read-only", "--frames 5 --default-folder", 0, "is read-only: playing on without saving")]
    public void Hostile_data_folder_entries_never_hang_or_crash_and_lose_nothing(string setup, string options, int status, string expected)
    {
        bool otherUser = setup.Contains("foreign") || setup.Contains("read-only");
        Assert.SkipWhen(otherUser && !IsRoot, "another user's files can be made only by root");
        var home = Directory.CreateTempSubdirectory("lightkeep-hostile").FullName;
        bool defaultFolder = options.Contains("--default-folder");
        var dir = defaultFolder ? Path.Combine(home, "lightkeep") : home;
        try
        {
            Directory.CreateDirectory(dir);
            var prefs = Path.Combine(dir, JsonFileStore.FileName);
            File.WriteAllText(prefs, "{ \"int\": {}, \"float\": { \"gems\": 50.0 } }");
            var names = new List<string>();
            foreach (var step in setup.Split(" ; "))
            {
                var words = step.Split(' ', 3);
                if (words[0] == "read-only") continue;
                var path = Path.Combine(dir, words[1]);
                names.Add(words[1]);
                if (File.Exists(path)) File.Delete(path);
                switch (words[0])
                {
                    case "fifo": Process.Start("mkfifo", path).WaitForExit(); break;
                    case "link": File.CreateSymbolicLink(path, words[2]); break;
                    case "foreign":
                        File.WriteAllText(path, "");
                        Process.Start("chmod", ["600", path]).WaitForExit();
                        break;
                    case "folder":
                        Directory.CreateDirectory(path);
                        File.WriteAllText(Path.Combine(path, "kept.txt"), "mine");
                        break;
                    default:
                        var bytes = System.Text.Encoding.UTF8.GetBytes(words[2].Replace("{bad}", "\u00e9"));
                        File.WriteAllBytes(path, [.. bytes.Select(b => b == 0xA9 ? (byte)0x28 : b)]);
                        break;
                }
            }
            if (otherUser)
            {
                // the player (65534) owns the folder and the files in it, except a foreign one, which stays root's
                Process.Start("chown", ["-R", "65534:65534", home]).WaitForExit();
                if (setup.Contains("foreign")) Process.Start("chown", ["0:0", Path.Combine(dir, DataFolderLock.FileName)]).WaitForExit();
                if (setup.Contains("read-only")) Process.Start("chmod", ["555", dir]).WaitForExit();
            }

            string[] args = ["--headless", "--seed", "1", .. defaultFolder ? [] : new[] { "--data-dir", dir },
                .. options.Replace(" --default-folder", "").Replace("{dir}", dir).Split(' ')];
            var (code, _, err) = Run(otherUser ? AsAnotherUser : null, [], true, args, timeoutSeconds: 60, dataHome: home);

            Assert.True(code == status, $"exit status {code}, standard error: {err}");
            var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (expected == "") Assert.Empty(lines);
            else Assert.Contains(expected, Assert.Single(lines));
            foreach (var name in names)
            {
                var path = Path.Combine(dir, name);
                var aside = Directory.GetFileSystemEntries(dir, name + ".damaged-*");
                Assert.True(Path.Exists(path) || File.ResolveLinkTarget(path, false) != null || aside.Length == 1, $"{name} is gone");
                if (setup.StartsWith($"folder {name}", StringComparison.Ordinal))
                    Assert.Equal("mine", File.ReadAllText(Path.Combine(Assert.Single(aside), "kept.txt")));
            }
            Assert.True(File.Exists(prefs), "progress has no prefs.json to be saved to");
            using var store = new JsonFileStore(dir, _ => { });
            Assert.Equal(setup == "folder prefs.json" ? 0f : 50f, store.GetFloat(ConstKeys.GEMS));
        }
        finally
        {
            Process.Start("chmod", ["-R", "u+rwx", home]).WaitForExit();
            Directory.Delete(home, true);
        }
    }

    /// <summary>
    /// Long enough to show that a message shortens what it quotes: its rows expect the length,
    /// "(100000 characters)", in place of the text.
    /// </summary>
    private static readonly string LongToken = new('9', 100_000);

    /// <summary>
    /// Every option the game refuses, one row each: the exit status and one short line on standard error that
    /// says what is wrong. {dir} is a fresh folder, {file} a plain file in it, {fifo} a named pipe in it, {big} a
    /// file of 1 MiB and a byte in it, {long} a 100,000-character token. A pipe that hangs the game fails by time-out.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--frames ten", "'ten'")]
    [InlineData("--frames 0", "--frames needs a positive whole number")]
    [InlineData("--seed", "--seed")]
    [InlineData("--headless --screenshot x.png", "cannot be used with --headless")]
    [InlineData("--screenshot x.png", "--screenshot needs --frames")]
    [InlineData("--frames {long}", "(100000 characters)")]
    [InlineData("{long}", "Unrecognized")]
    [InlineData("[suggest]", "Unrecognized command or argument '[suggest]'")]
    [InlineData("[suggest:3] --headless --frames 5", "Unrecognized command or argument '[suggest:3]'")]
    [InlineData("@{dir}", "Unrecognized command or argument '@")]
    [InlineData("@/nonexistent/options.rsp", "Unrecognized command or argument '@")]
    [InlineData("--headless --frames 5 --data-dir {file}", "cannot use the data folder")]
    [InlineData("--headless --frames 5 --data-dir {file}/saves", "cannot use the data folder")]
    [InlineData("--headless --frames 5 --script /nonexistent/script.txt", "cannot read the script")]
    [InlineData("--headless --frames 5 --script {dir}", "is a folder")]
    [InlineData("--headless --frames 5 --script /dev/zero", "cannot be a script: it is a pipe, a socket or a device")]
    [InlineData("--headless --frames 5 --script {fifo}", "cannot be a script: it is a pipe, a socket or a device")]
    [InlineData("--headless --frames 5 --script {big}", "too big for a script")]
    public void Bad_command_lines_are_refused_with_one_line(string line, string expected)
    {
        var dir = Directory.CreateTempSubdirectory("lightkeep-exe").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "file"), "");
            File.WriteAllText(Path.Combine(dir, "big"), new string('#', InputScript.MaxFileBytes + 1));
            Process.Start("mkfifo", Path.Combine(dir, "fifo")).WaitForExit();
            var args = line.Split(' ').Select(a => a.Replace("{dir}", dir).Replace("{long}", LongToken)
                .Replace("{file}", Path.Combine(dir, "file")).Replace("{fifo}", Path.Combine(dir, "fifo")).Replace("{big}", Path.Combine(dir, "big")));
            var (code, _, err) = Run(null, [], true, [.. args], timeoutSeconds: 60);
            AssertRefused(code, err, expected);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>Every script line the game refuses, one row each, as line 2 of a script: named by its number.</summary>
    [Theory]
    [InlineData("20 wiggle 3 4", "unknown action 'wiggle'")]
    [InlineData("20 click 1", "'click' takes 2 argument(s), got 1")]
    [InlineData("0 click 1 2", "frame number")]
    [InlineData("99999999999 click 1 2", "frame number")]
    [InlineData("20 key Esc", "no key is called 'Esc'")]
    [InlineData("20 key escape", "no key is called 'escape'")]
    [InlineData("20 click 1081 5", "x at position 3 must be from 0 to 1080")]
    [InlineData("20 click -1 5", "x at position 3 must be from 0 to 1080")]
    [InlineData("20 click 5 1921", "y at position 4 must be from 0 to 1920")]
    [InlineData("20 drag 5 5 5 5000 10", "y at position 6")]
    [InlineData("20 click NaN 5", "finite number at position 3")]
    [InlineData("20 click 5 Infinity", "finite number at position 4")]
    [InlineData("20 click 1e39 5", "finite number at position 3")]
    [InlineData("20 drag 1 1 5 5 2000000000", "drag FRAMES must be a whole number from 1 to 3600")]
    [InlineData("20 drag 1 1 5 5 0", "drag FRAMES")]
    [InlineData("20 drag 1 1 5 5 2.5", "drag FRAMES")]
    [InlineData("500 screenshot late.png", "the screenshot at frame 500 comes after the last frame (100")]
    [InlineData("20 {long} 1 2", "(100000 characters)")]
    [InlineData("20\0 click 1 2", "control character U+0000")]
    [InlineData("20 click 5\0 5", "control character U+0000")]
    public void Bad_script_lines_are_refused_with_their_number(string bad, string expected)
    {
        var dir = Directory.CreateTempSubdirectory("lightkeep-exe").FullName;
        try
        {
            // The limits are inclusive, so x = 1081 is the first refused value on the right. 1e39
            // is beyond the largest float, about 3.4e38, and is refused as not finite, like NaN
            // and Infinity.
            var script = Path.Combine(dir, "script.txt");
            // The bad line stands between two good ones, and the first of them ends in a comment,
            // so the reported number 2 must count lines of the file.
            File.WriteAllText(script, $"10 click 540 1480  # fine\n{bad.Replace("{long}", LongToken)}\n30 key Escape\n");
            // no --headless: a script with screenshots is checked against --frames before any window opens
            var (code, _, err) = Run(null, "--frames", "100", "--data-dir", dir, "--script", script);
            AssertRefused(code, err, $"{script} line 2: ");
            Assert.Contains(expected, err);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The common form of a refusal: status 2 and one line that starts with the program's name and
    /// holds the expected words. The 400-character limit is what a message quoting a
    /// 100,000-character token in full would break.
    /// </summary>
    private static void AssertRefused(int code, string err, string expected)
    {
        Assert.True(code == 2, $"exit status {code}, standard error: {err}");
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("lightkeep: ", line);
        Assert.Contains(expected, line);
        Assert.True(line.Length < 400, $"a {line.Length}-character line");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_game_s_own_log_lines_go_to_lightkeep_log_and_to_standard_output_only_when_verbose(bool verbose)
    {
        var dir = Directory.CreateTempSubdirectory("lightkeep-verbose").FullName;
        try
        {
            string[] args = ["--headless", "--frames", "30", "--data-dir", dir];
            var (code, stdout, err) = Run(null, verbose ? [.. args, "--verbose"] : args);
            Assert.True(code == 0, err);
            Assert.Equal(verbose ? "Initialization Finished" + Environment.NewLine : "", stdout);
            Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\dZ Initialization Finished$",
                Assert.Single(File.ReadAllLines(Path.Combine(dir, LaunchLog.FileName))));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Started_away_from_a_terminal_the_game_also_writes_why_it_stopped_to_lightkeep_log()
    {
        var dir = Directory.CreateTempSubdirectory("lightkeep-log").FullName;
        try
        {
            // standard error is a pipe here, as it is for a game started from a desktop menu
            var (code, _, err) = Run(null, [], false, ["--frames", "5", "--data-dir", dir]);
            // With the display variables removed the game stops with status 4, which gives it a
            // reason to log.
            Assert.Equal(4, code);
            var logged = Assert.Single(File.ReadAllLines(Path.Combine(dir, LaunchLog.FileName)));
            // The log line is a UTC time followed by the same text as on standard error. Trim
            // takes off the line end, which ReadAllLines has already removed from the logged copy.
            Assert.EndsWith(err.Trim(), logged);
            Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\dZ lightkeep: no display", logged);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>The Windows build is a windowed program: its PE header names the GUI subsystem, so no console opens.</summary>
    [Fact]
    public async Task The_windows_executable_is_a_windowed_program()
    {
        var dir = Directory.CreateTempSubdirectory("lightkeep-win").FullName;
        try
        {
            var project = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../src/Lightkeep/Lightkeep.csproj"));
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { "build", project, "-r", "win-x64", "--no-self-contained", "-nologo", "-v", "q",
                         "-p:AppendRuntimeIdentifierToOutputPath=true", "-o", dir })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
            var err = await p.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
            Assert.True(p.WaitForExit(300_000) && p.ExitCode == 0, await output + err);

            var exe = await File.ReadAllBytesAsync(Path.Combine(dir, "Lightkeep.exe"), TestContext.Current.CancellationToken);
            int pe = BitConverter.ToInt32(exe, 0x3C);
            Assert.Equal("PE\0\0", System.Text.Encoding.ASCII.GetString(exe, pe, 4));
            // the optional header follows the 4-byte signature and the 20-byte file header; Subsystem is at 68 in it
            const ushort WindowsGui = 2;
            Assert.Equal(WindowsGui, BitConverter.ToUInt16(exe, pe + 4 + 20 + 68));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>Without a usable display the game names why in one line and exits 4, not 139 (a segmentation fault).</summary>
    [Theory]
    [InlineData(false, "lightkeep: no display")]
    [InlineData(true, "GLX")]
    public void Without_a_usable_display_the_game_says_why_in_one_line_and_exits_4(bool xvfbWithoutGlx, string expected)
    {
        if (xvfbWithoutGlx) Assert.SkipUnless(File.Exists("/usr/bin/xvfb-run"), "Xvfb is not available");
        // a folder of its own: the default one may be held by another game running on this machine
        var dir = Directory.CreateTempSubdirectory("lightkeep-nodisplay").FullName;
        try
        {
            string[] args = ["--frames", "5", "--data-dir", dir];
            var (code, _, err) = xvfbWithoutGlx
                ? Run("xvfb-run", ["-screen 0 1280x1024x24 -extension GLX"], args)
                : Run(null, [], false, args);
            Assert.Equal(4, code);
            var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("lightkeep: ", line);
            Assert.Contains(expected, line);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_window_shows_the_menu_with_its_start_button()
    {
        bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        bool hasXvfb = File.Exists("/usr/bin/xvfb-run");
        Assert.SkipWhen(!hasDisplay && !hasXvfb, "neither a display nor Xvfb is available");
        var dir = Directory.CreateTempSubdirectory("lightkeep-window").FullName;
        try
        {
            var shot = Path.Combine(dir, "menu.png");
            var (code, _, err) = Run(hasXvfb ? "xvfb-run" : null, "--frames", "30", "--seed", "1", "--data-dir", dir, "--screenshot", shot);
            Assert.True(code == 0, err);
            var png = PngImage.Load(shot);
            Assert.Equal((540, 960), (png.Width, png.Height));
            // the START button sits at virtual (540, 1480): half that in a 540 × 960 window; sample its orange body
            var body = png[270 - 100, 740 + 30];
            Assert.True(body.R > 230 && body.G is > 140 and < 215 && body.B < 110, $"button body {body.ToHex()}");
            // its dark brown outline just below the bottom edge
            var edge = FindDarkOutline(png, 270 - 100, 740, 800);
            Assert.True(edge, "the button's dark outline was not found below it");
            // its label is letters over the button (white fill, the body between them), not boxes around them
            int white = 0, black = 0;
            for (int y = 724; y < 757; y++)
            {
                for (int x = 190; x < 352; x++)
                {
                    var c = png[x, y];
                    if (c.R > 235 && c.G > 235 && c.B > 235) white++;
                    if (c.R + c.G + c.B < 60) black++;
                }
            }
            Assert.True(white > 300 && black == 0, $"START label: {white} white, {black} black pixels");
            // the field around it is grass green
            var grass = png[30, 760];
            Assert.True(grass.G > grass.R && grass.G > grass.B, $"field {grass.ToHex()}");
            Assert.True(File.Exists(Path.Combine(dir, "settings.json")));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>A screenshot that cannot be saved: the run ends, says which one in one line, and exits 6.</summary>
    [Theory]
    [InlineData("{dir}/no-extension")]
    [InlineData("{dir}")]
    [InlineData("/proc/lightkeep.png")]
    public void A_screenshot_that_cannot_be_saved_is_named_and_the_run_exits_6(string path)
    {
        Assert.SkipUnless(File.Exists("/usr/bin/xvfb-run"), "Xvfb is not available");
        var dir = Directory.CreateTempSubdirectory("lightkeep-shot").FullName;
        try
        {
            string shot = path.Replace("{dir}", dir);
            var (code, _, err) = Run("xvfb-run", "--frames", "3", "--data-dir", dir, "--screenshot", shot);
            Assert.Equal(6, code);
            // (a machine without a sound device adds its own line)
            Assert.Single(err.Split('\n'), l => l.StartsWith($"lightkeep: could not save the screenshot {shot} ", StringComparison.Ordinal));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The window opens hidden at its first size and takes the remembered one once the settings are read; the
    /// very first frame must already fill the new size (the right bar, and the field up to the top edge).
    /// </summary>
    [Fact]
    public void A_remembered_window_size_is_drawn_whole_from_the_first_frame()
    {
        Assert.SkipUnless(File.Exists("/usr/bin/xvfb-run"), "Xvfb is not available");
        var dir = Directory.CreateTempSubdirectory("lightkeep-resized").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "settings.json"), "{ \"windowWidth\": 777, \"windowHeight\": 1000 }");
            var shot = Path.Combine(dir, "first.png");
            var (code, _, err) = Run("xvfb-run", "--frames", "1", "--seed", "1", "--data-dir", dir, "--screenshot", shot);
            Assert.True(code == 0, err);
            var png = PngImage.Load(shot);
            Assert.Equal((777, 1000), (png.Width, png.Height));
            // 1080 × 1920 fitted into 777 × 1000: 562 pixels wide from x = 107, so x = 760 is the bar on the right
            Assert.Equal(Lightkeep.Desktop.DesktopWindow.LetterboxColor.ToHex(), png[760, 500].ToHex());
            var field = png[650, 20];
            Assert.True(field.ToHex() != Lightkeep.Desktop.DesktopWindow.LetterboxColor.ToHex() && field.R + field.G + field.B > 60, $"field {field.ToHex()}");
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Runs the game from a shell line that prepares the process first (a limit, a mount) and ends in
    /// <c>exec dotnet "$0" "$@"</c>, with <paramref name="args"/> after the game; a hang fails by its time-out.
    /// </summary>
    private static (int Code, string Err) RunInShell(string shell, string dataHome, params string[] args)
    {
        // bash, whose ulimit counts KiB (dash counts 512-byte blocks)
        var psi = new ProcessStartInfo("/bin/bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["XDG_DATA_HOME"] = dataHome;
        // the runtime's double-mapped code memory is a file too: under a file-size limit it would not start
        psi.Environment["DOTNET_EnableWriteXorExecute"] = "0";
        foreach (var a in new[] { "-c", shell + "; exec dotnet \"$0\" \"$@\"", GameDll }.Concat(args)) psi.ArgumentList.Add(a);
        var (code, _, err) = Finish(psi, 60);
        return (code, err);
    }

    /// <summary>
    /// A disk that takes no more: a 1 KiB limit on file size (its signal ignored, so a write past it fails as on a
    /// full disk) is reached by the event log within a few waves. The game goes on, says so once, and every line
    /// in the log is whole.
    /// </summary>
    [Fact]
    public void On_a_full_disk_the_event_log_keeps_whole_lines_and_the_game_goes_on()
    {
        Assert.SkipUnless(File.Exists("/bin/bash"), "bash is not available");
        var dir = Directory.CreateTempSubdirectory("lightkeep-full").FullName;
        try
        {
            var (code, err) = RunInShell("trap '' XFSZ; ulimit -f 1", dir, "--headless", "--autoplay", "--seed", "1", "--frames", "20000", "--data-dir", dir);

            Assert.True(code == 0, err);
            Assert.Contains("could not write the event log", Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
            var log = File.ReadAllText(Path.Combine(dir, "analytics.jsonl"));
            Assert.True(log.Length > 900, $"the log stopped at {log.Length} bytes, short of the limit");
            Assert.EndsWith("}\n", log);
            Assert.All(log.TrimEnd('\n').Split('\n'), line => System.Text.Json.JsonDocument.Parse(line).Dispose());
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// A data folder on a read-only file system (a bind mount made read-only in a mount namespace of its own)
    /// holding an old lock and a save: not "in use". Named with --data-dir it is refused; the default folder plays
    /// on, said once, and the save is still there.
    /// </summary>
    [Theory]
    [InlineData(false, 2, "cannot use the data folder")]
    [InlineData(true, 0, "is read-only: playing on without saving")]
    public void A_read_only_data_folder_with_an_old_lock_is_called_read_only_not_in_use(bool defaultFolder, int status, string expected)
    {
        Assert.SkipUnless(CanMount.Value && File.Exists("/bin/bash"), "a read-only mount needs a mount namespace (root, unshare) and bash");
        var home = Directory.CreateTempSubdirectory("lightkeep-readonly").FullName;
        var dir = Directory.CreateDirectory(Path.Combine(home, "lightkeep")).FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, JsonFileStore.FileName), "{ \"int\": {}, \"float\": { \"gems\": 50.0 } }");
            foreach (var name in new[] { DataFolderLock.FileName, "settings.json", "ads.json" }) File.WriteAllText(Path.Combine(dir, name), name == DataFolderLock.FileName ? "" : "{}");
            string[] folder = defaultFolder ? [] : ["--data-dir", dir];
            var (code, err) = RunInShell($"exec unshare -m /bin/sh -c 'mount --bind \"$1\" \"$1\" && mount -o remount,bind,ro \"$1\" && shift && exec \"$@\"' sh '{dir}' dotnet \"$0\" \"$@\"; exit 99",
                home, ["--headless", "--frames", "5", .. folder]);

            Assert.True(code == status, $"exit status {code}, standard error: {err}");
            Assert.Contains(expected, Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
            using var store = new JsonFileStore(dir, _ => { });
            Assert.Equal(50f, store.GetFloat(ConstKeys.GEMS));
        }
        finally { Directory.Delete(home, true); }
    }

    /// <summary>A remembered size far beyond the screen (a hand edit, or a larger monitor once) opens fitted to it.</summary>
    [Fact]
    public void A_remembered_window_larger_than_the_monitor_opens_fitted_to_it()
    {
        Assert.SkipUnless(File.Exists("/usr/bin/xvfb-run"), "Xvfb is not available");
        var dir = Directory.CreateTempSubdirectory("lightkeep-huge").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "settings.json"), "{ \"windowWidth\": 16384, \"windowHeight\": 16384 }");
            var shot = Path.Combine(dir, "first.png");
            var (code, _, err) = Run("xvfb-run", "--frames", "1", "--seed", "1", "--data-dir", dir, "--screenshot", shot);
            Assert.True(code == 0, err);
            var png = PngImage.Load(shot);
            Assert.True(png.Width <= 1280 && png.Height <= 1024, $"a {png.Width} x {png.Height} window on a 1280 x 1024 screen");
            Assert.True(png.Width >= 640 && png.Height >= 512, $"a {png.Width} x {png.Height} window is not the fitted size");
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// A shipped data file broken one way per row: the whole content, or one piece of it replaced. In a window
    /// the checks run while the window opens hidden; the launch still ends with the one line and status 3.
    /// </summary>
    [Theory]
    [InlineData("towers.json", null, "{ \"levels\": [] }", "level 1 is missing", false)]
    [InlineData("abilities.json", null, "not json", "abilities.json", false)]
    [InlineData("quests.json", null, "[", "quests.json", false)]
    [InlineData("sounds.json", "\"key\": \"shoot\"", "\"key\": \"shot\"", "\"shot\" is not a sound the game plays", false)]
    [InlineData("spawn_area.json", "\"maxX\": 1.2", "\"maxX\": 1e30", "\"maxX\": must lie within the field", false)]
    [InlineData("sounds.json", "\"key\": \"shoot\"", "\"key\": \"shot\"", "\"shot\" is not a sound the game plays", true)]
    [InlineData("spawn_area.json", "\"maxX\": 1.2", "\"maxX\": 1e30", "\"maxX\": must lie within the field", true)]
    public void A_broken_data_file_stops_the_game_at_launch_naming_it(string file, string? piece, string replacement, string expected, bool inWindow)
    {
        if (inWindow) Assert.SkipUnless(File.Exists("/usr/bin/xvfb-run"), "Xvfb is not available");
        // a private copy of the game, so the shared build output stays intact
        var dir = Directory.CreateTempSubdirectory("lightkeep-data").FullName;
        try
        {
            var source = AppContext.BaseDirectory;
            foreach (var path in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(dir, Path.GetRelativePath(source, path));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(path, target);
            }
            var data = Path.Combine(dir, "data", file);
            string shipped = File.ReadAllText(data);
            Assert.True(piece == null || shipped.Contains(piece), $"{file} no longer has {piece}");
            File.WriteAllText(data, piece == null ? replacement : shipped.Replace(piece, replacement));
            var psi = new ProcessStartInfo(inWindow ? "xvfb-run" : "dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            if (inWindow)
                foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet" }) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add(Path.Combine(dir, "Lightkeep.dll"));
            foreach (var a in inWindow ? ["--frames", "5"] : new[] { "--headless", "--frames", "5" }) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add("--data-dir");
            psi.ArgumentList.Add(Path.Combine(dir, "save"));
            using var p = Process.Start(psi)!;
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit(60_000);
            Assert.Equal(3, p.ExitCode);
            Assert.Contains(file, err);
            Assert.Contains(expected, err);
            Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Walks down one pixel column from fromY up to but not including toY and stops at the first
    /// dark brown pixel. Searching a stretch instead of testing one point lets the outline shift by
    /// a few pixels without failing the test.
    /// </summary>
    private static bool FindDarkOutline(PngImage png, int x, int fromY, int toY)
    {
        for (int y = fromY; y < toY; y++)
        {
            var c = png[x, y];
            if (c.R is > 90 and < 150 && c.G is > 40 and < 90 && c.B < 40) return true;
        }
        return false;
    }
}
