/*
 * Checks which data folder is chosen for each system, passing in the environment lookup and the
 * system so that every case runs on any machine.
 */
using Floorcraft.App;


namespace Floorcraft.Tests.Host;

public sealed class DataFolderTests
{
    /// <summary>
    /// A relative XDG path is passed over in favour of the folder under home.
    /// </summary>
    [Theory]
    [InlineData("Linux", "/home/ann", null, null, "/home/ann/.local/share/floorcraft")]
    [InlineData("Linux", "/home/ann", "/data/xdg", null, "/data/xdg/floorcraft")]
    [InlineData("Linux", "/home/ann", "relative/xdg", null, "/home/ann/.local/share/floorcraft")]
    [InlineData("MacOS", "/Users/ann", null, null, "/Users/ann/Library/Application Support/Floorcraft")]
    [InlineData("Windows", "/users/ann", null, "/users/ann/AppData/Roaming", "/users/ann/AppData/Roaming/Floorcraft")]
    public void Each_system_has_its_usual_place(string os, string home, string? xdg, string? appData, string expected)
    {
        // Names missing from the table, or set to null, both read as unset.
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["USERPROFILE"] = home, ["XDG_DATA_HOME"] = xdg, ["APPDATA"] = appData };
        Assert.Equal(expected, DataFolder.Resolve(null, n => env.GetValueOrDefault(n), Enum.Parse<DataFolder.Os>(os)));
    }

    [Fact]
    public void The_override_wins_and_is_made_absolute()
    {
        // The lookup answers every name, so a path taken from the environment would show up in the
        // result.
        var got = DataFolder.Resolve("some/dir", _ => "/ignored", DataFolder.Os.Linux);
        Assert.Equal(Path.GetFullPath("some/dir"), got);
    }
}
