/*
 * Plays the shipped first level with key presses and taps to check pausing, settings, muting and
 * the death sounds. The constructor leaves each test on the start screen, and Start goes on into
 * play. Most tests record the crowd's centre, the tap count or the time, act on a menu, and
 * compare: a tap meant for a menu must not reach the crowd. What is open, paused or muted is read
 * from MenuState, PauseMenu and UserSettings, while the mute sign is looked for among the items
 * actually drawn.
 */
using System.Numerics;
using Characters.Handler;
using Events;
using Sounds;
using Throng.Engine.Analytics;
using Throng.Engine.Core;
using Throng.Engine.Input;
using Throng.Engine.Rendering;
using Throng.Engine.Storage;
using Throng.Game.Tests.Support;
using UI;
using Throng.Engine.UI;
using UI.Menus;

namespace Throng.Game.Tests.UI.Menus;

/// <summary>The pause and settings panels and the game's sound on the shipped first level, driven by keys and taps.</summary>
public sealed class PauseMenuTests : GameTest
{
    /// <summary>
    /// These are fixed screen points on buttons of the shipped layout, in pixels from the top left.
    /// Moving a button in the layout means moving its point here.
    /// </summary>
    private static readonly Vector2 StartSettings = new(270, 890);
    private static readonly Vector2 Resume = new(270, 390);
    private static readonly Vector2 Back = new(270, 755);

    private readonly InputState _input;

    public PauseMenuTests()
    {
        StartShippedGame();
        _input = InputState.Of(Runtime);
        AdvanceUntilLevelReady(300);
        Runtime.AdvanceFrames(2);
    }

    /// <summary>
    /// Looked up again on each read, so no reference is kept from before a scene change.
    /// </summary>
    private PauseMenu Pause => Runtime.FindFirst<PauseMenu>()!;

    private TouchHandler Touch => Runtime.FindFirst<TouchHandler>()!;

    private Vector3 CrowdCentre => Touch.GetComponent<PlayerHandler>()!.Positions!.Placement.Position;

    /// <summary>
    /// The key is down for one frame and up for the next, so a second call with the same key counts
    /// as a new press.
    /// </summary>
    private void Press(Key key)
    {
        _input.QueueKey(key, true);
        Runtime.AdvanceFrames(1);
        _input.QueueKey(key, false);
        Runtime.AdvanceFrames(1);
    }

    /// <summary>
    /// Checks the progress itself, so a start that fails is reported here and not as a puzzling
    /// failure later in a test. Its press counts as the first tap of the crowd's TouchHandler.
    /// </summary>
    private void Start()
    {
        PressStart();
        Runtime.AdvanceSeconds(0.3f);
        Assert.Equal(Progress.Started, ProgressionEvents.GetProgress);
    }

    [Fact]
    public void WhilePaused_TheGameStandsStill_TapsOnTheGroundMoveNobody_AndResumeGoesOnWhereItStopped()
    {
        Start();
        // Gives the crowd somewhere to walk, so that there is movement for the pause to stop.
        TapGround(new Vector3(0, 0, 6));
        int taps = Touch.TapCount;
        Press(Key.Escape);
        Assert.True(Pause.IsPaused);
        var fighter = Touch.GetComponent<PlayerHandler>()!.Spawner!.Players[0].Placement;
        // Taken after the pause began; the values are copies, so the comparison below sees any
        // change in the centre, the fighter or the game clock.
        var (centre, at, time) = (CrowdCentre, fighter.Position, Runtime.Time.Time);

        TapGround(new Vector3(3, 0, 2));
        Runtime.AdvanceFrames(30);

        Assert.Equal((centre, at, time, taps), (CrowdCentre, fighter.Position, Runtime.Time.Time, Touch.TapCount));
        Assert.True(MenuState.Of(Runtime).PauseOpen);

        TapScreen(Resume);
        Assert.False(Pause.IsPaused);
        Assert.Equal(1f, Runtime.Time.TimeScale);
        // The tap on Resume belongs to the menu: it must neither count as a ground tap nor send
        // the crowd elsewhere.
        Assert.Equal((centre, taps), (CrowdCentre, Touch.TapCount));
        Runtime.AdvanceFrames(10);
        // The fighter goes on with the walk ordered before the pause, as no new order was given.
        Assert.NotEqual(at, fighter.Position);
    }

    [Fact]
    public void EscapeOnlyPausesAPlayedLevel_AndEscapeAgainResumes()
    {
        // On the start screen there is no played level yet, so Escape must do nothing.
        Press(Key.Escape);
        Assert.False(Pause.IsPaused);
        Start();
        Press(Key.Escape);
        Assert.Equal((true, 0f), (Pause.IsPaused, Runtime.Time.TimeScale));
        Press(Key.Escape);
        Assert.Equal((false, 1f), (Pause.IsPaused, Runtime.Time.TimeScale));
    }

    [Fact]
    public void LosingTheFocusPauses_AndNeitherTheFocusNorTheVisibilityCallbackResumes()
    {
        Start();
        _input.HasFocus = false;
        Runtime.AdvanceFrames(2);
        Assert.True(Pause.IsPaused);

        // Both signals of a return are given, the focus and the visibility callback; the pause has
        // to hold through them.
        _input.HasFocus = true;
        AppEventsClient.Of(Runtime).SetGameShown(true);
        Runtime.AdvanceFrames(3);

        Assert.True(Pause.IsPaused);
        Assert.Equal(0f, Runtime.Time.TimeScale);
    }

