/*
 * Pins how a GameScreenUI fades its AlphaGroup and switches its Canvas, and how UIManager and
 * ProgressionButton drive such screens. MakeScreen builds one screen and records its show and hide
 * events, AlphasAt samples a fade over time, and MakeScreens adds a manager with three screens.
 * Most tests run a frame before acting, because a screen settles its starting state on its first
 * frame. The manager tests then send states through ProgressionEvents and read the recorded events
 * to see which screens answered.
 */
using Events;
using Throng.Engine.Core;
using Throng.Engine.UI;
using Throng.Game.Tests.Support;
using UI;
using UI.Screen;

namespace Throng.Game.Tests.UI;

public sealed class GameScreenTests : GameTest
{
    /// <summary>
    /// Raised holds the screen's events in order, each with the alpha at the moment it fired.
    /// </summary>
    private sealed record Screen(GameScreenUI Ui, Canvas Canvas, AlphaGroup Group, List<string> Raised);

    /// <summary>
    /// Builds the screen without running a frame, so the caller decides when its first frame
    /// happens and can still change it before then.
    /// </summary>
    private Screen MakeScreen(string name = "Screen", bool startHidden = true, float alpha = 1f, bool active = true, float showDelay = 0f)
    {
        var o = new SceneObject(name);
        o.SetActive(active);
        var canvas = o.AddComponent<Canvas>();
        var group = o.AddComponent<AlphaGroup>();
        group.Alpha = alpha;
        var ui = o.AddComponent<GameScreenUI>();
        ui.startHidden = startHidden;
        ui.showDelay = showDelay;
        var raised = new List<string>();
        // The handlers read alpha while the event is being raised. The text "show at alpha 0"
        // therefore proves that the jump to zero comes before the event, not after it.
        ui.OnShow += () => raised.Add($"show at alpha {group.Alpha}");
        ui.OnHide += () => raised.Add($"hide at alpha {group.Alpha}");
        return new Screen(ui, canvas, group, raised);
    }

    /// <summary>The alpha after each of the given times from now, then the canvas's state.</summary>
    private List<float> AlphasAt(AlphaGroup group, params float[] seconds)
    {
        // Times count from the call and must ascend, since only the difference is advanced: 0.1,
        // 0.2 and 0.26 step by 0.1, 0.1 and 0.06. Alphas are rounded to two decimals so they can
        // be compared exactly.
        var alphas = new List<float>();
        float done = 0f;
        foreach (var s in seconds)
        {
            Runtime.AdvanceSeconds(s - done);
            done = s;
            alphas.Add(MathF.Round(group.Alpha, 2));
        }
        return alphas;
    }

    [Fact]
    public void Show_SwitchesTheCanvasOn_JumpsToZero_AndFadesInOverAQuarterSecond()
    {
        var s = MakeScreen();
        // Lets startHidden switch the canvas off first; otherwise the check after Show would prove
        // nothing.
        Runtime.AdvanceFrames(1);
        Assert.False(s.Canvas.Enabled);

        s.Ui.Show();

        Assert.True(s.Canvas.Enabled);
        Assert.Equal(["show at alpha 0"], s.Raised);
        Assert.True(s.Group.Interactable && s.Group.BlocksInput);
        var alphas = AlphasAt(s.Group, 0.1f, 0.2f, 0.26f);
        // A straight quarter-second fade would be at 0.4 after 0.1 s; the wide range leaves room
        // for another curve. The last sample, at 0.26 s, is just past the end.
        Assert.InRange(alphas[0], 0.3f, 0.8f);
        Assert.Equal(1f, alphas[2]);
        Assert.True(s.Canvas.Enabled);
    }

    [Fact]
    public void Hide_StopsTakingTapsAtOnce_FadesFromOne_ThenSwitchesTheCanvasOff()
    {
        // Starting at 0.4 makes the jump visible: the hide event must report alpha 1, not 0.4.
        var s = MakeScreen(startHidden: false, alpha: 0.4f);
        Runtime.AdvanceFrames(1);

        s.Ui.Hide();

        Assert.False(s.Group.Interactable || s.Group.BlocksInput);
        Assert.Equal(["hide at alpha 1"], s.Raised);
        var alphas = AlphasAt(s.Group, 0.2f);
        Assert.InRange(alphas[0], 0.001f, 0.2f);
        // The canvas has to stay on while anything can still be seen. The next 0.06 s brings the
        // total to 0.26, past the end of the fade.
        Assert.True(s.Canvas.Enabled);
        Runtime.AdvanceSeconds(0.06f);
        Assert.Equal(0f, s.Group.Alpha);
        Assert.False(s.Canvas.Enabled);
    }

