using Throng.Engine.Core;
using Throng.Engine.Logging;

namespace Throng.Engine.Tests.Logging;

/// <summary>A line written on a helper thread, where no runtime is current, still reaches the real sinks.</summary>
public sealed class OffThreadLogTests
{
    [Fact]
    public void ALineWithNoCurrentRuntime_GoesToTheRoutedLogger_UntilTheRouteIsUndone()
    {
        var sink = new MemoryLogSink();
        var logger = new Logger();
        logger.AddSink(sink);
        var before = Log.Fallback;
        using (Log.RouteFallbackTo(logger))
        {
            OnAFreshThread(() => Log.Warning("from a helper thread"));
            // Contains, not equals: other tests running meanwhile may log with no runtime current too.
            Assert.Contains("from a helper thread", sink.Lines(LogLevel.Warning));
        }
        Assert.Same(before, Log.Fallback);
        OnAFreshThread(() => Log.Warning("after the route"));
        Assert.DoesNotContain("after the route", sink.Lines());
    }

    // A new thread, not a pooled one: a pooled thread may still carry a runtime an earlier test made current.
    private static void OnAFreshThread(Action action)
    {
        var thread = new Thread(() => action());
        thread.Start();
        thread.Join();
    }

    [Fact]
    public void ALogger_TakesLinesFromManyThreadsAtOnce_LosingNone()
    {
        var sink = new MemoryLogSink();
        var logger = new Logger();
        logger.AddSink(sink);
        const int threads = 8, lines = 2000;
        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
        {
            for (int i = 0; i < lines; i++) logger.Warning($"{t}:{i}");
        });
        Assert.Equal(threads * lines, logger.WarningCount);
        Assert.Equal(threads * lines, sink.Entries.Count);
        Assert.Equal(threads * lines, sink.Lines().Distinct().Count());
    }
}
