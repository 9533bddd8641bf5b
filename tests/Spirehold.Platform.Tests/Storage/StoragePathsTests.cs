/*
 * Feeds the path functions a fake environment reader and a fixed home directory, so every row pins
 * one step of the fallback order without touching the machine's real variables.
 */
namespace Spirehold.Platform.Tests.Storage;

public sealed class StoragePathsTests
{
    [Theory]
    [InlineData("/games/mine", "/xdg", "/games/mine")]
    [InlineData(null, "/xdg", "/xdg/spirehold")]
    [InlineData(null, null, "/home/ann/.local/share/spirehold")]
    [InlineData(null, "", "/home/ann/.local/share/spirehold")]
    [InlineData(null, "relative/xdg", "/home/ann/.local/share/spirehold")]
    public void Data_directory_prefers_the_option_then_xdg_then_home(string? option, string? xdg, string expected)
    {
        // The reader answers "/wrong" for every other variable name, so a lookup of the wrong one
        // shows up in the result. An empty or relative XDG value counts as unset.
        var dir = StoragePaths.DataDirectory(option, v => v == "XDG_DATA_HOME" ? xdg : "/wrong", "/home/ann");

        Assert.Equal(expected, dir);
    }

    [Theory]
    [InlineData("/xdg-state", "/xdg-state/spirehold")]
    [InlineData(null, "/home/ann/.local/state/spirehold")]
    public void State_directory_follows_xdg_state_home(string? xdg, string expected)
    {
        var dir = StoragePaths.StateDirectory(null, v => v == "XDG_STATE_HOME" ? xdg : "/wrong", "/home/ann");

        Assert.Equal(expected, dir);
    }
}
