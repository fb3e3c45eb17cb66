/*
 * Checks what the log sinks write and how they behave when writing fails. Loggers are built by
 * LoggerWith, which numbers lines predictably, and a memory sink beside the one under test shows
 * that lines still arrive elsewhere after a failure. The file tests cover tag stripping, the kept
 * previous run, early flushing of warnings and giving up after an I/O error. The console tests
 * cover the same rich text tags turned into terminal codes or removed. Files live in a temporary
 * folder that is disposed after each test.
 */
using System.Text;
using Throng.Engine.Logging;
using Throng.Engine.Tests.Storage;
using Throng.Engine.Core;

namespace Throng.Engine.Tests.Logging;

public sealed class LogSinkTests : IDisposable
{
    private const string Esc = "\u001b";
    private readonly TempFolder _temp = new();

    private string Folder => _temp.File("data");

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// The frame source counts up each time it is asked, so the lines of a new logger are numbered
    /// [1], [2], [3] without a running game.
    /// </summary>
    private static Logger LoggerWith(params ILogSink[] sinks)
    {
        long frame = 0;
        var logger = new Logger { FrameSource = () => ++frame };
        foreach (var s in sinks) logger.AddSink(s);
        return logger;
    }

    [Fact]
    public void FileSink_StripsTags_MarksSeverity_AndKeepsThePreviousRun()
    {
        // The first sink must be closed before the folder is opened again, since the second Open
        // moves the finished log to the previous file name.
        using (var first = FileLogSink.Open(Folder))
            LoggerWith(first).Info("first run");

        using (var sink = FileLogSink.Open(Folder))
        {
            var logger = LoggerWith(sink);
            logger.Info("[ProgressionEvents] <color=#00FF00>Started</color>");
            logger.Warning("<b>careful</b>");
            // Warnings reach the disk at once, before the frame's flush.
            Assert.Contains("warning: careful", ReadShared(sink.Path!));
            // A tag that is not known markup is kept as text, so angle brackets in a message are
            // not lost.
            logger.Error("<color=red>broken</color> <notatag>");
        }

        Assert.Equal(
            ["[1] info: [ProgressionEvents] Started", "[2] warning: careful", "[3] error: broken <notatag>"],
            File.ReadAllLines(Path.Combine(Folder, FileLogSink.FileName)));
        Assert.Equal(["[1] info: first run"], File.ReadAllLines(Path.Combine(Folder, FileLogSink.PreviousFileName)));
    }

    /// <summary>
    /// Fails on the char and string overloads alike, with a message the test then looks for in the
    /// reported failure.
    /// </summary>
    private sealed class FailingWriter : StringWriter
    {
        public override void Write(char value) => throw new IOException("No space left on device");
        public override void Write(string? value) => throw new IOException("No space left on device");
    }

    [Fact]
    public void FileSink_IoFailure_StopsFileLogging_WithoutStoppingTheGame()
    {
        var sink = new FileLogSink(new FailingWriter());
        var failures = new List<string>();
        sink.Failed += failures.Add;
        var memory = new MemoryLogSink();
        var logger = LoggerWith(sink, memory);

        logger.Error("one");
        logger.Error("two");

        // The memory sink gets both lines, so one failing sink does not keep a line from the
        // others, while the failure itself is reported once for two errors.
        Assert.Equal(["one", "two"], memory.Lines());
        Assert.False(sink.IsWriting);
        Assert.Contains("No space left on device", Assert.Single(failures));

        // A data folder that cannot hold a log: the sink exists, says why, and writes nothing.
        string occupied = _temp.File("file");
        // A plain file now sits where the log folder would have to be, so opening cannot succeed.
        File.WriteAllText(occupied, "");
        using var unopened = FileLogSink.Open(occupied);
        Assert.NotNull(unopened.Failure);
        LoggerWith(unopened).Info("ignored");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FileSink_OnAFullDevice_WarnsOnce_AndTheLinesGoOnElsewhere(bool flushEveryLine)
    {
        // Where the device does not exist the test returns early and passes without checking
        // anything.
        if (!File.Exists("/dev/full")) return; // a device that is always full: Linux
        // The stream is buffered, so without flushEveryLine the short first line need not fail
        // until the Flush below; with it, the write itself can fail. Both cases must report
        // exactly one failure.
        var stream = new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 4096);
        using var sink = new FileLogSink(new StreamWriter(stream, new UTF8Encoding(false)), flushEveryLine);
        var failures = new List<string>();
        sink.Failed += failures.Add;
        var memory = new MemoryLogSink();
        var logger = LoggerWith(sink, memory);

        logger.Info("quiet");
        sink.Flush(); // the host's end of frame
        logger.Warning("loud");
        logger.Info("later");

        Assert.Equal(["quiet", "loud", "later"], memory.Lines());
        Assert.False(sink.IsWriting);
        Assert.Contains("No space left on device", Assert.Single(failures));
    }

    [Fact]
    public void ConsoleSink_ShowsTagsAsColours_OnATerminal()
    {
        var output = new StringWriter();
        var logger = LoggerWith(new ConsoleLogSink(output, useColor: true));
        logger.Info("[ProgressionEvents] <color=#FF0000>Failed</color>");
        logger.Warning("<color=white>low</color>");

        var lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // Each pair of hex digits becomes one decimal part of the colour code: FF0000 gives
        // 255;0;0. The bracketed prefix is not a tag and stays uncoloured.
        Assert.Equal($"[ProgressionEvents] {Esc}[38;2;255;0;0mFailed{Esc}[0m", lines[0]);
        // The severity label has its own style and reset, so it does not run into the colour of
        // the message.
        Assert.Equal($"{Esc}[1;33mwarning:{Esc}[0m {Esc}[38;2;255;255;255mlow{Esc}[0m", lines[1]);
    }

    [Fact]
    public void ConsoleSink_StripsTags_WhenNotATerminal()
    {
        var output = new StringWriter();
        var logger = LoggerWith(new ConsoleLogSink(output, useColor: false));
        logger.Info("<color=yellow>Loaded</color> Core");
        logger.Warning("w");
        logger.Error("<i>e</i>");

        Assert.Equal(["Loaded Core", "warning: w", "error: e"], output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.DoesNotContain(Esc, output.ToString());
    }

    /// <summary>
    /// A terminal reset clears every style at once, so closing the inner bold has to write cyan
    /// again before "c". The short form #0F0 doubles its digits to 0;255;0, the alpha CC in
    /// #FFA500CC is dropped, an unknown colour adds no codes, and an unclosed tag is reset at the
    /// end.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<color=#0F0>g</color>", "\u001b[38;2;0;255;0mg\u001b[0m")]
    [InlineData("<color=#FFA500CC>o</color>", "\u001b[38;2;255;165;0mo\u001b[0m")]
    [InlineData("<color=cyan>a<b>b</b>c</color>", "\u001b[38;2;0;255;255ma\u001b[1mb\u001b[0m\u001b[38;2;0;255;255mc\u001b[0m")]
    [InlineData("<color=nonsense>x</color>y", "xy")]
    [InlineData("<b>unclosed", "\u001b[1munclosed\u001b[0m")]
    [InlineData("<size=20>big</size>", "big")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0")]
    public void RichText_BecomesTerminalCodes(string text, string expected)
    {
        Assert.Equal(expected, TerminalColors.FromRichText(text));
    }

    /// <summary>
    /// The sink still holds the file open for writing, so the reader has to share write access;
    /// File.ReadAllText does not, and can be refused on Windows.
    /// </summary>
    private static string ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var r = new StreamReader(s, Encoding.UTF8);
        return r.ReadToEnd();
    }
}
