/*
 * Runs the program's entry point and its option parser inside the test process, with string
 * writers in place of the console. Bad options go through Program.Run, so the exit code, the
 * message and the choice of stream are checked together. Good options go straight to
 * CommandLine.Parse, where the values read can be compared. The remaining tests cover options that
 * print something and end without starting the game.
 */
using Throng.Desktop.Hosting;
using Throng.Engine.Logging;
using Throng.Engine.Core;

namespace Throng.Desktop.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// Each row is a command line and a part of the message it must give. The rows cover unknown,
    /// valueless, repeated and out-of-range options, and options that need or exclude one another.
    /// In "--frames --headless" the second option must not be swallowed as the value of the first,
    /// and the last row spells one path in two ways.
    /// </summary>
    [Theory]
    [InlineData("--fps 3", "unknown option '--fps'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames --headless", "--frames needs a value")]
    [InlineData("--frames 0", "--frames: expected a whole number of 1 or more, got '0'")]
    [InlineData("--frames 1.5", "--frames: expected a whole number")]
    [InlineData("--seconds -1", "--seconds: expected a number of seconds above 0, got '-1'")]
    [InlineData("--seed many", "--seed: expected a whole number, got 'many'")]
    [InlineData("--log-level loud", "--log-level: expected debug, info, warning or error, got 'loud'")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--frames 1 --frames=2", "--frames is given twice")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs the window")]
    [InlineData("--at-frame 3", "--at-frame needs --screenshot")]
    [InlineData("--levels 2", "--levels needs --autoplay")]
    [InlineData("--autoplay --level Level02", "--level cannot be used with --autoplay")]
    [InlineData("--clumsy", "--clumsy needs --autoplay")]
    [InlineData("--autoplay --tries 3", "--tries needs --clumsy")]
    [InlineData("--autoplay --clumsy --tries 0", "--tries: expected a whole number of 1 or more, got '0'")]
    [InlineData("--version=1", "--version takes no value")]
    [InlineData("--content /no/such/folder", "--content: no folder /no/such/folder")]
    [InlineData("--script /no/such/script.txt", "/no/such/script.txt: cannot read the script")]
    [InlineData("--script s.txt --record ./s.txt", "--record: would write over the --script it plays")]
    public void BadOptions_ExitWith2_AndSayWhatIsWrong(string args, string message)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // The row is cut at each space, so a value in these rows cannot hold a space itself.
        int code = Program.Run(args.Split(' '), output, error);

        Assert.Equal(2, code);
        Assert.Contains(message, error.ToString());
        Assert.Contains("--help", error.ToString());
        // Complaints belong on the error stream alone, which keeps standard output empty for
        // whoever reads it.
        Assert.Equal("", output.ToString());
    }

    [Fact]
    public void GoodOptions_AreRead_InEitherForm()
    {
        // Mixes "--name=value" with "--name value". It also shows that "-3" is taken as a value
        // despite its dash, that WARNING is read whatever its case, and that a path may hold a
        // space.
        var o = CommandLine.Parse(["--headless", "--frames=5", "--seconds", "2.5", "--seed", "-3", "--log-level", "WARNING", "--save-dir", "s", "--script=a b.txt"]);
        Assert.True(o.Headless);
        Assert.Equal((5, 2.5, -3, LogLevel.Warning, "s", "a b.txt"), (o.Frames, o.Seconds, o.Seed, o.LogLevel, o.SaveDir, o.ScriptPath));

        // With no --at-frame the picture is taken at the --frames count, here 30; a given
        // --at-frame decides it instead, here 7.
        var shot = CommandLine.Parse(["--frames", "30", "--screenshot", "x.png"]);
        Assert.Equal(30, shot.EffectiveScreenshotFrame);
        Assert.Equal(7, CommandLine.Parse(["--screenshot", "x.png", "--at-frame", "7"]).EffectiveScreenshotFrame);
    }

    [Theory]
    [InlineData("--help", 0, "--check-content")]
    [InlineData("--check-content", 0, "content: no errors")]
    public void OptionsThatDoNotRunTheGame(string args, int code, string printed)
    {
        var output = new StringWriter();
        Assert.Equal(code, Program.Run(args.Split(' '), output, new StringWriter()));
        Assert.Contains(printed, output.ToString());
    }

    [Fact]
    public void Version_PrintsTheNameAndTheSolutionsOneVersion()
    {
        var output = new StringWriter();
        Assert.Equal(0, Program.Run(["--version"], output, new StringWriter()));
        // Trim takes off the line ending, which differs between systems.
        Assert.Equal($"Throng {ProductInfo.Version}", output.ToString().Trim());
        Assert.Matches(@"^\d+\.\d+\.\d+$", ProductInfo.Version);
        // Every assembly carries the same number.
        var versions = new[] { typeof(Program), typeof(Throng.Game.GameStartup), typeof(ProductInfo) }
            .Select(t => t.Assembly.GetName().Version!.ToString(3)).Distinct();
        Assert.Equal([ProductInfo.Version], versions);
    }
}
