/*
 * Plays two wins, a loss and a retry through the real program and compares its log with the full
 * expected sequence. The script taps the screens' button and uses key presses under LeftShift to
 * win or lose at once. Wanted cuts the output down to scene loads, progression events and
 * progression data, which are compared in order, and the save file is then read to see that the
 * same progress reached the disk.
 */
using System.Text.Json;

namespace Throng.Desktop.Tests;

/// <summary>Three levels of the shipped game, played headless by a script through the real screens' buttons.</summary>
public sealed class LevelCycleTests
{
    // Every screen has its one button at the same place (see Steps).
    // The first set is ready at frame 100 or so; each swap takes a few frames, each fade a quarter second.
    private const string Script = $"""
        150 {Steps.TapButton}    # start level 1
        170 hold LeftShift
        171 press C              # won
        172 release LeftShift
        220 {Steps.TapButton}    # next
        222 {Steps.TapButton}    # next again, before level 2 has started
        280 {Steps.TapButton}    # start level 2
        300 hold LeftShift
        301 press C              # won
        302 release LeftShift
        350 {Steps.TapButton}    # next
        410 {Steps.TapButton}    # start level 3
        430 hold LeftShift
        431 press F              # lost
        432 release LeftShift
        480 {Steps.TapButton}    # retry
        540 report
        560 quit
        """;

    /// <summary>
    /// The comparison is exact, so a line let through here must stand in the expected list; other
    /// output may change freely.
    /// </summary>
    private static bool Wanted(string line) =>
        line.StartsWith("[ProgressionEvents]", StringComparison.Ordinal)
        || line.StartsWith("[Throng][LevelManager] Progression Data", StringComparison.Ordinal)
        || line.StartsWith("[Throng][SceneController] ", StringComparison.Ordinal);

    [Fact]
    public void ThreeLevels_WonWonLost_StepThroughTheScenes_AndSaveTheStreaks()
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("three-levels.txt"), Script);

        var r = ProgramProcess.Run(["--headless", "--script", data.File("three-levels.txt"), "--save-dir", data.Path]);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Output} {r.Error}");
        // Trims the carriage return that Windows leaves after the split on the line feed.
        var lines = r.Output.Split('\n').Select(l => l.TrimEnd('\r')).Where(Wanted).ToList();
        string Data(int count, int level, int environment, int win, int fail) =>
            $"[Throng][LevelManager] Progression Data: Count {count}, SceneInd {level}, EnvInd {environment}, Win {win}, Fail {fail}";
        string Scene(string what) => "[Throng][SceneController] " + what;
        const string Loaded = "[ProgressionEvents] SceneLoaded", Started = "[ProgressionEvents] Started", Ended = "[ProgressionEvents] Ended";
        // The count starts at 1 while the two scene indexes start at 0, so the first win gives 2,
        // 1, 1 with a win streak of 1. The second "next" tap, at frame 222, must not skip a level,
        // so Level02 follows once. The loss reloads the same scenes: count and indexes stay 3, 2,
        // 2, the win streak falls from 2 to 0 and the fail streak rises to 1.
        Assert.Equal(
            [
                Scene("Loaded Core"), Data(1, 0, 0, 0, 0),
                Scene("Loaded Main"), Scene("Loaded Level01"), Scene("Loaded Environment01"), Data(1, 0, 0, 0, 0), Loaded,
                Started, "[ProgressionEvents] Completed", Ended,
                Scene("Unloaded Level01"), Scene("Unloaded Environment01"), Scene("Loaded Level02"), Scene("Loaded Environment02"),
                Data(2, 1, 1, 1, 0), Loaded,
                Started, "[ProgressionEvents] Completed", Ended,
                Scene("Unloaded Level02"), Scene("Unloaded Environment02"), Scene("Loaded Level18"), Scene("Loaded Environment03"),
                Data(3, 2, 2, 2, 0), Loaded,
                Started, "[ProgressionEvents] Failed", Ended,
                Scene("Unloaded Level18"), Scene("Unloaded Environment03"), Scene("Loaded Level18"), Scene("Loaded Environment03"),
                Data(3, 2, 2, 0, 1), Loaded,
            ],
            lines);
        Assert.Contains("report: {", r.Output);

        using var save = JsonDocument.Parse(File.ReadAllText(data.File("save.json")));
        var progress = save.RootElement.GetProperty("Progress");
        // The same five numbers as in the last progression line, now read from the disk: the loss
        // has been saved, not only the wins.
        Assert.Equal((3, 2, 2, 0, 1),
            (progress.GetProperty("_levelCount").GetInt32(), progress.GetProperty("_levelSceneIndex").GetInt32(),
             progress.GetProperty("_enviSceneIndex").GetInt32(), progress.GetProperty("_winStreak").GetInt32(),
             progress.GetProperty("_failStreak").GetInt32()));
    }
}