    [Fact]
    public void HideOnAHiddenScreen_StillJumpsToOneAndFadesOutAgain()
    {
        var s = MakeScreen();
        Runtime.AdvanceFrames(1);

        s.Ui.Hide();
        Runtime.AdvanceFrames(1);

        // One frame in, alpha is a little below one, so a new fade is running although the screen
        // was already hidden.
        Assert.InRange(s.Group.Alpha, 0.8f, 0.99f);
        Runtime.AdvanceSeconds(0.3f);
        Assert.False(s.Canvas.Enabled);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void FirstFrame_SwitchesTheCanvasByStartHidden_AndKeepsTheDataAlpha(bool startHidden, bool drawn)
    {
        var s = MakeScreen(startHidden: startHidden, alpha: 0.6f);

        Runtime.AdvanceFrames(1);

        Assert.Equal(drawn, s.Canvas.Enabled);
        // The first frame settles visibility through the canvas alone and leaves the alpha from
        // the data untouched.
        Assert.Equal(0.6f, s.Group.Alpha);
    }

    [Fact]
    public void ShowDelay_HoldsAlphaAtZero_ThenFades()
    {
        var s = MakeScreen(showDelay: 0.5f);
        Runtime.AdvanceFrames(1);

        s.Ui.Show();

        // The fade starts at 0.5 s and ends at 0.75 s, so the samples at 0.25 and 0.45 are still
        // zero and the one at 0.8 is full.
        Assert.Equal([0f, 0f, 1f], AlphasAt(s.Group, 0.25f, 0.45f, 0.8f));
    }

    [Fact]
    public void ShowDuringAHide_TheHidesEndStillSwitchesTheCanvasOff()
    {
        var s = MakeScreen(startHidden: false);
        Runtime.AdvanceFrames(1);

        s.Ui.Hide();
        Runtime.AdvanceSeconds(0.1f);
        s.Ui.Show();
        Runtime.AdvanceSeconds(0.3f);

        // The hide would end at 0.25 s and the show, begun at 0.1, at 0.35. By 0.4 s both are over
        // and the canvas is off, so Show doesn't cancel what the hide does at its end.
        Assert.False(s.Canvas.Enabled);
    }

    /// <summary>
    /// The screens start inactive, so finding one active later shows the manager did it. Without
    /// the failed screen the manager's field is null, but the object is still returned for
    /// checking.
    /// </summary>
    private (UIManager Manager, Screen Start, Screen Complete, Screen Failed) MakeScreens(bool withFailed = true)
    {
        var start = MakeScreen("Start", active: false);
        var complete = MakeScreen("Complete", active: false);
        var failed = MakeScreen("Failed", active: false);
        var manager = new SceneObject("GameUI").AddComponent<UIManager>();
        manager.levelStart = start.Ui;
        manager.levelComplete = complete.Ui;
        manager.levelFailed = withFailed ? failed.Ui : null;
        return (manager, start, complete, failed);
    }

    [Fact]
    public void Manager_ActivatesTheScreensOnItsFirstFrame_AndShowsEachOnItsState()
    {
        var (manager, start, complete, failed) = MakeScreens();
        // Two frames give the manager time to activate the screens, and the screens time to switch
        // their canvases off.
        Runtime.AdvanceFrames(2);
        Assert.Same(manager, UIManager.Instance);
        Assert.All([start, complete, failed], s => Assert.True(s.Ui.SceneObject.ActiveSelf));
        Assert.All([start, complete, failed], s => Assert.False(s.Canvas.Enabled));

        ProgressionEvents.SetProgress(Progress.SceneLoaded);
        ProgressionEvents.SetProgress(Progress.Completed);
        ProgressionEvents.SetProgress(Progress.Failed);

        // Three states went out and each screen holds exactly one event, so none reacts to
        // another's state.
        Assert.All([start, complete, failed], s => Assert.Equal(["show at alpha 0"], s.Raised));
    }

    [Fact]
    public void Manager_MissingAScreen_ActivatesNone_AndSaysWhichIsMissing()
    {
        var (_, start, complete, failed) = MakeScreens(withFailed: false);

        Runtime.AdvanceFrames(2);
        ProgressionEvents.SetProgress(Progress.Failed);

        // It is all or nothing: one missing screen keeps the two assigned ones inactive as well.
        Assert.All([start, complete, failed], s => Assert.False(s.Ui.SceneObject.ActiveSelf));
        Assert.Empty(failed.Raised);
        Assert.Contains(Journal.Logs("warning"), w => w.Contains("missing the levelFailed screen", StringComparison.Ordinal));
    }

    [Fact]
    public void LaterManager_ReplacesTheInstance_AndADisabledOneHearsNothing()
    {
        var (first, start, _, _) = MakeScreens();
        Runtime.AdvanceFrames(2);
        var second = new SceneObject("Second").AddComponent<UIManager>();
        // The second manager has no screens and no frame runs after this, so any event on the
        // start screen could come only from the first one.
        first.Enabled = false;

        ProgressionEvents.SetProgress(Progress.SceneLoaded);

        Assert.Same(second, UIManager.Instance);
        Assert.Empty(start.Raised);
    }

    [Fact]
    public void StartButton_StartsTheLevel_ThenHidesItsScreen()
    {
        var s = MakeScreen(startHidden: false);
        var button = new SceneObject("Button");
        // Being a child of the screen is the only link the test gives the button to the screen it
        // must hide.
        button.SetParent(s.Ui.SceneObject, false);
        var progression = button.AddComponent<ProgressionButton>();
        Runtime.AdvanceFrames(1);
        var order = new List<string>();
        // Hide makes the group stop taking input at once, so finding it still interactable here
        // proves the level starts before the screen begins to hide.
        ProgressionEvents.OnStarted += () => order.Add($"started, interactable {s.Group.Interactable}");
        s.Ui.OnHide += () => order.Add("hidden");

        progression.StartLevel();
        Runtime.AdvanceSeconds(0.3f);

        Assert.Equal(["started, interactable True", "hidden"], order);
        Assert.Equal(Progress.Started, ProgressionEvents.GetProgress);
        Assert.False(s.Canvas.Enabled);
    }
}
