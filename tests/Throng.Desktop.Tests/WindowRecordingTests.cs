/*
 * Compares runs of the program by the report lines they print and the save file they leave. One
 * test plays a live session with xdotool, records it, and replays the recording headless once the
 * window run has exited. The other runs one script headless and in the window, then replays the
 * headless recording in the window. Runs that are compared have separate save folders, since
 * progress left by one would change the start of the next.
 */
using System.Diagnostics;

namespace Throng.Desktop.Tests;

/// <summary>
/// The window steps the same game as a headless run: a session played in the window with real clicks
/// and keys replays headless to the same reports and save, a headless recording replays in the window,
/// and the shipped check script reports the same lines in both.
/// </summary>
[Collection("Window")]
public sealed class WindowRecordingTests(VirtualScreen screen)
{
    private const int SigTerm = 15;

    /// <summary>
    /// Built anew for each use, so a run cannot alter the variables of another.
    /// </summary>
    private Dictionary<string, string?> Display => new() { ["DISPLAY"] = screen.Display };

    private string XdoTool(params string[] args)
    {
        var info = new ProcessStartInfo(WindowInputTests.XdoTool()!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = screen.Display;
        using var p = Process.Start(info)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output.Trim();
    }

    private void Click(string window, int x, int y)
    {
        XdoTool("mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The click goes to wherever the pointer is, so the move needs time to arrive first.
        Thread.Sleep(100);
        XdoTool("click", "1");
    }

    /// <summary>
    /// Whole text, so two saves count as equal only when they match to the character.
    /// </summary>
    private static string Save(string folder) => File.ReadAllText(Path.Combine(folder, "save.json"));

    [XInputFact]
    public void AWindowSession_WithRealClicksAndKeys_ReplaysHeadless_ToTheSameReportsAndSave()
    {
        using var folder = new TempFolder();
        string recording = folder.File("window.txt"), played = folder.File("played"), replayed = folder.File("replayed");
        // The script only reads the game; the player is xdotool.
        File.WriteAllText(folder.File("reports.txt"), string.Concat(Enumerable.Range(1, 60).Select(i => $"{i * 60} report\n")));

        using (var run = new RunningProgram(["--script", folder.File("reports.txt"), "--record", recording, "--save-dir", played], Display))
        {
            // Waits for the scene before looking for the window, so the first click finds a loaded
            // game.
            Assert.True(run.WaitForLine("[ProgressionEvents] SceneLoaded"), run.Output);
            string window = XdoTool("search", "--sync", "--name", "^Throng$").Split('\n')[0];
            Thread.Sleep(500);
            Click(window, Steps.ButtonX, Steps.ButtonY);               // TAP TO START
            Assert.True(run.WaitForLine("[ProgressionEvents] Started", 20), run.Output);
            Thread.Sleep(800);
            Click(window, 270, 500);                                   // towards the red group
            Thread.Sleep(1500);
            XdoTool("key", "--window", window, "m");                   // mute
            Click(window, 200, 300);                                   // into it
            // The level's end depends on how the crowd fares, so it is awaited by its line, with a
            // longer limit than the other steps.
            Assert.True(run.WaitForLine("[ProgressionEvents] Completed", 30), run.Output);
            Thread.Sleep(1500);
            Click(window, Steps.ButtonX, Steps.ButtonY);               // NEXT LEVEL
            Assert.True(run.WaitForLine("Loaded Level02", 20), run.Output);
            Thread.Sleep(500);
            // Stops the run in the second level. The exit is awaited before the recording and the
            // save are read, so that both are finished.
            run.Signal(SigTerm);
            Assert.Equal(0, run.WaitForExit());

            var session = File.ReadAllText(recording);
            Assert.Contains(" hold M\n", session);
            // Four clicks were sent: start, two inside the level, and next level. Fewer taps in
            // the recording would mean that a click was lost.
            Assert.True(session.Split('\n').Count(l => l.Contains(" tap ", StringComparison.Ordinal)) >= 4, session);

            // The recording takes the place of the reports script and of the player; its folder is
            // fresh, so the replay begins with no progress, as the session did.
            var replay = ProgramProcess.Run(["--headless", "--script", recording, "--save-dir", replayed]);
            Assert.True(replay.ExitCode == 0, replay.Output + replay.Error);
            var windowReports = RecordingTests.Reports(run.Output);
            // The last report must show level 2 and the mute, otherwise two equal lists could come
            // from sessions in which the clicks and the key had no effect.
            Assert.Contains("\"level\":2", windowReports[^1]);
            Assert.Contains("\"muted\":true", windowReports[^1]);
            Assert.Equal(windowReports, RecordingTests.Reports(replay.Output));
            Assert.Equal(Save(played), Save(replayed));
        }
    }

    [WindowFact]
    public void TheShippedScript_ReportsTheSameInTheWindow_AndItsHeadlessRecordingReplaysThereToo()
    {
        using var folder = new TempFolder();
        string recording = folder.File("headless.txt");
        string script = RecordingTests.ShippedScript;

        // Must come first: this run writes the recording that the third one replays.
        var headless = ProgramProcess.Run(["--headless", "--script", script, "--save-dir", folder.File("a"), "--record", recording]);
        var window = ProgramProcess.Run(["--script", script, "--save-dir", folder.File("b")], Display, timeoutSeconds: 180);
        var replay = ProgramProcess.Run(["--script", recording, "--save-dir", folder.File("c")], Display, timeoutSeconds: 180);

        // Exit codes on Linux are not negative, so the sum is zero only when all three are.
        Assert.True(headless.ExitCode + window.ExitCode + replay.ExitCode == 0, headless.Output + window.Output + replay.Output);
        var reports = RecordingTests.Reports(headless.Output);
        // The headless run has one report more at its end than the window run of the same script,
        // so that one is left out here. The replay of the recording has it too and is compared in
        // full.
        Assert.Equal(reports.SkipLast(1), RecordingTests.Reports(window.Output));
        Assert.Equal(reports, RecordingTests.Reports(replay.Output));
        // Both window runs are held against the headless save, which makes the three equal to one
        // another.
        Assert.Equal(Save(folder.File("a")), Save(folder.File("b")));
        Assert.Equal(Save(folder.File("a")), Save(folder.File("c")));
    }
}
