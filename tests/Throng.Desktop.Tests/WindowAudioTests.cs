namespace Throng.Desktop.Tests;

[Collection("Window")]
public sealed class WindowAudioTests(VirtualScreen screen)
{
    // A machine without a sound card (a virtual screen's, CI's) must still run the window: one line
    // says there is no sound, and the mix is still written.
    [WindowFact]
    public void AWindowRun_WithoutASoundCard_SaysSoOnce_PlaysOn_AndStillWritesTheMix()
    {
        using var data = new TempFolder();
        string wav = data.File("window.wav");

        var r = ProgramProcess.Run(["--frames", "90", "--save-dir", data.Path, "--audio-out", wav],
            new Dictionary<string, string?> { ["DISPLAY"] = screen.Display });

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Output} {r.Error}");
        int noSound = r.Output.Split('\n').Count(l => l.Contains("No sound: ", StringComparison.Ordinal));
        bool hasCard = Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any();
        if (hasCard) Assert.InRange(noSound, 0, 1);
        else Assert.Equal(1, noSound);
        var samples = AudioOutTests.ReadWav(wav);
        Assert.InRange(samples.Length, 1, 90 * 48000 / 3);
    }
}
