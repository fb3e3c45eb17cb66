using Throng.Engine.Physics;

namespace Throng.Engine.Tests.Physics;

/// <summary>
/// The table of overlapping pairs against a plain set of last step's pairs, over steps whose pair
/// counts swell, shrink and outgrow what the step announced: a pair is new exactly when it did not
/// overlap in the step before, and a pair touched twice in one step is new at most once.
/// </summary>
public sealed class PairSetTests
{
    [Theory]
    [InlineData(1, 40, false)]
    [InlineData(2, 3000, false)]
    [InlineData(3, 3000, true)]
    public void PairIsNew_ExactlyWhenItDidNotOverlapTheStepBefore(int seed, int mostPairs, bool announceTooFew)
    {
        var random = new Random(seed);
        var pairs = new PairSet();
        var before = new HashSet<long>();
        for (int step = 0; step < 60; step++)
        {
            // Steps of many pairs and steps of few, drawn from a pool small enough that pairs come back.
            int count = random.Next(step % 7 == 3 ? mostPairs : mostPairs / 10 + 1);
            var keys = new List<long>();
            for (int n = 0; n < count; n++) keys.Add(((long)random.Next(1, 60) << 32) | (uint)random.Next(1, 200));
            pairs.NextStep(announceTooFew ? count / 8 : count);
            var now = new HashSet<long>();
            foreach (long key in keys)
            {
                bool expected = now.Add(key) && !before.Contains(key);
                Assert.Equal(expected, pairs.Touch(key));
            }
            before = now;
        }
    }
}
