/*
 * Tests the popup text, the level end overlay that plays two of them, and the tagger that wraps a
 * text in effect tags. Most popups are built in code by MakePopup with short fixed tweens, and the
 * tests advance the clock to chosen points on that timeline: the pop ends at 0.2 s, the fade
 * begins there, and fade and rise both end at 0.5 s. The overlay is driven by level and progress
 * events. The last test loads a tagger from scene content to check its warning.
 */
using System.Numerics;
using Events;
using Throng.Engine.Core;
using Throng.Engine.Tweening;
using Throng.Engine.UI;
using Throng.Game.Tests.Support;
using UI._Temp;
using UI.Texts;
using UI.Utilities;
using Utilities;
using Utilities.Tween;

namespace Throng.Game.Tests.UI;

public sealed class TextPopUpTests : GameTest
{
    private static readonly TweenSetup Quick = new(0.2f, 0f, Ease.OutBack);
    private static readonly TweenSetup Rise = new(0.5f, 0f, Ease.OutQuad);
    /// <summary>
    /// Lasts 0.3 s after a delay of 0.2 s, so it starts when the pop ends and finishes together
    /// with the rise at 0.5 s. The times advanced in the tests depend on these three setups.
    /// </summary>
    private static readonly TweenSetup Fade = new(0.3f, 0.2f, Ease.Linear);

    /// <summary>
    /// Builds a popup whose tweens are set before anyone calls Init. The tests expect a rise of one
    /// unit, so the default height of 0.5 ends at 1.5.
    /// </summary>
    private (TextPopUp Popup, UiText Text) MakePopup(string name = "Popup", string text = "", bool moveUp = true, bool fadeOut = true, float y = 0.5f)
    {
        var o = new SceneObject(name);
        o.Placement.LocalPosition = new Vector3(0, y, 0);
        var label = o.AddComponent<UiText>();
        label.Text = text;
        var popup = o.AddComponent<TextPopUp>();
        popup.popOut = Quick;
        popup.moveUp = Rise;
        popup.fadeOut = Fade;
        popup.enableMoveUp = moveUp;
        popup.enableFadeOut = fadeOut;
        return (popup, label);
    }

