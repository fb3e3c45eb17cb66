using Throng.Desktop.Hosting;

namespace Throng.Desktop.Tests;

public sealed class FramePacerTests
{
    private const double Frame = 1 / 60.0;

    // The frames stepped over a run of pictures that each took drawnSeconds.
    private static List<int> Steps(double drawnSeconds, int pictures)
    {
        var pacer = new FramePacer(Frame);
        var steps = new List<int>();
        for (int i = 0; i < pictures; i++)
        {
            int n = 0;
            while (pacer.TakeFrame()) n++;
            steps.Add(n);
            pacer.Add(drawnSeconds);
        }
        return steps;
    }

    [Theory]
    [InlineData(1 / 60.0, 600, 600)]    // 60 Hz: one frame a picture
    [InlineData(1 / 59.5, 600, 600)]    // a display a little off 60 Hz still steps once a picture
    [InlineData(1 / 144.0, 1440, 600)]  // 144 Hz: ten seconds are still 600 frames
    [InlineData(1 / 30.0, 300, 599)]    // 30 Hz: two a picture (the first picture follows one)
    public void RealTime_GivesTheFramesItHolds(double drawn, int pictures, int frames)
    {
        var steps = Steps(drawn, pictures);
        Assert.InRange(steps.Sum(), frames - 1, frames + 1);
        Assert.All(steps, n => Assert.InRange(n, 0, FramePacer.MaxFramesPerDraw));
        if (drawn > 1 / 61.0 && drawn < 1 / 59.0) Assert.All(steps, n => Assert.Equal(1, n));
    }

    [Fact]
    public void AStall_StepsAtMostTheCap_AndLeavesNoDebtBehind()
    {
        var pacer = new FramePacer(Frame);
        while (pacer.TakeFrame()) { }
        pacer.Add(2.0);
        int n = 0;
        while (pacer.TakeFrame()) n++;
        Assert.Equal(FramePacer.MaxFramesPerDraw, n);
        pacer.Add(Frame);
        Assert.True(pacer.TakeFrame());
        Assert.False(pacer.TakeFrame());
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(-1.0)]
    public void NonsenseTime_StepsNothing(double drawn)
    {
        var pacer = new FramePacer(Frame);
        Assert.True(pacer.TakeFrame());
        pacer.Add(drawn);
        Assert.False(pacer.TakeFrame());
    }
}
