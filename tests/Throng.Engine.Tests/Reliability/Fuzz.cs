using System.Diagnostics;

namespace Throng.Engine.Tests.Reliability;

/// <summary>
/// Case counts, seeds and a watchdog for the fuzz tests. <c>THRONG_FUZZ_CASES</c> raises the count for
/// long local runs, <c>THRONG_FUZZ_SEED</c> picks another base seed, and <c>THRONG_FUZZ_REPLAY</c>
/// (a case seed from a failure message) runs that one case again.
/// </summary>
internal static class Fuzz
{
    public const string CasesVariable = "THRONG_FUZZ_CASES";
    public const string SeedVariable = "THRONG_FUZZ_SEED";
    public const string ReplayVariable = "THRONG_FUZZ_REPLAY";

    /// <summary>A case that runs longer than this counts as hung.</summary>
    public static readonly TimeSpan CaseLimit = TimeSpan.FromSeconds(30);

    public static int Cases(int normal) => Number(CasesVariable) is { } n && n > 0 ? n : normal;

    public static int BaseSeed => Number(SeedVariable) ?? 20261223;

    /// <summary>The case seed to replay, if one is asked for.</summary>
    public static int? Replay => Number(ReplayVariable);

    /// <summary>The seed of case <paramref name="index"/>: spread out, so neighbouring cases differ.</summary>
    public static int CaseSeed(int baseSeed, int index)
    {
        unchecked
        {
            uint h = (uint)baseSeed * 0x9E3779B1u ^ (uint)index * 0x85EBCA77u;
            h ^= h >> 15;
            h *= 0xC2B2AE3Du;
            h ^= h >> 13;
            return (int)(h & 0x7FFFFFFF);
        }
    }

    /// <summary>How to run a failing case again, for failure messages.</summary>
    public static string HowToReplay(int caseSeed) => $"case seed {caseSeed} (run it alone with {ReplayVariable}={caseSeed}; base seed {BaseSeed})";

    /// <summary>
    /// Runs <paramref name="body"/> on its own thread. The body reports the case it is on through the
    /// callback; a case that does not finish within <see cref="CaseLimit"/> fails the test by name.
    /// </summary>
    public static void RunWatched(Action<Action<string>> body)
    {
        var gate = new object();
        string current = "(starting)";
        var started = Stopwatch.StartNew();
        Exception? failure = null;
        void OnCase(string name)
        {
            lock (gate)
            {
                current = name;
                started.Restart();
            }
        }

        var thread = new Thread(() =>
        {
            try { body(OnCase); }
            catch (Exception ex) { failure = ex; }
        }) { IsBackground = true, Name = "fuzz" };
        thread.Start();
        while (!thread.Join(100))
        {
            lock (gate)
            {
                if (started.Elapsed > CaseLimit) Assert.Fail($"A case ran for more than {CaseLimit.TotalSeconds} s (hung?): {current}");
            }
        }
        if (failure is not null) throw new Xunit.Sdk.XunitException($"The fuzz run stopped: {failure}");
    }

    private static int? Number(string variable) =>
        int.TryParse(Environment.GetEnvironmentVariable(variable), out var n) ? n : null;
}
