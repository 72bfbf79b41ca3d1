/*
 * Checks how RegularFile classifies and opens whatever stands at a path: regular files open, while
 * folders and special files are refused with their kind. Each case builds one entry, tries
 * OpenRead, then OpenAppend. Reading has to come first, because appending creates a missing file
 * and would turn that case into a regular one.
 */
using Lightkeep.Engine.Storage;

namespace Lightkeep.Tests.Storage;

public sealed class RegularFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    // what stands at the path, what it is taken for, and whether an append would create a file there
    [Theory]
    [InlineData("file", EntryKind.Regular)]
    [InlineData("nothing", EntryKind.Missing)]
    [InlineData("folder", EntryKind.Folder)]
    [InlineData("fifo", EntryKind.Special)]
    [InlineData("link to /dev/zero", EntryKind.Special)]
    [InlineData("link to a folder", EntryKind.Folder)]
    [InlineData("dangling link", EntryKind.Missing)]
    public void only_a_regular_file_opens_and_nothing_waits(string what, EntryKind kind)
    {
        string path = _folder.FileIn("entry");
        switch (what)
        {
            case "file": File.WriteAllText(path, "kept"); break;
            case "folder": Directory.CreateDirectory(path); break;
            // Opening a fifo normally blocks until the other end is opened, so a wrong
            // implementation would hang here rather than fail an assertion.
            case "fifo": System.Diagnostics.Process.Start("mkfifo", path).WaitForExit(); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "link to a folder": File.CreateSymbolicLink(path, _folder.Path); break;
            case "dangling link": File.CreateSymbolicLink(path, _folder.FileIn("gone")); break;
        }

        using (FileStream? read = RegularFile.OpenRead(path, out EntryKind readKind, out string readProblem))
        {
            Assert.Equal(kind, readKind);
            Assert.Equal(kind == EntryKind.Regular, read != null);
            // A refusal must come with an explanation, but a missing file is an ordinary result
            // and needs none.
            Assert.True(read != null || kind == EntryKind.Missing || readProblem.Length > 0);
        }

        // an append creates a missing file (a dangling link's target too) and adds to the end of a regular one
        using (FileStream? append = RegularFile.OpenAppend(path, out EntryKind appendKind, out _))
        {
            Assert.Equal(kind is EntryKind.Regular or EntryKind.Missing, append != null);
            if (append != null) append.Write("+"u8);
            else Assert.Equal(kind, appendKind);
        }

        // The old text is still in front, so the append neither truncated the file nor wrote at
        // its start.
        if (kind == EntryKind.Regular) Assert.Equal("kept+", File.ReadAllText(path));
    }
}
