/*
 * Checks the order in which the data folder is chosen, passing the environment in as a lookup
 * function so that no real variable is read or changed.
 */
using CurveKick.Engine.Storage;

namespace CurveKick.Engine.Tests.Storage;

public sealed class DataDirectoryTests
{
    /// <summary>
    /// Null and empty both count as unset, and a relative XDG path is skipped in favour of the home
    /// folder. Only the XDG and home results gain a subfolder; an override is used as given.
    /// </summary>
    [Theory]
    [InlineData("/games/ck", "/xdg", "/home/p", "/games/ck")]
    [InlineData(null, "/xdg", "/home/p", "/xdg/curvekick")]
    [InlineData("", "/xdg", "/home/p", "/xdg/curvekick")]
    [InlineData(null, "relative/xdg", "/home/p", "/home/p/.local/share/curvekick")]
    [InlineData(null, null, "/home/p", "/home/p/.local/share/curvekick")]
    [InlineData(null, "", "/home/p", "/home/p/.local/share/curvekick")]
    public void ResolvesOverrideThenXdgThenHome(string? overrideDir, string? xdg, string home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DataDirectory.Resolve(overrideDir, k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void ARelativeOverrideIsMadeAbsolute()
    {
        var dir = DataDirectory.Resolve("data", _ => null);
        Assert.True(Path.IsPathRooted(dir));
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "data"), dir);
    }
}
