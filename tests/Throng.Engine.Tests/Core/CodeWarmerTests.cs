/*
 * Checks that the code warmer spreads its work over frames and then stays finished.
 */
using Throng.Engine.Core;

namespace Throng.Engine.Tests.Core;

public sealed class CodeWarmerTests
{
    [Fact]
    public void WarmsAnAssemblyASliceAFrame_ThenStops()
    {
        var runtime = new Runtime(1);
        using var current = runtime.MakeCurrent();
        var warmer = CodeWarmer.Install(runtime, millisecondsPerFrame: 0.5, typeof(Runtime).Assembly);
        int before = warmer.Remaining;
        Assert.True(before > 500, $"only {before} methods found");

        runtime.AdvanceFrames(1);
        // At least one method must be done and at least one left, so a single frame may neither
        // stall nor do everything.
        Assert.InRange(warmer.Remaining, 1, before - 1);

        Assert.True(runtime.AdvanceUntil(() => warmer.Remaining == 0, maxFrames: 10_000));
        runtime.AdvanceFrames(2);
        Assert.Equal(0, warmer.Remaining);
    }
}
