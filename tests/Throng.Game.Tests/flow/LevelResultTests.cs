using Managers.Level;

namespace Throng.Game.Tests.Flow;

public sealed class LevelResultTests
{
    [Theory]
    [InlineData(100, 0, 3)]
    [InlineData(91, 9, 3)]
    [InlineData(90, 10, 2)]
    [InlineData(67, 33, 2)]
    [InlineData(66, 34, 1)]
    [InlineData(1, 500, 1)]
    [InlineData(0, 0, 1)]
    public void Stars_CountOnlyTheFightersLostToHazards(int kept, int lostToHazards, int stars) =>
        Assert.Equal(stars, new LevelResult(kept, kept + lostToHazards, 30, lostToHazards).Stars);

    [Theory]
    [InlineData(3, 50, 20.0, true)]   // more stars
    [InlineData(1, 90, 10.0, false)]  // fewer stars, however many kept
    [InlineData(2, 41, 40.0, true)]   // same stars, more kept
    [InlineData(2, 40, 29.0, true)]   // same stars and kept, quicker
    [InlineData(2, 40, 30.0, false)]  // the same result is no new best
    public void ANewBest_HasMoreStars_ThenMoreKept_ThenLessTime(int stars, int kept, double seconds, bool beats)
    {
        var best = new LevelBest { level = 4, scene = "L4", stars = 2, kept = 40, largest = 60, seconds = 30 };
        int lost = stars == 3 ? 0 : stars == 2 ? kept / 5 : kept;
        Assert.Equal(beats, new LevelResult(kept, kept, seconds, lost).Beats(best));
    }
}
