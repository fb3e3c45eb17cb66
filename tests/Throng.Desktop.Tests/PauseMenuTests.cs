/*
 * Runs the program once as a separate process, with a script that presses keys and taps panel
 * buttons at set frames, then checks its output and the settings file it leaves. The script's
 * reports sample the state between the steps, and the test compares their whole sequence of frame,
 * progress, menu and time scale. The counts of log lines and the values in settings.json follow
 * from the same steps, so a change to the script has to be carried into the checks.
 */
using System.Text.Json;

namespace Throng.Desktop.Tests;

/// <summary>The pause and settings panels, played headless by a script through their keys and buttons.</summary>
public sealed class PauseMenuTests
{
    // Panel buttons in pixels of the 540 x 960 reference screen: the pause panel's Resume (270, 390),
    // Retry (270, 510) and Settings (270, 630); the settings panel's sound + (462, 340), Back (270, 755);
    // the start screen's Settings (270, 890).
    private const string Script = $"""
        120 press Escape         # on the start screen: no pause
        122 report
        130 tap 270 890          # the start screen's Settings
        132 report
        134 tap 462 340          # sound +
        136 press Escape         # closes the panel
        138 report
        150 {Steps.TapButton}    # start
        170 tap-world 0 0 6
        180 press Escape         # pause
        182 report
        184 tap-world 0 0 14     # the ground under the panel: not a move
        190 tap 270 630          # Settings
        192 report
        194 tap 462 340          # sound + again
        196 tap 270 755          # Back: the pause panel again
        198 report
        200 tap 270 390          # Resume
        202 report
        210 press Escape
        212 press Escape         # resumes
        214 report
        220 press Escape
        222 tap 270 510          # Retry
        224 report
        300 report
        310 press M
        312 report
        320 quit
        """;

    [Fact]
    public void EscapePauses_TheButtonsResumeRetryAndOpenTheSettings_AndTheChoicesAreKept()
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("pause.txt"), Script);

        var r = ProgramProcess.Run(["--headless", "--script", data.File("pause.txt"), "--save-dir", data.Path]);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Output} {r.Error}");
        var reports = r.Output.Split('\n').Where(l => l.StartsWith("report: ", StringComparison.Ordinal))
            .Select(l => JsonDocument.Parse(l["report: ".Length..]).RootElement).ToList();
        var seen = reports.Select(j => (j.GetProperty("frame").GetInt64(), j.GetProperty("progress").GetString(), j.GetProperty("menu").GetString(), j.GetProperty("timeScale").GetDouble())).ToList();
        // One row per report, in script order. The time scale is 0 while a panel covers a started
        // level, also in the settings reached from the pause (192), but stays 1 for the settings
        // of the start screen (132). At 224, two frames after Retry, the progress is still
        // Started; by 300 it is back at SceneLoaded.
        Assert.Equal(
            [
                (122, "SceneLoaded", "none", 1.0),
                (132, "SceneLoaded", "settings", 1.0),
                (138, "SceneLoaded", "none", 1.0),
                (182, "Started", "pause", 0.0),
                (192, "Started", "settings", 0.0),
                (198, "Started", "pause", 0.0),
                (202, "Started", "none", 1.0),
                (214, "Started", "none", 1.0),
                (224, "Started", "none", 1.0),
                (300, "SceneLoaded", "none", 1.0),
                (312, "SceneLoaded", "none", 1.0),
            ],
            seen);
        // The last two reports, 300 and 312, lie on either side of the M pressed at frame 310.
        Assert.False(reports[^2].GetProperty("muted").GetBoolean());
        Assert.True(reports[^1].GetProperty("muted").GetBoolean());

        var lines = r.Output.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        // The Escapes of frames 180, 210 and 220 pause; that of 120 finds nothing to pause and
        // that of 136 closes the settings. The button at 200 and the Escape at 212 resume, while
        // Retry leaves the panel without a Resumed line.
        Assert.Equal(3, lines.Count(l => l == "Paused"));
        Assert.Equal(2, lines.Count(l => l == "Resumed"));
        Assert.Contains("Retry from the pause panel", lines);
        // Once at the start and once for the Retry.
        Assert.Equal(2, lines.Count(l => l == "[Throng][SceneController] Loaded Level01"));
        Assert.DoesNotContain("error", r.Output, StringComparison.OrdinalIgnoreCase);

        using var settings = JsonDocument.Parse(File.ReadAllText(data.File("settings.json")));
        Assert.Equal(1.0, settings.RootElement.GetProperty("soundVolume").GetDouble());
        Assert.True(settings.RootElement.GetProperty("muted").GetBoolean());
    }
}
