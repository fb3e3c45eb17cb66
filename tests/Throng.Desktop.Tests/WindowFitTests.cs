/*
 * Checks that a remembered window placement is fitted to the connected screens and lasts in the
 * settings file. The theory works on plain numbers and opens no window; the fact reads back
 * through a newly opened UserSettings, so the value has gone through the disk.
 */
using Throng.Desktop.Window;
using Throng.Engine.Storage;

namespace Throng.Desktop.Tests;

public sealed class WindowFitTests
{
    /// <summary>
    /// Left, top, width, height: the second screen starts at x 1920, where the first ends, and runs
    /// to 3200, so x 2100 lies on it and x 5000 on neither.
    /// </summary>
    private static readonly (int, int, int, int)[] TwoScreens = [(0, 0, 1920, 1080), (1920, 0, 1280, 1024)];

    [Theory]
    [InlineData(100, 50, 540, 960, 540, 960, true)]          // as it was
    [InlineData(2100, 30, 540, 960, 540, 960, true)]         // on the second screen
    [InlineData(5000, 30, 540, 960, 540, 960, false)]        // a screen unplugged since: the system places it
    [InlineData(100, -500, 540, 960, 540, 960, false)]       // its top above every screen
    [InlineData(100, 50, 10, -4, 200, 200, true)]            // too small or damaged: usable
    [InlineData(0, 0, 9000, 9000, 1920, 1080, true)]         // larger than the largest screen
    public void ARememberedPlacement_IsBroughtOntoTheScreens(int x, int y, int w, int h, int width, int height, bool keepsPosition)
    {
        var (fitWidth, fitHeight, position) = WindowFit.Of(new WindowPlacement(x, y, w, h), TwoScreens);
        Assert.Equal((width, height), (fitWidth, fitHeight));
        // Null stands for a position given up; the size is checked in either case.
        Assert.Equal(keepsPosition ? (x, y) : null, position);
    }

    [Fact]
    public void ThePlacement_IsKeptInTheSettingsFile_AndADamagedEntryIsNone()
    {
        using var data = new TempFolder();
        var settings = UserSettings.Open(data.Path);
        Assert.Null(settings.Window);
        settings.Window = new WindowPlacement(60, 40, 420, 720);
        Assert.Equal(new WindowPlacement(60, 40, 420, 720), UserSettings.Open(data.Path).Window);

        // Well-formed JSON of the wrong kind, a string for an object, has to read as null and not
        // throw.
        File.WriteAllText(data.File(UserSettings.FileName), """{ "window": "left" }""");
        Assert.Null(UserSettings.Open(data.Path).Window);
    }
}
