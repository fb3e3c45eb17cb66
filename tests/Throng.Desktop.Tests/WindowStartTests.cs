namespace Throng.Desktop.Tests;

/// <summary>What a player sees when the window starts: the game's own lines, and a clear end where there is no OpenGL 3.3.</summary>
[Collection("Window")]
public sealed class WindowStartTests(VirtualScreen screen)
{
    [WindowFact]
    public void WithoutOpenGl33_TheProgramSaysWhatIsMissing_LogsIt_AndExitsWith3()
    {
        using var data = new TempFolder();
        var r = ProgramProcess.Run(["--frames", "30", "--save-dir", data.Path],
            new Dictionary<string, string?> { ["DISPLAY"] = screen.Display, ["MESA_GL_VERSION_OVERRIDE"] = "2.1" });

        Assert.True(r.ExitCode == 3, $"exit {r.ExitCode}: {r.Output} {r.Error}");
        foreach (var text in new[] { "No window: the game needs OpenGL 3.3, and this system offers OpenGL 2.1", "--headless" })
        {
            Assert.Contains(text, r.Output);
            Assert.Contains(text, File.ReadAllText(data.File("throng.log")));
        }
    }

    [WindowFact]
    public void TheConsole_ShowsTheGamesLines_AndTheNativeLibrariesOnlyWhenAskedFor()
    {
        using var data = new TempFolder();
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = screen.Display };

        var quiet = ProgramProcess.Run(["--frames", "10", "--save-dir", data.Path], environment);
        var told = ProgramProcess.Run(["--frames", "10", "--save-dir", data.Path, "--log-level", "debug"], environment);

        Assert.True(quiet.ExitCode == 0 && told.ExitCode == 0, quiet.Output + quiet.Error + told.Output + told.Error);
        // Without a sound card the sound layer has much to say; only the game's own line about it shows.
        Assert.Equal("", quiet.Error);
        Assert.DoesNotContain("raylib", quiet.Output);
        Assert.DoesNotContain("INFO:", quiet.Output);
        Assert.Contains("raylib: Initializing raylib", told.Output);
    }
}
