/*
 * Runs the program in a real window for a set number of frames and checks what it leaves behind:
 * the screenshot, the refusal to write to a pipe, and the window size in settings.json. The
 * program is a separate process, so the tests see it through its exit code, output and files.
 * Screenshots are read back with Raylib's image functions, which need no window in the test
 * process.
 */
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
        // The picture is asked for at frame 20 of 30, so the run has to go on past it and still
        // end with 0.
        var r = ProgramProcess.Run(
            ["--frames", "30", "--screenshot", shot, "--at-frame", "20", "--save-dir", data.Path],
            new Dictionary<string, string?> { ["DISPLAY"] = screen.Display });

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Output} {r.Error}");
        Assert.True(File.Exists(shot), $"no screenshot: {r.Output}");
        Assert.True(DistinctColours(shot) > 1, "the screenshot is a single colour");
    }

    [WindowFact]
    public void AScreenshotOntoANamedPipe_IsRefused_AndTheRunEnds()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var data = new TempFolder();
        string shot = data.File("shot.png");
        HostileFileTests.MakePipe(shot);
        // Opening a pipe for writing can block until a reader comes, and none does here; the time
        // limit keeps a hanging program from holding up the tests.
        var r = ProgramProcess.Run(["--frames", "20", "--screenshot", shot, "--save-dir", data.Path],
            new Dictionary<string, string?> { ["DISPLAY"] = screen.Display }, timeoutSeconds: 60);

        // A refused screenshot is reported but does not count as a failed run.
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Output} {r.Error}");
        Assert.Contains($"Screenshot not saved: {shot}: {shot} is a named pipe, not a regular file; it is not written", r.Output + r.Error);
    }

    [WindowFact]
    public void TheWindow_OpensAsLargeAsItWasLastClosed()
    {
        using var data = new TempFolder();
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = screen.Display };
        string settings = data.File("settings.json");

        // A first run remembers the window it closed.
        var first = ProgramProcess.Run(["--frames", "10", "--save-dir", data.Path], environment);
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}: {first.Output} {first.Error}");
        // With no settings file to go by, the window has the size of the 540 x 960 reference
        // screen.
        Assert.Equal((540, 960), RememberedSize(settings));

        // As if the player had made it smaller and moved it: the next run opens so, and keeps it.
        File.WriteAllText(settings, """{ "window": { "X": 60, "Y": 40, "Width": 420, "Height": 720 } }""");
        string shot = data.File("small.png");
        // Uses the same save folder, from which the program takes the size written above.
        var second = ProgramProcess.Run(["--frames", "10", "--save-dir", data.Path, "--screenshot", shot], environment);
        Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}: {second.Output} {second.Error}");
        var image = Raylib.LoadImage(shot);
        // The picture is as large as the window, so its size shows how the window really opened,
        // whatever the settings say.
        try { Assert.Equal((420, 720), (image.Width, image.Height)); }
        finally { Raylib.UnloadImage(image); }
        // Closing writes the placement again; an unchanged size shows that it does not drift from
        // run to run.
        Assert.Equal((420, 720), RememberedSize(settings));
    }

    /// <summary>
    /// A missing entry makes GetProperty throw, which fails the test. The numbers are taken out
    /// before the document is disposed.
    /// </summary>
    private static (int, int) RememberedSize(string settings)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(settings));
        var window = doc.RootElement.GetProperty("window");
        return (window.GetProperty("Width").GetInt32(), window.GetProperty("Height").GetInt32());
    }

    /// <summary>
    /// Samples every third column of every seventh row: for 540 x 960 that is 180 x 138, or 24,840
    /// pixels. This is enough to tell a drawn frame from a blank one, but the result is no exact
    /// count of the colours.
    /// </summary>
    private static int DistinctColours(string png)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            // Raylib gives an empty image for a file it cannot read and does not throw, so without
            // this check a bad file would look like a picture with no colours.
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
            // The pixels lie in native memory, which the garbage collector does not free, so they
            // are released even when a check above throws.
            Raylib.UnloadImage(image);
        }
    }
}
