/*
 * Records sessions, plays the recordings back and checks that the second run matches the first. A
 * recording is itself a script, with # lines at its head for the seed, version, save and content,
 * so the file one run writes with --record is what the next takes with --script. Some tests start
 * the program as a separate process and give each run its own data folder; others call Program.Run
 * in this process, and the failure test builds a GameHost itself to plant a fault. The results are
 * compared through report lines, recordings, saves and exit codes.
 */
using Throng.Desktop.Hosting;
using Throng.Desktop.Scripts;
using Throng.Engine.Logging;

namespace Throng.Desktop.Tests;

/// <summary>Sessions recorded with --record (and into the data folder) and played back with --script.</summary>
public sealed class RecordingTests
{
    /// <summary>The shipped check script: the first level won, the second started.</summary>
    internal static string ShippedScript =>
        Path.Combine(Path.GetDirectoryName(ContentFolder.FindDefault()!)!, "scripts", "first-level.txt");

    /// <summary>
    /// Keeps the lines as text, so comparing two lists compares the reports character for
    /// character. The trim drops the carriage return of Windows line ends.
    /// </summary>
    internal static List<string> Reports(string output) =>
        output.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith("report: ", StringComparison.Ordinal)).ToList();

    [Fact]
    public void AHeadlessRecording_ReplaysWithItsSeed_ToTheSameReportsAndSave()
    {
        using var folder = new TempFolder();
        string recording = folder.File("session.txt"), first = folder.File("first"), again = folder.File("again");

        var made = ProgramProcess.Run(["--headless", "--script", ShippedScript, "--seed", "7", "--save-dir", first, "--record", recording]);
        // No --seed: the recording's own.
        var replayed = ProgramProcess.Run(["--headless", "--script", recording, "--save-dir", again]);

        Assert.True(made.ExitCode == 0 && replayed.ExitCode == 0, made.Output + made.Error + replayed.Output + replayed.Error);
        string text = File.ReadAllText(recording);
        Assert.Contains("# seed: 7\n", text);
        Assert.Contains($"# version: {ProductInfo.Version}\n", text);
        Assert.Contains("# save: none\n", text);
        // The line breaks on both sides pin the whole line: without the first, a tap at frame 1150
        // would match as well.
        Assert.Contains("\n150 tap 270 780\n", text);
        Assert.Contains("\n300 hold M\n301 release M\n", text);
        Assert.EndsWith("901 report\n901 quit\n", text);
        Assert.Contains("Throng: seed 7,", replayed.Output);
        var reports = Reports(made.Output);
        Assert.Equal(8, reports.Count);
        Assert.Contains("\"level\":2", reports[^1]);
        Assert.Equal(reports, Reports(replayed.Output));
        Assert.Equal(File.ReadAllText(Path.Combine(first, "save.json")), File.ReadAllText(Path.Combine(again, "save.json")));
        // Every session is also kept in its data folder, the same recording.
        Assert.Equal(text, File.ReadAllText(Path.Combine(first, GameHost.SessionFileName)));
    }

    /// <summary>
    /// Three runs in three data folders: the first records on a save at level 3, the second replays
    /// where there is no save and has to take over the recorded one, and the third replays where a
    /// level 2 save stands and has to leave it alone.
    /// </summary>
    [Fact]
    public void ARecording_StartsFromTheSaveItWasMadeOn_ButNeverOverwritesAnotherSave()
    {
        using var folder = new TempFolder();
        string made = folder.File("made"), fresh = folder.File("fresh"), other = folder.File("other");
        Directory.CreateDirectory(made);
        Directory.CreateDirectory(other);
        const string Level3 = """{ "Progress": { "_levelCount": 3, "_levelSceneIndex": 2, "_enviSceneIndex": 2, "_winStreak": 2, "_failStreak": 0 } }""";
        const string Level2 = """{ "Progress": { "_levelCount": 2, "_levelSceneIndex": 1, "_enviSceneIndex": 1, "_winStreak": 1, "_failStreak": 0 } }""";
        File.WriteAllText(Path.Combine(made, "save.json"), Level3);
        File.WriteAllText(Path.Combine(other, "save.json"), Level2);
        File.WriteAllText(folder.File("s.txt"), "200 report\n201 quit\n");

        var a = ProgramProcess.Run(["--headless", "--script", folder.File("s.txt"), "--save-dir", made, "--record", folder.File("r.txt")]);
        var b = ProgramProcess.Run(["--headless", "--script", folder.File("r.txt"), "--save-dir", fresh]);
        var c = ProgramProcess.Run(["--headless", "--script", folder.File("r.txt"), "--save-dir", other]);

        Assert.True(a.ExitCode + b.ExitCode + c.ExitCode == 0, a.Output + b.Output + c.Output);
        Assert.Contains("\"level\":3", Reports(a.Output)[0]);
        Assert.Equal(Reports(a.Output), Reports(b.Output));
        Assert.Contains("playing from the save it was recorded on", b.Output);
        Assert.Contains("\"level\":2", Reports(c.Output)[0]);
        Assert.Contains("recorded on another save; this data folder's save is played instead", c.Output);
        // Compared as text, so a save written again with the same values in another layout would
        // fail too.
        Assert.Equal(Level2, File.ReadAllText(Path.Combine(other, "save.json")));
    }

    [Fact]
    public void FocusAndScreenSize_AreRecorded_AndPlayHeadless()
    {
        using var folder = new TempFolder();
        // The screen is twice the 540 x 960 reference, so a tap kept in screen pixels would be
        // recorded as 540 1560 instead of 270 780. The focus returns at frame 210 and the report
        // waits until 230, so the pause it shows has outlasted the loss of focus.
        File.WriteAllText(folder.File("s.txt"), "1 screen 1080 1920\n150 tap 270 780\n200 focus off\n210 focus on\n230 report\n231 quit\n");

        var a = ProgramProcess.Run(["--headless", "--script", folder.File("s.txt"), "--save-dir", folder.File("a"), "--record", folder.File("r.txt")]);
        var b = ProgramProcess.Run(["--headless", "--script", folder.File("r.txt"), "--save-dir", folder.File("b")]);

        Assert.True(a.ExitCode + b.ExitCode == 0, a.Output + b.Output);
        string recording = File.ReadAllText(folder.File("r.txt"));
        // Taps are kept in reference pixels, whatever the screen's size.
        Assert.Contains("\n1 screen 1080 1920\n150 tap 270 780\n200 focus off\n210 focus on\n", recording);
        // Losing the focus paused the level, in the replay too.
        Assert.Contains("\"menu\":\"pause\"", Reports(a.Output)[0]);
        Assert.Equal(Reports(a.Output), Reports(b.Output));
    }

    [Fact]
    public void ARecordThatCannotBeWritten_StopsTheRunBeforeItStarts()
    {
        using var folder = new TempFolder();
        // A plain file stands where the recording's path needs a folder, so the write fails
        // whatever rights the test runs with.
        File.WriteAllText(folder.File("taken"), "");
        var output = new StringWriter();

        // Exit code 2 tells this refusal from a run that broke while playing, which ends with 3 in
        // the failure test below.
        Assert.Equal(2, Program.Run(["--headless", "--frames", "5", "--save-dir", folder.File("data"), "--record", folder.File("taken/r.txt")], output, new StringWriter()));
        Assert.Contains($"--record: cannot write {folder.File("taken/r.txt")}", output.ToString());
    }

    /// <summary>
    /// SAME and CONTENT are filled in by the test, because the fingerprint and the path are known
    /// only at run time. The rows cover another version, another folder with the same files,
    /// another folder with other files, and the same folder with other files.
    /// </summary>
    [Theory]
    [InlineData("# version: 0.0.1\n", "s.txt: recorded with Throng 0.0.1, played by")]
    [InlineData("# content: /somewhere/else/content\n# content-files: SAME\n", "s.txt: recorded on the content folder /somewhere/else/content, played on CONTENT (the same files)")]
    [InlineData("# content: /somewhere/else/content\n# content-files: 0000000000000000\n", "(other files: it may not play the same)")]
    [InlineData("# content: CONTENT\n# content-files: 0000000000000000\n", "s.txt: recorded on other files of the content folder CONTENT")]
    public void ARecordingOfAnotherVersionOrContent_SaysSoOnTheFirstLine(string header, string expected)
    {
        using var folder = new TempFolder();
        string content = ContentFolder.FindDefault()!;
        string path = folder.File("s.txt");
        // SAME is replaced before CONTENT, so the inserted path is not itself searched for SAME.
        // Replace minds the case, which leaves the lower-case header keys alone.
        File.WriteAllText(path, header.Replace("SAME", ContentFingerprint.Of(content)).Replace("CONTENT", content) + "1 quit\n");
        var output = new StringWriter();

        Assert.Equal(0, Program.Run(["--headless", "--script", path, "--save-dir", folder.File("data")], output, new StringWriter()));

        string firstLine = output.ToString().Split('\n')[0];
        // The message names the script by the path it was given, so s.txt becomes the full path
        // here.
        Assert.Contains(expected.Replace("s.txt", path).Replace("CONTENT", content), firstLine);
    }

    [Fact]
    public void ScriptInput_NoPartOfTheGameCanTake_IsLoggedWithItsLine()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("s.txt"), $"""
            5 {Steps.TapButton}      # the boot screen: nothing takes taps yet
            10 press Escape          # no pause panel yet
            150 {Steps.TapButton}    # start
            160 tap 100 100          # the level runs: taken, even if it moves nothing much
            170 hold LeftShift
            171 press C              # won
            172 release LeftShift
            220 {Steps.TapButton}    # next
            222 {Steps.TapButton}    # during the swap
            224 press Escape         # nothing to pause during the swap
            300 quit
            """);

        var r = ProgramProcess.Run(["--headless", "--script", folder.File("s.txt"), "--save-dir", folder.File("data")]);

        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        var unused = r.Output.Split('\n').Where(l => l.Contains(": unused ", StringComparison.Ordinal)).Select(l => l.Trim()).ToList();
        Assert.Equal(
            [
                $"warning: {folder.File("s.txt")}:1: unused tap at frame 5: no part of the game could take it then",
                $"warning: {folder.File("s.txt")}:2: unused key Escape at frame 10: no part of the game could take it then",
                $"warning: {folder.File("s.txt")}:9: unused tap at frame 222: no part of the game could take it then",
                $"warning: {folder.File("s.txt")}:10: unused key Escape at frame 224: no part of the game could take it then",
            ], unused);
        Assert.Contains("[222] warning: ", File.ReadAllText(Path.Combine(folder.File("data"), "throng.log")));
    }

    [Fact]
    public void AFailedRun_KeepsItsRecordingAndLog_AndTheRecordingReplaysToTheFailure()
    {
        using var folder = new TempFolder();
        var output = new StringWriter();
        // Plays one script in this process and hands back the exit code and the frame the run
        // stopped at. The planted fault is not part of a recording, so both the first run and the
        // replay have to go through here to meet it. Frames = 200 ends a run in which the fault
        // never comes.
        int Play(string data, InputScript script, StringWriter to, out long frames)
        {
            using var host = new GameHost(new HostOptions { Headless = true, SaveDir = data, Frames = 200 }, to, script: script);
            // A fault that follows the input, as a player's would: the third tap breaks the run.
            int taps = 0;
            host.FrameStepped += () =>
            {
                // Taps are summed over the frames: 1 after frame 10, 2 after frame 20 and 3 at
                // frame 42, where the run breaks. The hold of frame 30 adds nothing.
                taps += host.Input.Taps.Count;
                if (taps >= 3) throw new InvalidOperationException("the third tap");
            };
            // Run turns the exception into an exit code instead of letting it out, so the frame
            // count can still be read before the host is disposed.
            int code = host.Run(null);
            frames = host.Runtime.Time.FrameCount;
            return code;
        }

        int code = Play(folder.File("data"), InputScript.Parse("10 tap 1 1\n20 tap 2 2\n30 hold A\n42 tap 3 3\n", "s.txt"), output, out long failedAt);

        Assert.Equal(3, code);
        Assert.Equal(42, failedAt);
        // Single also checks that one failure leaves just one folder.
        var kept = Directory.GetDirectories(Path.Combine(folder.File("data"), GameHost.FailuresFolderName)).Single();
        Assert.Contains($"The session's input and log are kept in {kept}", output.ToString());
        Assert.Contains("the third tap", File.ReadAllText(Path.Combine(kept, "throng.log")));
        string recording = Path.Combine(kept, GameHost.SessionFileName);
        // The tap that broke the run must be in the recording too, or the replay would get past
        // frame 42 unharmed.
        Assert.Contains("\n30 hold A\n42 tap 3 3\n", File.ReadAllText(recording));

        var again = new StringWriter();
        Assert.Equal(3, Play(folder.File("again"), InputScript.Load(recording), again, out long replayedTo));
        Assert.Equal(failedAt, replayedTo);
    }
}
