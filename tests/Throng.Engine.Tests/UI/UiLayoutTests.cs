/*
 * Checks where elements land on the screen and which of them are drawn, in what order. The layout
 * tests build a small hierarchy with UiFixture and compare the computed frames or corners with
 * hand-worked pixels; the draw list tests compare element names or counts. Canvas units run up
 * from the bottom left corner, while screen pixels run down from the top left, so expected y
 * values are flipped. The reference window is 540 x 960, where one unit is one pixel.
 */
using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.UI;

namespace Throng.Engine.Tests.UI;

public sealed class UiLayoutTests
{
    public static TheoryData<float, float, float, float, float, float> CornerCases => new()
    {
        // window size; expected top-right and bottom-left screen pixels of a 100 x 50 box anchored
        // in the top right corner, 10 units in from both edges
        { 540, 960, 530, 10, 430, 60 },
        { 1080, 1920, 1060, 20, 860, 120 },
        // a square window fits the reference by its height: 960 x 960 units, 1.0667 pixels each
        { 1024, 1024, 1013.333f, 10.667f, 906.667f, 64f },
        // a wide window fits by its height too; the right edge moves with the window
        { 1920, 960, 1910, 10, 1810, 60 },
    };

    [Theory]
    [MemberData(nameof(CornerCases))]
    public void AnchoredBox_StaysInItsCorner_AndScalesByTheShorterFit(float w, float h, float trX, float trY, float blX, float blY)
    {
        var f = new UiFixture(new Vector2(w, h));
        // With the pivot at the box's own top right corner, the offset (-10, -10) places that
        // corner. At 1080 x 1920 a unit is 2 pixels, so it lies at (1080 - 20, 20) and the
        // opposite corner 200 left and 100 down, at (860, 120).
        var box = UiFixture.Element(f.Canvas.SceneObject, "box", Vector2.One, new Vector2(100, 50), new Vector2(-10, -10), pivot: Vector2.One);
        Span<Vector2> c = stackalloc Vector2[4];
        Assert.True(box.GetComponent<UiRect>()!.TryGetScreenCorners(f.Screen, c));
        // Corner 2 is the top right and corner 0 the bottom left.
        Assert.Equal(trX, c[2].X, 2);
        Assert.Equal(trY, c[2].Y, 2);
        Assert.Equal(blX, c[0].X, 2);
        Assert.Equal(blY, c[0].Y, 2);
    }

    [Fact]
    public void StretchedPanel_NestedChildren_RotationAndScale()
    {
        var f = new UiFixture();
        var panel = new SceneObject("panel");
        panel.SetParent(f.Canvas.SceneObject, false);
        panel.AddComponent<UiRect>().Stretch(20);
        var child = UiFixture.Element(panel, "child", new Vector2(0.5f, 0f), new Vector2(100, 40), new Vector2(0, 30));
        Assert.True(UiLayout.TryGetFrame(child, f.Screen, out var frame));
        // Panel: x 20..520, y 20..940 (units, y up); the child's centre 30 above the panel's bottom.
        Assert.Equal(new Vector2(270, 960 - 50), frame.Origin);
        Assert.Equal(new Vector2(100, 40), frame.Size);

        panel.Placement.LocalRotation = EulerMath.FromEuler(0, 0, 90);
        panel.Placement.LocalScale = new Vector3(2, 2, 1);
        Assert.True(UiLayout.TryGetFrame(child, f.Screen, out frame));
        // The panel turns a quarter anticlockwise about its centre (270, 480): the child, 430 below
        // the centre, goes 860 (doubled) to the right of it, and lies on its side.
        Assert.Equal(270 + 860, frame.Origin.X, 2);
        Assert.Equal(480, frame.Origin.Y, 2);
        // A quarter turn anticlockwise is +90 with y up, but reads as -90 on the screen, where y
        // points down.
        Assert.Equal(-90f, frame.ScreenRotation, 2);
        Assert.Equal(new Vector2(2, 2), frame.PixelScale);
    }

    [Fact]
    public void LocalPosition_OffsetsAnElement_UpIsUp()
    {
        var f = new UiFixture();
        var e = UiFixture.Element(f.Canvas.SceneObject, "e", new Vector2(0.5f), new Vector2(10, 10));
        e.Placement.LocalPosition = new Vector3(0, 100, 0);
        Assert.True(UiLayout.TryGetFrame(e, f.Screen, out var frame));
        // The centre of the window is (270, 480); 100 units up takes 100 off the screen's y,
        // giving 380.
        Assert.Equal(new Vector2(270, 380), frame.Origin);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1024, 1024)]
    [InlineData(300, 900)]
    public void ScreenAndCanvasPoints_ConvertBothWays(float w, float h)
    {
        var screen = new Vector2(w, h);
        var p = new Vector2(123, 456);
        var back = ScreenProjection.CanvasToScreen(ScreenProjection.ScreenToCanvas(p, screen), screen);
        Assert.Equal(p.X, back.X, 3);
        Assert.Equal(p.Y, back.Y, 3);
        // The round trip alone would also pass if neither direction flipped y, so this pins the
        // flip: the bottom left pixel is the canvas origin.
        Assert.Equal(new Vector2(0, 0), ScreenProjection.ScreenToCanvas(new Vector2(0, h), screen));
    }

    [Fact]
    public void DrawList_CanvasesBySortOrder_ElementsInHierarchyOrder_HiddenOnesLeftOut()
    {
        var f = new UiFixture();
        var top = new SceneObject("top").AddComponent<Canvas>();
        top.sortOrder = 5;
        var a = UiFixture.Element(f.Canvas.SceneObject, "a", new Vector2(0.5f), new Vector2(10, 10));
        a.AddComponent<UiImage>();
        var b = UiFixture.Element(a, "b", new Vector2(0.5f), new Vector2(10, 10));
        b.AddComponent<UiText>();
        var hidden = UiFixture.Element(f.Canvas.SceneObject, "hidden", new Vector2(0.5f), new Vector2(10, 10));
        hidden.AddComponent<UiImage>();
        hidden.SetActive(false);
        // Here the object stays active and just its image is disabled, a different way of being
        // left out than the inactive object above.
        UiFixture.Element(f.Canvas.SceneObject, "off", new Vector2(0.5f), new Vector2(10, 10)).AddComponent<UiImage>().Enabled = false;
        var t = UiFixture.Element(top.SceneObject, "t", new Vector2(0.5f), new Vector2(10, 10));
        t.AddComponent<UiImage>();

        Assert.Equal(["a", "b", "t"], f.Items().Select(i => i.Element.Name));
        // The new order shows in the next collection, with no frame stepped in between.
        top.sortOrder = -1;
        Assert.Equal(["t", "a", "b"], f.Items().Select(i => i.Element.Name));
        f.Canvas.Enabled = false;
        Assert.Equal(["t"], f.Items().Select(i => i.Element.Name));
    }

    [Fact]
    public void NestedCanvas_SwitchesItsPartOff()
    {
        var f = new UiFixture();
        var inner = UiFixture.Element(f.Canvas.SceneObject, "inner", new Vector2(0.5f), new Vector2(10, 10));
        inner.AddComponent<UiImage>();
        var innerCanvas = inner.AddComponent<Canvas>();
        // The image sits under two canvases, the outer one and the one on its own object, and must
        // still be listed once.
        Assert.Single(f.Items());
        // Disabling the inner canvas also drops the image on the same object, although the outer
        // canvas stays enabled.
        innerCanvas.Enabled = false;
        Assert.Empty(f.Items());
    }
}
