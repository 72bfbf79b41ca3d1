/*
 * Starts a game host on a temporary folder, writes a gem total through the static
 * GameServices.Store and disposes the host, then reads ProgressLostAtExit and the lines given to
 * the diagnostic callback. One test makes the folder unusable before the write, the other leaves
 * it alone. The store is static state, so the class sits in the "Statics" collection, whose tests
 * xUnit does not run in parallel with each other.
 */
using Lightkeep.Core;
using Lightkeep.Engine.Storage;
using Lightkeep.Services;

namespace Lightkeep.Tests.Game;

/// <summary>Quitting with progress the disk would not take: the player is told, in one line, what is lost.</summary>
[Collection("Statics")]
public sealed class UnsavedAtExitTests
{
    [Fact]
    public void Progress_the_disk_refused_is_named_in_one_line_at_quit()
    {
        var dir = Directory.CreateTempSubdirectory("lightkeep-unsaved").FullName;
        var lines = new List<string>();
        try
        {
            var host = GameHost.Create(dir, 1, diagnostic: lines.Add,
                settingsOverride: new GameSettings { RewardedVideoAvailability = GameSettings.RewardedVideoAlways });
            host.RunFrames(3);
            // Everything so far is on disk before the folder goes, so the later loss comes from
            // writes made after this point.
            host.Engine.Store.Flush();
            Assert.False(host.ProgressLostAtExit);
            // the folder goes away under the game: nothing can be written any more, like a full disk
            Directory.Move(dir, dir + "-away");
            // A file now holds the folder's name, so the store cannot get round the loss by
            // creating the directory again.
            File.WriteAllText(dir, "");
            GameServices.Store.SetFloat(ConstKeys.GEMS, 100);

            host.Dispose();

            Assert.True(host.ProgressLostAtExit);
            string lost = Assert.Single(lines, l => l.Contains("could not be saved", StringComparison.Ordinal));
            Assert.Matches(@"^lightkeep: progress since \d{4}-\d\d-\d\d \d\d:\d\d:\d\d could not be saved to .*prefs\.json \(", lost);
        }
        finally
        {
            File.Delete(dir);
            Directory.Delete(dir + "-away", true);
        }
    }

    [Fact]
    public void A_quit_with_everything_saved_says_nothing()
    {
        var dir = Directory.CreateTempSubdirectory("lightkeep-saved").FullName;
        var lines = new List<string>();
        try
        {
            var host = GameHost.Create(dir, 1, diagnostic: lines.Add);
            host.RunFrames(3);
            GameServices.Store.SetFloat(ConstKeys.GEMS, 100);
            host.Dispose();
            Assert.False(host.ProgressLostAtExit);
            Assert.Empty(lines);
            // A second store on the same folder has to read the file, so the 100 cannot come from
            // the first store's memory.
            using var reread = new JsonFileStore(dir, lines.Add);
            Assert.Equal(100f, reread.GetFloat(ConstKeys.GEMS));
        }
        finally { Directory.Delete(dir, true); }
    }
}
