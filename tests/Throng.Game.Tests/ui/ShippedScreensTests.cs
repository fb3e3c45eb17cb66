/*
 * Drives the shipped screens through start, win and loss by pressing their buttons, and checks
 * which canvases are drawn and what their texts say. The constructor brings the game to the first
 * start screen. The win and loss tests do not play a fight: they set the progress and raise the
 * level event themselves, wait for the animations, then press the button that loads the next set.
 * The UIManager taken at the start is read again after that load, so it has to outlive the swap of
 * levels.
 */
using System.Numerics;
using Events;
using Throng.Engine.Core;
using Throng.Engine.Input;
using Throng.Engine.Scenes;
using Throng.Engine.Storage;
using Throng.Engine.UI;
using Throng.Game.Tests.Support;
using UI;
using UI.Screen;
using UI.Utilities;

namespace Throng.Game.Tests.UI;

/// <summary>The shipped screens template, from the boot scene on, driven by taps at its buttons.</summary>
public sealed class ShippedScreensTests : GameTest
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each begins at a fresh start screen. The wait
    /// ends as soon as UIManager.Instance exists; two more frames run before the screens are read.
    /// </summary>
    public ShippedScreensTests()
    {
        StartShippedGame();
        AdvanceUntil(() => UIManager.Instance is not null, 300, "the screens");
        Runtime.AdvanceFrames(2);
    }

    /// <summary>
    /// A screen counts as drawn by its canvas's Enabled flag, not by whether its object is active.
    /// </summary>
    private static bool Drawn(GameScreenUI? screen) => screen!.GetComponent<Canvas>()!.Enabled;

    /// <summary>
    /// The path starts below the UIManager's object; a renamed object in the template makes this
    /// throw.
    /// </summary>
    private static UiText Text(string path) => UIManager.Instance!.SceneObject.Find(path)!.GetComponent<UiText>()!;

    [Fact]
    public void StartScreen_IsUpWithTheLevelNumber_AndItsButtonStartsTheLevel()
    {
        var ui = UIManager.Instance!;
        Assert.True(Drawn(ui.levelStart));
        Assert.False(Drawn(ui.levelComplete) || Drawn(ui.levelFailed));
        Assert.Equal("LEVEL 1", Text("LevelStart/TitlePanel/LevelNumber").Text);

        PressScreenButton();
        Runtime.AdvanceSeconds(0.3f);

        Assert.Equal(Progress.Started, ProgressionEvents.GetProgress);
        Assert.False(Drawn(ui.levelStart));
        Assert.Empty(Journal.Logs("warning"));
        Assert.Empty(Journal.Logs("error"));
    }

    [Fact]
    public void Win_ShowsTheCompleteScreenAndTheWavingVictory_ThenNextLoadsLevelTwo()
    {
        var ui = UIManager.Instance!;
        PressScreenButton();
        ProgressionEvents.SetProgress(Progress.Completed);
        LevelEvents.OnLevelWon();
        // Long enough for the popup's fade and the victory's pop to end, as exact final values are
        // compared below.
        Runtime.AdvanceSeconds(0.6f);

        var victory = ui.SceneObject.Find("LevelEndPopup/VictoryText")!;
        Assert.True(Drawn(ui.levelComplete));
        Assert.Equal("LEVEL 1\nCOMPLETE", Text("LevelComplete/Title").Text);
        Assert.True(victory.ActiveSelf);
        Assert.False(ui.SceneObject.Find("LevelEndPopup/DefeatText")!.ActiveSelf);
        Assert.Equal("<wave>VICTORY!</wave>", victory.GetComponent<UiText>()!.Text);
        Assert.Equal(Vector3.One, victory.Placement.LocalScale);
        Assert.Equal(1f, ui.SceneObject.Find("LevelEndPopup")!.GetComponent<AlphaGroup>()!.Alpha);

        PressScreenButton();
        Assert.True(Runtime.AdvanceUntil(() => SceneManager.Of(Runtime).IsLoaded("Level02"), 60));
        Runtime.AdvanceSeconds(0.3f);

        Assert.True(Drawn(ui.levelStart));
        Assert.False(Drawn(ui.levelComplete));
        Assert.Equal("LEVEL 2", Text("LevelStart/TitlePanel/LevelNumber").Text);
        Assert.Equal(0f, ui.SceneObject.Find("LevelEndPopup")!.GetComponent<AlphaGroup>()!.Alpha);
    }

    [Fact]
    public void Loss_ShowsTheFailedScreenAndTheDefeat_AndRetryReloadsTheSameLevel()
    {
        var ui = UIManager.Instance!;
        PressScreenButton();
        ProgressionEvents.SetProgress(Progress.Failed);
        LevelEvents.OnLevelLose();
        Runtime.AdvanceSeconds(0.6f);

        Assert.True(Drawn(ui.levelFailed));
        Assert.Equal("<shake>DEFEAT</shake>", ui.SceneObject.Find("LevelEndPopup/DefeatText")!.GetComponent<TextPopUp>()!.GetComponent<UiText>()!.Text);

        PressScreenButton();
        // The progress stands at Failed until the reload, so reaching SceneLoaded proves that a
        // new load took place.
        Assert.True(Runtime.AdvanceUntil(() => ProgressionEvents.GetProgress == Progress.SceneLoaded, 60));

        // The comparison covers order and count, so a leftover or doubled scene fails it as well.
        Assert.Equal(["Core", "Main", "Level01", "Environment01"], SceneManager.Of(Runtime).LoadedScenes.Select(s => s.Name));
        Assert.Equal("LEVEL 1", Text("LevelStart/TitlePanel/LevelNumber").Text);
    }
}
