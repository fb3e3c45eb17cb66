namespace Throng.Desktop.Tests;

/// <summary>
/// The player's steps as the tests' scripts and windows take them. Every screen's one button (START,
/// NEXT LEVEL, RETRY) sits at the bottom middle: (270, 780) of the 540 x 960 reference screen.
/// </summary>
internal static class Steps
{
    public const int ButtonX = 270, ButtonY = 780;

    /// <summary>A script's tap on the screen's button, after the frame number: <c>$"150 {Steps.TapButton}"</c>.</summary>
    public const string TapButton = "tap 270 780";
}