    [Fact]
    public void TheStartScreensSettings_OpenAndClose_WithoutTheirTapsCountingForTheCrowd()
    {
        TapScreen(StartSettings);
        Assert.True(MenuState.Of(Runtime).SettingsOpen);
        TapScreen(new Vector2(270, 830)); // the start button's lower edge, under the panel's dim: nothing
        Assert.Equal(Progress.SceneLoaded, ProgressionEvents.GetProgress);
        TapScreen(Back);
        Assert.False(MenuState.Of(Runtime).AnyOpen);
        // Recorded after the panel's taps and before the start press, so the last check covers the
        // start press alone.
        var centre = CrowdCentre;

        Start();

        // The start tap is still the first one, which never moves the crowd.
        Assert.Equal(1, Touch.TapCount);
        Assert.Equal(centre, CrowdCentre);
    }

    [Fact]
    public void ABigFight_IsHeardAsFewerDeathSoundsThanDeaths_AndMMutesAndUnmutes()
    {
        Start();
        TapGround(new Vector3(0, 0, 14));
        Assert.True(Runtime.AdvanceUntil(() => ProgressionEvents.GetProgress == Progress.Completed, 900));
        var audio = Runtime.FindFirst<GameAudio>()!;

        // The exact number comes from the shipped first level's fight, so changing its groups can
        // change it.
        Assert.Equal(12, audio.DeathsHeard);
        // At least one sound, but fewer than the deaths: with 12 deaths, 1 to 11 pass.
        Assert.InRange(audio.DeathSoundsPlayed, 1, audio.DeathsHeard - 1);

        Press(Key.M);
        Assert.True(UserSettings.Of(Runtime).Muted);
        Press(Key.M);
        Assert.False(UserSettings.Of(Runtime).Muted);
    }

    // The drawn texts and their frames, front to back as a tap meets them.
    private List<UiDrawItem> Drawn()
    {
        var items = new List<UiDrawItem>();
        UiWorld.Of(Runtime).Collect(ScreenMetrics.Of(Runtime).Size, items);
        return items;
    }

    /// <summary>
    /// The cast to a nullable item matters: without it LastOrDefault would give an empty struct
    /// instead of null when no sign is drawn, and the null checks would be meaningless. Faint
    /// texts, at alpha 0.5 or less, do not count as a sign.
    /// </summary>
    private UiDrawItem? MuteSign() =>
        Drawn().Where(i => i.Alpha > 0.5f && i.Text is { } t && t.Text.Contains("MUTED", StringComparison.Ordinal)).Cast<UiDrawItem?>().LastOrDefault();

    [Fact]
    public void Muted_ASignSaysSo_OnTheStartScreenAndInPlay_AndATapOnItUnmutes_WithoutMovingTheCrowd()
    {
        Assert.Null(MuteSign());
        Press(Key.M);
        Assert.True(UserSettings.Of(Runtime).Muted);
        Assert.NotNull(MuteSign());

        Start();
        TapGround(new Vector3(0, 0, 3));
        Runtime.AdvanceFrames(5);
        // Looked up again in play, because the tap needs the frame the sign has now, not the one
        // from the start screen.
        var sign = MuteSign();
        Assert.NotNull(sign);
        var (centre, taps) = (CrowdCentre, Touch.TapCount);
        var f = sign!.Value.Frame;
        // The middle of the frame, turned into the screen point that a tap needs.
        TapScreen(f.ToScreenPoint((f.Min + f.Max) / 2f));
        Runtime.AdvanceFrames(1);

        Assert.False(UserSettings.Of(Runtime).Muted);
        Assert.Null(MuteSign());
        Assert.Equal((centre, taps), (CrowdCentre, Touch.TapCount));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void UnderTheSettingsPanel_TheDimmedMuteSign_TakesNoTap(bool fromPause)
    {
        Press(Key.M);
        // Found before any panel opens; its frame is kept and tapped later, when the panel's dim
        // lies over it.
        var sign = MuteSign();
        Assert.NotNull(sign);
        if (fromPause)
        {
            Start();
            Press(Key.Escape);
            // Presses the pause panel's way into the settings; the SettingsOpen check below fails
            // if this point misses it.
            TapScreen(new Vector2(270, 630));
        }
        else TapScreen(StartSettings);
        Runtime.AdvanceFrames(1);
        Assert.True(MenuState.Of(Runtime).SettingsOpen);
        var f = sign!.Value.Frame;
        TapScreen(f.ToScreenPoint((f.Min + f.Max) / 2f));
        Runtime.AdvanceFrames(1);

        // Still muted means that the tap was stopped by the panel and did not reach the sign
        // beneath.
        Assert.True(UserSettings.Of(Runtime).Muted);
    }

    [Fact]
    public void TheSettingsPanelsButtons_StandInsideItsCard_WithAMargin()
    {
        TapScreen(StartSettings);
        var screen = ScreenMetrics.Of(Runtime).Size;
        var card = Runtime.FindFirst<SettingsPanel>()!.panel!.SceneObject.Find("Card")!;
        Assert.True(UiLayout.TryGetFrame(card, screen, out var cardFrame));
        var buttons = card.GetComponentsInChildren<UiButton>().ToList();
        // Keeps the loop below from passing on an empty list of buttons.
        Assert.Contains(buttons, b => b.Name == "BackButton");
        foreach (var button in buttons)
        {
            Assert.True(UiLayout.TryGetFrame(button.SceneObject, screen, out var frame));
            var (a, b) = (frame.ToScreenPoint(frame.Min), frame.ToScreenPoint(frame.Max));
            var (ca, cb) = (cardFrame.ToScreenPoint(cardFrame.Min), cardFrame.ToScreenPoint(cardFrame.Max));
            // y grows downwards on the screen: Min is the bottom left.
            float margin = MathF.Min(MathF.Min(a.X - ca.X, cb.X - b.X), MathF.Min(b.Y - cb.Y, ca.Y - a.Y));
            Assert.True(margin >= 16f, $"{button.Name} stands {margin} px from the card's edge");
        }
    }
}
