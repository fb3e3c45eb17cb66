using Throng.Desktop.Window;

namespace Throng.Desktop.Tests;

/// <summary>Each press counts once, whichever of the system's stream and the window library shows it first.</summary>
public sealed class PressMatcherTests
{
    // Per frame: presses the system reported, whether the window library saw one; and the taps expected
    // beyond the window library's own in each frame.
    [Theory]
    [InlineData("1w", "0")]                 // a held click: both see it in the same frame
    [InlineData("1-,0w,0-", "0,0,0")]       // the system's stream first, the window library a frame later
    [InlineData("0w,1-,0-", "0,0,0")]       // the window library first
    [InlineData("1-,0-,0-", "0,1,0")]       // a quick click the window library never saw: a tap a frame later
    [InlineData("2-,0-", "0,2")]            // two quick clicks within one frame
    [InlineData("2w,0-", "0,1")]            // a held click and a quick one in the same frame
    [InlineData("1-,1w,0-,0-", "0,0,1,0")]  // a quick click, then a held one seen at once
    [InlineData("0w,0-,1-,0-", "0,0,0,1")]  // the window library's press is not kept for a later quick click
    public void SystemAndWindowPresses_AreCountedOnce(string frames, string expected)
    {
        var matcher = new PressMatcher();
        var got = frames.Split(',').Select(f => matcher.Step(f[0] - '0', f[1] == 'w'));
        Assert.Equal(expected, string.Join(',', got));
    }
}
