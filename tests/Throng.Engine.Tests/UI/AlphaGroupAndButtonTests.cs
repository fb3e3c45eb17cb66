/*
 * Checks how alpha groups combine down the UI hierarchy and which button a tap reaches. Each test
 * builds its own UiFixture, places elements on its canvas, then sends taps in window pixels or
 * reads back the drawn items. Buttons made through the fixture write "click" and their name to a
 * journal list, so comparing that list proves both which buttons fired and in what order.
 */
using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Input;
using Throng.Engine.UI;

namespace Throng.Engine.Tests.UI;

public sealed class AlphaGroupAndButtonTests
{
    /// <summary>
    /// Target of a designer call, which finds the component and its method by their names as
    /// strings; the count shows how often the call arrived.
    /// </summary>
    public sealed class Receiver : Component
    {
        public int Calls;

        public void Clicked() => Calls++;
    }

    [Fact]
    public void NestedGroups_Multiply_DisabledGroupsDoNotCount()
    {
        var f = new UiFixture();
        var outer = f.Canvas.SceneObject.AddComponent<AlphaGroup>();
        outer.alpha = 0.5f;
        var e = UiFixture.Element(f.Canvas.SceneObject, "e", new Vector2(0.5f), new Vector2(10, 10));
        var inner = e.AddComponent<AlphaGroup>();
        inner.alpha = 0.4f;
        e.AddComponent<UiImage>();
        // The groups multiply down the hierarchy: 0.5 on the canvas times 0.4 on the element gives
        // 0.2. Single() also fails if anything besides the one image is drawn.
        Assert.Equal(0.2f, f.Items().Single().Alpha, 5);
        inner.Enabled = false;
        Assert.Equal(0.5f, f.Items().Single().Alpha, 5);
        AlphaGroup.Resolve(e, out float alpha, out _, out _);
        Assert.Equal(0.5f, alpha, 5);
    }

    [Fact]
    public void TapOnAButton_ClicksIt_ThenStillReachesTheTapSource()
    {
        var f = new UiFixture();
        var journal = new List<string>();
        var button = f.Button(f.Canvas.SceneObject, "start", new Vector2(0.5f), new Vector2(200, 80), journal);
        var receiver = new SceneObject("receiver").AddComponent<Receiver>();
        // This call is added beside the journal's own click handler, so one tap must run both.
        button.onClick.calls.Add(new DesignerCall { target = receiver.SceneObject, component = nameof(Receiver), method = nameof(Receiver.Clicked) });
        f.Input.Tapped.Subscribe(p => journal.Add($"tap {p.X},{p.Y}"));

        f.Tap(new Vector2(270, 480));
        f.Tap(new Vector2(10, 10)); // outside
        // The click comes before the tap entry, so a button neither swallows the tap nor runs
        // after its subscribers.
        Assert.Equal(["click start", "tap 270,480", "tap 10,10"], journal);
        Assert.Equal(1, receiver.Calls);
    }

    [Fact]
    public void TapOnAButton_OnAScaledWindow_HitsWhereItIsDrawn()
    {
        var f = new UiFixture(new Vector2(1080, 1920));
        var journal = new List<string>();
        f.Button(f.Canvas.SceneObject, "b", new Vector2(0.5f, 0.25f), new Vector2(200, 80), journal);
        f.Tap(new Vector2(540, 1440)); // a quarter up from the bottom, in pixels of the big window
        // A quarter down from the top: this would hit the button if the anchor's y were measured
        // from the top, so only the first tap may click.
        f.Tap(new Vector2(540, 480));
        Assert.Equal(["click b"], journal);
    }

    /// <summary>
    /// The situation strings must match the switch labels in the test exactly; "clickable" has no
    /// label and leaves the button untouched as the control case.
    /// </summary>
    public static TheoryData<string, bool> BlockedCases => new()
    {
        { "clickable", true },
        { "group not interactable", false },
        { "button not interactable", false },
        { "button disabled", false },
        { "object inactive", false },
        { "canvas off", false },
        { "covered by an image", false },
        { "covered by an image whose group lets taps through", true },
        { "covered by a text", true },
    };

    [Theory]
    [MemberData(nameof(BlockedCases))]
    public void ButtonClicks_OnlyWhenActiveInteractableAndOnTop(string situation, bool clicks)
    {
        var f = new UiFixture();
        var journal = new List<string>();
        var screen = new SceneObject("screen");
        screen.SetParent(f.Canvas.SceneObject, false);
        // The group sits on the button's parent, so switching off its interactable flag must reach
        // the button through the hierarchy.
        var group = screen.AddComponent<AlphaGroup>();
        var button = f.Button(screen, "b", new Vector2(0.5f), new Vector2(200, 80), journal);
        switch (situation)
        {
            case "group not interactable": group.interactable = false; break;
            case "button not interactable": button.interactable = false; break;
            case "button disabled": button.Enabled = false; break;
            case "object inactive": button.SceneObject.SetActive(false); break;
            case "canvas off": f.Canvas.Enabled = false; break;
            case "covered by an image":
            case "covered by an image whose group lets taps through":
            case "covered by a text":
                var overlay = new SceneObject("overlay").AddComponent<Canvas>();
                // Puts the cover's canvas above the one holding the button.
                overlay.sortOrder = 1;
                var cover = new SceneObject("cover");
                cover.SetParent(overlay.SceneObject, false);
                cover.AddComponent<UiRect>().Stretch();
                if (situation == "covered by a text") cover.AddComponent<UiText>().text = "over";
                else cover.AddComponent<UiImage>();
                if (situation.Contains("lets taps through")) cover.AddComponent<AlphaGroup>().blocksInput = false;
                break;
        }
        bool tapped = false;
        f.Input.Tapped.Subscribe(_ => tapped = true);
        f.Tap(new Vector2(270, 480));
        Assert.Equal(clicks ? ["click b"] : [], journal);
        // Holds in every case: blocking a button does not keep the tap from the tap source.
        Assert.True(tapped);
    }

    [Fact]
    public void OverlappingButtons_TheOneDrawnLastIsClicked()
    {
        var f = new UiFixture();
        var journal = new List<string>();
        f.Button(f.Canvas.SceneObject, "under", new Vector2(0.5f), new Vector2(200, 80), journal);
        f.Button(f.Canvas.SceneObject, "over", new Vector2(0.5f), new Vector2(100, 40), journal);
        f.Tap(new Vector2(270, 480));
        // Centred on x = 270, the wide button spans 170 to 370 and the narrow one 220 to 320, so
        // 190 lies on the wide one alone.
        f.Tap(new Vector2(190, 480)); // only the wide one is there
        Assert.Equal(["click over", "click under"], journal);
    }
}
