/*
 * Pins down the input script format: which lines are refused and with what message, how good lines
 * become ordered steps, and how the program ends on a bad script. The first two tests call the
 * parser directly; the last goes through the program's entry point with a file on disk.
 */
using System.Numerics;
using Throng.Desktop.Scripts;
using Throng.Engine.Input;

namespace Throng.Desktop.Tests;

public sealed class ScriptTests
{
    [Theory]
    [InlineData("0 tap 1 2", "probe.txt:1: expected a frame number of 1 or more first, got '0'")]
    [InlineData("tap 1 2", "probe.txt:1: expected a frame number")]
    [InlineData("# header\n\n12 jump", "probe.txt:3: unknown verb 'jump'")]
    [InlineData("5 tap 1", "probe.txt:1: expected 'tap X Y', got 1 argument")]
    [InlineData("5 tap-world 1 2", "probe.txt:1: expected 'tap-world X Y Z'")]
    [InlineData("5 tap x 2", "probe.txt:1: expected a number, got 'x'")]
    [InlineData("5 press Shfit", "probe.txt:1: unknown key 'Shfit'")]
    [InlineData("5 press 7", "probe.txt:1: unknown key '7'")]
    [InlineData("5 press A,B", "probe.txt:1: unknown key 'A,B'")]
    [InlineData("5 hold A,B", "probe.txt:1: unknown key 'A,B'")]
    [InlineData("5 hold LeftShift,S", "probe.txt:1: unknown key 'LeftShift,S'")]
    [InlineData("5 release None", "probe.txt:1: unknown key 'None'")]
    [InlineData("5 press -1", "probe.txt:1: unknown key '-1'")]
    [InlineData("5 report now", "probe.txt:1: expected 'report', got 1 argument")]
    [InlineData("5", "probe.txt:1: expected a verb")]
    [InlineData("5 screenshot", "probe.txt:1: screenshot needs a PATH")]
    [InlineData("5 focus maybe", "probe.txt:1: expected on or off, got 'maybe'")]
    [InlineData("5 screen 0 960", "probe.txt:1: expected a size in pixels from 1 to 16384, got '0'")]
    [InlineData("5 screen 540.5 960", "probe.txt:1: expected a size in pixels")]
    public void BadLines_NameTheFileAndLine(string text, string message)
    {
        var ex = Assert.Throws<ScriptException>(() => InputScript.Parse(text, "probe.txt"));
        // Only the start is compared, as several rows give just the beginning of the message.
        Assert.StartsWith(message, ex.Message);
    }

    [Fact]
    public void Steps_AreReadWithCommentsAndOrderedByFrame()
    {
        var script = InputScript.Parse("""
            # frame verb args
            100 tap 270 700           # reference pixels
            160 tap-world 0 0 12
            20 hold leftshift
            20 press S
            300 screenshot shots/start one.png
            900 quit
            """, "s.txt");

        // Steps are sorted by frame, and the two at frame 20 keep their written order, so Shift is
        // held before S is pressed.
        Assert.Equal([20L, 20, 100, 160, 300, 900], script.Steps.Select(s => s.Frame));
        Assert.Equal((ScriptVerb.Hold, Key.LeftShift), (script.Steps[0].Verb, script.Steps[0].Key));
        Assert.Equal(ScriptVerb.Press, script.Steps[1].Verb);
        Assert.Equal(new Vector2(270, 700), script.Steps[2].ScreenPoint);
        Assert.Equal(new Vector3(0, 0, 12), script.Steps[3].WorldPoint);
        // The path runs to the end of the line, spaces included.
        Assert.Equal("shots/start one.png", script.Steps[4].Path);
        Assert.Equal(2, script.Steps[2].Line);
    }

    [Fact]
    public void BadScript_ExitsWith2_BeforeTheRun()
    {
        using var folder = new TempFolder();
        string path = folder.File("bad.txt");
        File.WriteAllText(path, "1 tap 1 1\n2 tap 1\n");
        var error = new StringWriter();
        Assert.Equal(2, Program.Run(["--headless", "--script", path, "--save-dir", folder.Path], new StringWriter(), error));
        Assert.Contains($"{path}:2: expected 'tap X Y'", error.ToString());
    }
}
