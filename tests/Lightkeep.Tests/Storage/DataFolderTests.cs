/*
 * Checks where saves go: DefaultFor receives the platform, the environment lookup, the home folder
 * and the roaming folder as arguments, so any machine can test the rules of all three platforms,
 * while Resolve works on a real temp folder.
 */
using Lightkeep.Engine.Storage;

namespace Lightkeep.Tests.Storage;

public sealed class DataFolderTests
{
    [Theory]
    [InlineData("Linux", "/xdg/data", "/xdg/data/lightkeep")]
    [InlineData("Linux", null, "/home/pat/.local/share/lightkeep")]
    [InlineData("Linux", "", "/home/pat/.local/share/lightkeep")]
    [InlineData("Linux", "relative/data", "/home/pat/.local/share/lightkeep")]
    [InlineData("Windows", "/xdg/data", "/roaming/Lightkeep")]
    [InlineData("MacOS", "/xdg/data", "/home/pat/Library/Application Support/Lightkeep")]
    public void Default_folder_follows_each_platforms_convention(string platform, string? xdgDataHome, string expected)
    {
        // The lookup answers for XDG_DATA_HOME alone. Just the Linux rows honour it, and then only
        // as an absolute path; otherwise .local/share under home is used.
        string folder = DataFolder.DefaultFor(
            Enum.Parse<DataFolder.Platform>(platform),
            name => name == "XDG_DATA_HOME" ? xdgDataHome : null,
            home: "/home/pat",
            appData: "/roaming");

        Assert.Equal(expected, folder);
    }

    [Fact]
    public void Override_is_used_and_created()
    {
        using var temp = new TempFolder();
        string wanted = Path.Combine(temp.Path, "nested", "saves");

        string folder = DataFolder.Resolve(wanted);

        Assert.Equal(wanted, folder);
        Assert.True(Directory.Exists(wanted));
    }
}
