/*
 * Drives the program's window from outside and judges it by its output, its settings file and its
 * screenshots. One test sends real input with xdotool to a running program and waits for the line
 * that answers a step before it sends the next. The other needs no xdotool: it compares the
 * screenshot of a run whose script presses F3 with that of a run without the script. The Window
 * collection supplies the display, which is passed to the program and to xdotool through DISPLAY.
 */
using System.Diagnostics;
using Raylib_cs;

namespace Throng.Desktop.Tests;

/// <summary>Real clicks and keys sent to the window through the X server, each press and release as one quick pair.</summary>
[Collection("Window")]
public sealed class WindowInputTests(VirtualScreen screen)
{
    private const int SigTerm = 15;

    /// <summary>
    /// Looks through PATH for the tool and gives null when it is not there. XInputFactAttribute
    /// turns that null into a skip, which is why the other overload may use the result without a
    /// check.
    /// </summary>
    internal static string? XdoTool()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            if (File.Exists(Path.Combine(dir, "xdotool"))) return Path.Combine(dir, "xdotool");
        return null;
    }

    private string XdoTool(params string[] args)
    {
        var info = new ProcessStartInfo(XdoTool()!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        // The display may be an Xvfb started for the tests, which this process's own environment
        // need not name.
        info.Environment["DISPLAY"] = screen.Display;
        using var p = Process.Start(info)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output.Trim();
    }

    [XInputFact]
    public void QuickClicks_StartTheLevelAndResumeFromPause_AndQuickKeysToggleTheirSwitches()
    {
        using var data = new TempFolder();
        using var run = new RunningProgram(["--save-dir", data.Path], new Dictionary<string, string?> { ["DISPLAY"] = screen.Display });
        Assert.True(run.WaitForLine("SceneLoaded"), run.Output);
        // Guards the premise of the test: the quick pairs below are meant to go through the raw
        // input path, so a run that reads its input in another way fails here.
        Assert.Contains("Window: every press is read from the X server's raw input events", run.Output);
        // With --sync the search waits until a window matches; the anchors demand the exact title,
        // and the first id is taken if several lines come back.
        string window = XdoTool("search", "--sync", "--name", "^Throng$").Split('\n')[0];
        Thread.Sleep(1000);

        // Buttons of the 540 x 960 window; each press and its release reach the window together.
        QuickClick(window, Steps.ButtonX, Steps.ButtonY); // TAP TO START
        Assert.True(run.WaitForLine("[ProgressionEvents] Started", 10), run.Output);
        XdoTool("key", "--window", window, "Escape");
        Assert.True(run.WaitForLine("Paused", 10), run.Output);
        // RESUME is the pause screen's own button, higher up than the one in Steps, so its place
        // is given here.
        QuickClick(window, 270, 390); // RESUME
        Assert.True(run.WaitForLine("Resumed", 10), run.Output);

        XdoTool("key", "--window", window, "F11");
        // No output line is awaited for the F11 switch, so a fixed time passes before the stop.
        // The settings are read after the exit, when the program has finished writing.
        Thread.Sleep(1500);
        run.Signal(SigTerm);
        Assert.Equal(0, run.WaitForExit());
        Assert.Contains("\"fullscreen\": true", File.ReadAllText(data.File("settings.json")));
    }

    private void QuickClick(string window, int x, int y)
    {
        XdoTool("mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Lets the pointer's move arrive before the press, because the click carries no position
        // of its own and lands where the pointer is.
        Thread.Sleep(300);
        XdoTool("click", "1");
    }

    [WindowFact]
    public void ScriptPressF3_ShowsTheFrameOverlay_AsTheKeyDoes()
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("f3.txt"), "30 press F3\n");
        string with = data.File("with.png"), without = data.File("without.png");
        var env = new Dictionary<string, string?> { ["DISPLAY"] = screen.Display };

        var a = ProgramProcess.Run(["--frames", "45", "--screenshot", with, "--script", data.File("f3.txt"), "--save-dir", data.Path], env);
        // Shares the save folder with the first run and comes after it, so the zero below also
        // shows that the overlay does not carry over to the next start.
        var b = ProgramProcess.Run(["--frames", "45", "--screenshot", without, "--save-dir", data.Path], env);

        Assert.True(a.ExitCode == 0 && b.ExitCode == 0, a.Output + b.Output);
        // The overlay's first line is yellow text in the top left corner, over whatever the frame shows.
        Assert.True(YellowPixels(with) > 20, $"{YellowPixels(with)} yellow pixels with the overlay");
        Assert.Equal(0, YellowPixels(without));
    }

    /// <summary>
    /// Counts yellow pixels in the top left 260 x 40, or less if the image is smaller. White fails
    /// on its blue value; a pale (210, 180, 140) passes the first three limits but fails the last,
    /// as red exceeds blue by just 70.
    /// </summary>
    private static int YellowPixels(string png)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            int n = 0;
            for (int y = 0; y < Math.Min(40, image.Height); y++)
                for (int x = 0; x < Math.Min(260, image.Width); x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    if (c.R > 200 && c.G > 170 && c.B < 150 && c.R - c.B > 90) n++;
                }
            return n;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}

/// <summary>A window fact that also needs xdotool to send real input; reported skipped, saying why, without it.</summary>
public sealed class XInputFactAttribute : FactAttribute
{
    public XInputFactAttribute()
    {
        // The display is asked about first, so where both are missing the skip names the display.
        if (VirtualScreen.WhyNot() is { } reason) Skip = reason;
        else if (WindowInputTests.XdoTool() is null) Skip = "xdotool is not installed: nothing to send real clicks and keys with";
    }
}