    [Fact]
    public void Init_PopsOutRisesAndFades_ThenTheObjectIsInactive()
    {
        var (popup, text) = MakePopup();

        popup.Init("+5");
        Assert.Equal("+5", text.Text);
        // Checked before any frame runs: Init itself must set the scale to zero, or the text would
        // flash at full size.
        Assert.Equal(Vector3.Zero, popup.Placement.LocalScale);
        Runtime.AdvanceSeconds(0.1f);
        var halfway = popup.Placement.LocalScale.X;
        Runtime.AdvanceSeconds(0.15f);
        Assert.Equal(Vector3.One, popup.Placement.LocalScale);
        // At 0.25 s the pop is over but the fade has only just begun, so the object must still be
        // active; at 0.55 s it must not be.
        Assert.True(popup.SceneObject.ActiveSelf);
        Runtime.AdvanceSeconds(0.3f);

        // OutBack overshoots its target, so halfway through the pop the scale is already about
        // 1.09; hence an upper bound above 1.
        Assert.InRange(halfway, 0.5f, 1.2f);
        Assert.Equal(1.5f, popup.Placement.LocalPosition.Y, 4);
        Assert.Equal(0f, text.Alpha);
        Assert.False(popup.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void WithoutRise_StaysAtItsHeight_WithoutFade_StaysVisibleAndActive(bool moveUp, bool fadeOut)
    {
        var (popup, text) = MakePopup(moveUp: moveUp, fadeOut: fadeOut);

        popup.Init("+3");
        Runtime.AdvanceSeconds(1f);

        Assert.Equal(moveUp ? 1.5f : 0.5f, popup.Placement.LocalPosition.Y, 4);
        Assert.Equal(fadeOut ? 0f : 1f, text.Alpha);
        Assert.Equal(!fadeOut, popup.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ReusedAfterItsFade_PopsAndRisesFromWhereItWas_ButStaysInvisible()
    {
        var (popup, text) = MakePopup(text: "Victory");
        popup.Init();
        Runtime.AdvanceSeconds(1f);

        // The first fade left the object inactive, so it has to be switched on again before Init.
        popup.SceneObject.SetActive(true);
        popup.Init();
        Runtime.AdvanceSeconds(0.25f);

        Assert.Equal(Vector3.One, popup.Placement.LocalScale);
        // Init restarts the scale and the rise but does not bring back the alpha that the first
        // fade took to 0.
        Assert.Equal(0f, text.Alpha);
        Runtime.AdvanceSeconds(0.5f);
        // The second rise starts from where the first one ended: 0.5 to 1.5, then 1.5 to 2.5.
        Assert.Equal(2.5f, popup.Placement.LocalPosition.Y, 4);
    }

    [Fact]
    public void DestroyedDuringItsFade_LeavesNoTweenAndNoDeactivation()
    {
        var (popup, text) = MakePopup();
        popup.Init("+1");
        // At 0.3 s the fade, which runs from 0.2 to 0.5 s, is under way. The time advanced after
        // the destroy goes past its end, where a surviving tween would have switched the object
        // off.
        Runtime.AdvanceSeconds(0.3f);

        Runtime.Destroy(popup);
        Runtime.AdvanceFrames(1);
        Runtime.AdvanceSeconds(0.5f);

        Assert.False(TweenWorld.Of(Runtime).IsTweening(popup.Placement) || TweenWorld.Of(Runtime).IsTweening(text));
        Assert.True(popup.SceneObject.ActiveSelf);
        Assert.Empty(Journal.Logs("error"));
    }

    [Fact]
    public void LevelEndPopup_FadesInAndPlaysTheVictory_HidesTheDefeat_AndFadesOutOnTheNextSet()
    {
        var overlay = new SceneObject("LevelEndPopup");
        var group = overlay.AddComponent<AlphaGroup>();
        var (victory, _) = MakePopup("Victory", moveUp: false, fadeOut: false);
        var (defeat, _) = MakePopup("Defeat", moveUp: false, fadeOut: false);
        victory.SceneObject.SetParent(overlay, false);
        defeat.SceneObject.SetParent(overlay, false);
        var popup = overlay.AddComponent<LevelEndPopup>();
        popup.victoryText = victory;
        popup.defeatText = defeat;
        Runtime.AdvanceFrames(1);
        Assert.Equal(0f, group.Alpha);

        LevelEvents.OnLevelWon();
        // The handler runs within the event call, so the pop has already begun before the next
        // frame.
        Assert.Equal(Vector3.Zero, victory.Placement.LocalScale);
        Runtime.AdvanceSeconds(0.1f);
        float halfway = group.Alpha;
        Runtime.AdvanceSeconds(0.15f);

        Assert.InRange(halfway, 0.3f, 0.9f);
        Assert.Equal(1f, group.Alpha);
        Assert.True(victory.SceneObject.ActiveSelf);
        Assert.False(defeat.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.One, victory.Placement.LocalScale);

        ProgressionEvents.SetProgress(Progress.SceneLoaded);
        Runtime.AdvanceSeconds(0.25f);
        Assert.Equal(0f, group.Alpha);
        // Fading out changes the alpha alone; both input flags are still on at alpha 0.
        Assert.True(group.BlocksInput && group.Interactable);

        // Follows a win on the same overlay, so the loss must also switch off the victory text
        // that the win left active.
        LevelEvents.OnLevelLose();
        Runtime.AdvanceSeconds(0.25f);
        Assert.True(defeat.SceneObject.ActiveSelf);
        Assert.False(victory.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.One, defeat.Placement.LocalScale);
    }

    [Theory]
    [InlineData(TextUtility.Effect.Wave, "<wave>Victory</wave>")]
    [InlineData(TextUtility.Effect.None, "Victory")]
    public void Tagger_WrapsTheTextOnItsObjectOnce_WhenCreated(TextUtility.Effect effect, string expected)
    {
        var o = new SceneObject("Label");
        var text = o.AddComponent<UiText>();
        text.Text = "Victory";
        var tagger = o.AddComponent<TextEffectTagger>();
        tagger.effect = effect;
        var copy = Runtime.Instantiate(o);

        // The tagger wraps only at creation: a text set later must come through the next frame
        // without tags.
        text.Text = "later";
        Runtime.AdvanceFrames(1);

        // The tagger added in code was created before its effect was set; the copy is created with it.
        Assert.Equal(expected, copy.GetComponent<UiText>()!.Text);
        Assert.Equal("later", text.Text);
    }

    [Fact]
    public void Tagger_WithoutAText_DoesNothing_AndContentWithItIsWarnedAbout()
    {
        var content = new FlowContent(TempFolder());
        content.Write("Scenes/Tagged.scene.json", """
            { "objects": [ { "name": "Bare", "components": [ { "type": "TextEffectTagger", "effect": "Shake" } ] } ] }
            """).Install(Runtime);

        FlowContent.LoadAndWait(Runtime, "Tagged");

        // The component must survive without a text; the lack of one is reported as a warning that
        // names the object and the effect, not as an error.
        Assert.NotNull(Runtime.FindFirst<TextEffectTagger>());
        Assert.Contains("[Throng][TextEffectTagger] No world-space or UI text component on 'Bare': the Shake effect will not work", Journal.Logs("warning"));
        Assert.Empty(Journal.Logs("error"));
    }
}
