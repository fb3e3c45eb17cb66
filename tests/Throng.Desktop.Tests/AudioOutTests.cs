/*
 * Plays a small made-up level headless with a timed script, then compares the WAV it wrote with
 * the moments its log reports. Frame numbers link the two: FrameOf finds the frame of a log line,
 * a division by 60 turns it into seconds, and Rms and Sounding measure the samples around that
 * time. ReadWav checks the header before any sample is used. A second test covers an output path
 * that cannot be opened.
 */
using System.Buffers.Binary;
using System.Text.RegularExpressions;

namespace Throng.Desktop.Tests;

/// <summary>The sound mix written by <c>--audio-out</c>, from a real run of the game.</summary>
public sealed partial class AudioOutTests
{
    private const int SampleRate = 48000;
    /// <summary>
    /// 48000 / 60 = 800 samples for each frame, so a run of 600 frames must give 480000 samples,
    /// which is 10 s.
    /// </summary>
    private const int SamplesPerFrame = SampleRate / 60;

    // Ten walk straight at six on a plain field: the tap, the fight and the win, nothing else.
    private const string Duel = """
        { "objects": [ { "name": "Duel", "children": [
          { "name": "SplashParent" },
          { "template": "Prefabs/Ground", "name": "Ground", "position": [0, 0, 10], "scale": [12, 1, 40] },
          { "template": "Prefabs/PlayerCrowd", "name": "PlayerCrowd", "override": { "PlayerHandler": { "initialPlayerCount": 10 } } },
          { "name": "Enemies", "components": [ { "type": "EnemyParent", "levelCompleteDelay": 0.5 } ], "children": [
            { "template": "Prefabs/EnemyCrowd", "name": "Six", "position": [0, 0, 14], "override": { "PlayerHandler": { "initialPlayerCount": 6 } } } ] } ] } ] }
        """;

    /// <summary>
    /// Each line begins with the frame it acts on. The quit at 600 fixes the length of the mix that
    /// the test expects.
    /// </summary>
    private const string Script = $"""
        150 {Steps.TapButton}    # start
        170 tap-world 0 0 14     # at the six
        600 quit
        """;

    [Fact]
    public void TenAgainstSix_Headless_TheWavHoldsTheStartTap_TheFight_AndTheVictory_AndLastsTheFramesRun()
    {
        using var folder = new TempFolder();
        string content = ShippedContent.CopyTo(Path.Combine(folder.Path, "content"));
        // Replaces the settings in the copied content, so that Duel is the only level the run can
        // load.
        File.WriteAllText(Path.Combine(content, "Settings", "LevelSettings.asset.json"),
            """{ "type": "LevelSettings", "mainScenes": ["Core", "Main"], "levels": ["Duel"], "environments": ["Environment01"] }""");
        File.WriteAllText(Path.Combine(content, "Scenes", "Duel.scene.json"), Duel);
        string data = folder.File("data");
        Directory.CreateDirectory(data);
        // Music off, so what is heard is the game's moments alone.
        File.WriteAllText(Path.Combine(data, "settings.json"), """{ "musicVolume": 0 }""");
        File.WriteAllText(folder.File("duel.txt"), Script);
        // The test does not create the "out" folder; the run has to make it.
        string wav = folder.File("out/duel.wav");

        var r = ProgramProcess.Run(["--headless", "--script", folder.File("duel.txt"), "--content", content, "--save-dir", data, "--audio-out", wav]);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Output} {r.Error}");
        var samples = ReadWav(wav);
        Assert.Equal(600 * SamplesPerFrame, samples.Length);
        Assert.Contains($"Sound mix written: {wav} ({600 * SamplesPerFrame} samples, 10.00 s)", r.Output);

        string log = File.ReadAllText(Path.Combine(data, "throng.log"));
        double started = FrameOf(log, "[ProgressionEvents] Started") / 60.0;
        double won = FrameOf(log, "[ProgressionEvents] Completed") / 60.0;
        Assert.InRange(won - started, 1.5, 6);

        // Root mean square of a stretch given in seconds. Samples are taken as raw 16-bit values,
        // not scaled to 1, so the thresholds below are in those units too.
        double Rms(double from, double seconds)
        {
            int a = (int)(from * SampleRate), n = (int)(seconds * SampleRate);
            double sum = 0;
            for (int i = a; i < a + n; i++) sum += samples[i] * (double)samples[i];
            return Math.Sqrt(sum / n);
        }
        // Counts the tenths of a second that are louder than the threshold. Rounding matters: a
        // span that comes out as 0.9999 s still gives ten tenths, where a plain cast would give
        // nine.
        int Sounding(double from, double to) => Enumerable.Range(0, (int)Math.Round((to - from) * 10)).Count(i => Rms(from + i * 0.1, 0.1) > 0.02);

        // The stretch ends 0.1 s before the start: with the start at frame 150 (2.5 s) it runs
        // from 0.5 s to 2.4 s.
        Assert.True(Rms(0.5, started - 0.6) < 1e-4, "sound before anything happened");
        Assert.True(Rms(started, 0.3) > 0.05, $"no sound at the start tap: {Rms(started, 0.3)}");
        // The margins leave out the sound of the tap and the last 1.2 s before the win.
        Assert.True(Sounding(started + 0.8, won - 1.2) < (won - started - 2.0) * 10, "no quiet walk between the tap and the fight");
        Assert.True(Sounding(won - 1.0, won) >= 6, $"the fight is mostly silent: {Sounding(won - 1.0, won)} of 10 tenths sound");
        Assert.Equal(10, Sounding(won, won + 1.0));
        // A sample of -32768 fails the test as well, as its absolute value does not fit a short.
        Assert.True(samples.Max(Math.Abs) < 32767, "the mix clips");
    }

    [Fact]
    public void AnAudioOutFileThatCannotBeMade_StopsTheRunWithAClearMessage()
    {
        using var folder = new TempFolder();
        // "taken" is a file, so no folder of that name can be made to hold mix.wav.
        File.WriteAllText(folder.File("taken"), "");

        var r = ProgramProcess.Run(["--headless", "--frames", "5", "--save-dir", folder.Path, "--audio-out", folder.File("taken/mix.wav")]);

        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--audio-out: cannot write", r.Output);
    }

    /// <summary>
    /// Expects the plain 44-byte header: format 1 (PCM) at offset 20, rate at 24, bits per sample
    /// at 34, data length at 40. That length must cover the rest of the file, so an additional
    /// chunk or a length not filled in at the end fails here.
    /// </summary>
    internal static short[] ReadWav(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(20)));
        Assert.Equal(SampleRate, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
        int dataBytes = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40));
        Assert.Equal(bytes.Length - 44, dataBytes);
        var samples = new short[dataBytes / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + i * 2));
        return samples;
    }

    /// <summary>
    /// The text must fill the rest of its line, and the first such line counts. It is escaped
    /// because its square brackets would otherwise be read as a character class.
    /// </summary>
    private static long FrameOf(string log, string text)
    {
        var m = Regex.Match(log, @"^\[(\d+)\] info: " + Regex.Escape(text) + "$", RegexOptions.Multiline);
        Assert.True(m.Success, $"no '{text}' in the log");
        return long.Parse(m.Groups[1].Value);
    }
}
