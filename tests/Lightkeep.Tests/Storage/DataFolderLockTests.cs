/*
 * Checks that a data folder has one owner at a time and that temporary file names do not repeat.
 * Each test case works in its own temporary folder, removed in Dispose.
 */
using Lightkeep.Engine.Storage;

namespace Lightkeep.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void a_held_folder_is_in_use_until_its_owner_lets_go()
    {
        Assert.Equal(DataFolderLockResult.Acquired, DataFolderLock.TryAcquire(_folder.Path, out DataFolderLock? first, out _));
        Assert.NotNull(first);

        // The second attempt comes from the same process, so the lock must hold there too, not
        // only between processes.
        Assert.Equal(DataFolderLockResult.InUse, DataFolderLock.TryAcquire(_folder.Path, out DataFolderLock? second, out _));
        Assert.Null(second);

        first.Dispose();
        // Acquiring again proves that Dispose released the folder.
        Assert.Equal(DataFolderLockResult.Acquired, DataFolderLock.TryAcquire(_folder.Path, out DataFolderLock? third, out _));
        third!.Dispose();
    }

    [Fact]
    public void a_missing_folder_is_unavailable_rather_than_in_use()
    {
        string missing = _folder.FileIn("not-there");

        Assert.Equal(DataFolderLockResult.Unavailable, DataFolderLock.TryAcquire(missing, out DataFolderLock? owner, out string problem));
        Assert.Null(owner);
        // The caller gets a reason along with the result.
        Assert.NotEmpty(problem);
    }

    [Fact]
    public void temp_names_of_two_writes_to_one_file_differ()
    {
        string target = _folder.FileIn(JsonFileStore.FileName);

        string[] names = [.. Enumerable.Range(0, 100).Select(_ => AtomicFile.TempPathFor(target))];

        // Two writes sharing a temporary name could overwrite each other's unfinished file.
        Assert.Equal(names.Length, names.Distinct().Count());
        Assert.All(names, n => Assert.EndsWith(AtomicFile.TempSuffix, n));
    }
}
