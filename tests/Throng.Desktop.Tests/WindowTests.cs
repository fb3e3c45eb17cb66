using Raylib_cs;

namespace Throng.Desktop.Tests;

[Collection("Window")]
public sealed class WindowTests(VirtualScreen screen)
{
    [WindowFact]
    public void WindowRun_TakesAScreenshot_ThatIsNotOneColour()
    {
        using var data = new TempFolder();
        string shot = data.File("shots/frame20.png");
        var r = ProgramProcess.Run(
            ["--frames", "30", "--screenshot", shot, "--at-frame", "20", "--save-dir", data.Path],
            new Dictionary<string, string?> { ["DISPLAY"] = screen.Display });

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Output} {r.Error}");
        Assert.True(File.Exists(shot), $"no screenshot: {r.Output}");
        Assert.True(DistinctColours(shot) > 1, "the screenshot is a single colour");
    }

    private static int DistinctColours(string png)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            Assert.True(image.Width > 0 && image.Height > 0, "the screenshot is not a readable PNG");
            var colours = new HashSet<(byte, byte, byte)>();
            for (int y = 0; y < image.Height; y += 7)
                for (int x = 0; x < image.Width; x += 3)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    colours.Add((c.R, c.G, c.B));
                }
            return colours.Count;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
