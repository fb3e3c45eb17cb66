/*
 * Pins the order in which DataFolder.Resolve picks the data folder, passing variables through a
 * lookup function instead of changing the process environment.
 */
using Throng.Engine.Storage;

namespace Throng.Engine.Tests.Storage;

public sealed class DataFolderTests
{
    /// <summary>
    /// Blank text counts as not set, and a relative XDG_DATA_HOME is passed over for HOME. The
    /// option and THRONG_DATA_DIR are used without an added throng folder.
    /// </summary>
    public static TheoryData<string?, string?, string?, string?, string> LinuxCases => new()
    {
        // option, THRONG_DATA_DIR, XDG_DATA_HOME, HOME, expected
        { "/saves/here", "/env/dir", "/xdg", "/home/u", "/saves/here" },
        { null, "/env/dir", "/xdg", "/home/u", "/env/dir" },
        { "", "  ", "/xdg", "/home/u", "/xdg/throng" },
        { null, null, "relative/xdg", "/home/u", "/home/u/.local/share/throng" },
        { null, null, null, "/home/u", "/home/u/.local/share/throng" },
    };

    [Theory]
    [MemberData(nameof(LinuxCases))]
    public void Resolve_TakesOptionThenEnvironmentThenTheUsersDataFolder(string? option, string? envDir, string? xdg, string? home, string expected)
    {
        // The expected paths are Linux ones; elsewhere the cases return early and count as passed.
        if (!OperatingSystem.IsLinux()) return;
        var env = new Dictionary<string, string?> { ["THRONG_DATA_DIR"] = envDir, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DataFolder.Resolve(option, name => env.GetValueOrDefault(name)));
    }

    [Fact]
    public void Resolve_MakesARelativeOptionFull()
    {
        Assert.Equal(Path.GetFullPath("saves"), DataFolder.Resolve("saves", _ => null));
    }
}
