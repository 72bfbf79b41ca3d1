using Lightkeep.Engine.Storage;

namespace Lightkeep.Tests.Storage;

/// <summary>How ordinary saves are paced off the game loop, and how failed writes back off.</summary>
public sealed class JsonFileStorePacingTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<string> _diagnostics = [];
    private readonly ManualClock _clock = new();

    public void Dispose() => _folder.Dispose();

    private string PrefsPath => _folder.FileIn(JsonFileStore.FileName);

    private JsonFileStore Open() => new(_folder.Path, _diagnostics.Add, clock: _clock);

    // One frame: the change, the end-of-frame call, and the background write let finish so the test can look.
    private static void Frame(JsonFileStore store, int value)
    {
        store.SetInt("frame", value);
        store.SaveSoon();
        store.WaitForBackgroundWrite();
    }

    private int Saved()
    {
        using var reader = new JsonFileStore(_folder.Path, _ => { });
        return reader.GetInt("frame");
    }

    [Fact]
    public void ordinary_changes_reach_the_disk_at_most_once_a_second_with_the_latest_values()
    {
        using JsonFileStore store = Open();

        Frame(store, 1);
        Assert.Equal(1, store.WriteCount);
        for (int frame = 2; frame <= 60; frame++)
        {
            _clock.Advance(TimeSpan.FromMilliseconds(16));
            Frame(store, frame);
        }

        // 59 frames inside the same second: nothing more was written
        Assert.Equal(1, store.WriteCount);
        Assert.Equal(1, Saved());

        _clock.Advance(TimeSpan.FromMilliseconds(100));
        Frame(store, 61);
        Assert.Equal(2, store.WriteCount);
        Assert.Equal(61, Saved());

        // nothing changed: nothing is written, however long it waits
        _clock.Advance(TimeSpan.FromSeconds(5));
        store.SaveSoon();
        store.WaitForBackgroundWrite();
        Assert.Equal(2, store.WriteCount);
    }

    [Fact]
    public void a_flush_is_on_disk_when_it_returns_even_inside_the_second()
    {
        using JsonFileStore store = Open();
        Frame(store, 1);

        store.SetInt("frame", 2);
        store.SaveSoon();
        store.SetInt("frame", 3);
        store.Flush();

        Assert.False(store.IsWriting);
        Assert.Equal(3, Saved());
    }

    [Fact]
    public void failed_writes_back_off_from_1_s_doubling_and_a_flush_still_tries_at_once()
    {
        using JsonFileStore store = Open();
        // a folder where the file should go makes every rename fail, even for root
        Directory.CreateDirectory(PrefsPath);

        Frame(store, 1);
        Assert.Equal(1, store.FailedWriteCount);

        // 10 s of frames at 60 a second: tries at 0 s, then 1 s, 3 s and 7 s later
        for (int frame = 0; frame < 600; frame++)
        {
            _clock.Advance(TimeSpan.FromMilliseconds(1000.0 / 60));
            Frame(store, frame);
        }

        Assert.Equal(4, store.FailedWriteCount);
        Assert.Single(_diagnostics);

        // a moment that must be saved does not wait for the back-off
        store.Flush();
        Assert.Equal(5, store.FailedWriteCount);

        Directory.Delete(PrefsPath);
        store.Flush();
        Assert.Equal(599, Saved());
        Assert.Single(_diagnostics);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 4)]
    [InlineData(5, 16)]
    [InlineData(6, 30)]
    [InlineData(1000, 30)]
    public void the_back_off_doubles_from_1_s_up_to_30_s(int failuresInARow, int seconds) =>
        Assert.Equal(TimeSpan.FromSeconds(seconds), JsonFileStore.BackoffAfter(failuresInARow));
}
