/*
 * Checks how the data folder is chosen and created. The platform default is worked out from
 * variables read through a delegate, while an explicit folder wins and is made on disk inside the
 * per-test folder.
 */
namespace Velmora.Tests.Engine;

public class StoreDataFolderTests : IDisposable
{
    private readonly StoreTestFolder _folder = new();
    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Empty and relative XDG_DATA_HOME values count as unset: "relative/data" with HOME /home/ann
    /// gives /home/ann/.local/share/velmora. The macOS row shows the variable being ignored there.
    /// </summary>
    [Theory]
    [InlineData("Linux", "/xdg/data", "/home/ann", null, "/xdg/data/velmora")]
    [InlineData("Linux", null, "/home/ann", null, "/home/ann/.local/share/velmora")]
    [InlineData("Linux", "", "/home/ann", null, "/home/ann/.local/share/velmora")]
    [InlineData("Linux", "relative/data", "/home/ann", null, "/home/ann/.local/share/velmora")]
    [InlineData("MacOS", "/xdg/data", "/Users/ann", null, "/Users/ann/Library/Application Support/Velmora")]
    public void The_default_folder_follows_the_platform(string system, string xdg, string home, string appData, string expected)
    {
        // The rows read this dictionary and not the real environment, so variables set on the
        // machine running the tests cannot change the result.
        var env = new Dictionary<string, string> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home, ["APPDATA"] = appData };
        string path = DataFolder.DefaultPath(Enum.Parse<DataFolder.HostSystem>(system), n => env.GetValueOrDefault(n));
        Assert.Equal(expected, path);
    }

    [Fact]
    public void Without_a_home_folder_there_is_a_clear_error_naming_the_option()
    {
        var e = Assert.Throws<DataFolderException>(() => DataFolder.DefaultPath(DataFolder.HostSystem.Linux, _ => null));
        Assert.Contains("--data-dir", e.Message);
    }

    [Fact]
    public void An_explicit_folder_wins_and_is_created()
    {
        string wanted = Path.Combine(_folder.Path, "a", "b");
        string resolved = DataFolder.Resolve(wanted);
        Assert.Equal(wanted, resolved);
        Assert.True(Directory.Exists(wanted));
    }

    [Fact]
    public void A_folder_that_cannot_be_created_gets_a_clear_error()
    {
        // A plain file in the parent's place makes the creation fail whatever rights the user has.
        File.WriteAllText(_folder.File("plain-file"), "");
        string wanted = Path.Combine(_folder.Path, "plain-file", "velmora");
        var e = Assert.Throws<DataFolderException>(() => DataFolder.Resolve(wanted));
        Assert.StartsWith($"Cannot create the data folder {wanted}", e.Message);
        Assert.Equal(wanted, e.Folder);
    }
}
