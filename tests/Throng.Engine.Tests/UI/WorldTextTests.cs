using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.UI;

namespace Throng.Engine.Tests.UI;

public sealed class WorldTextTests
{
    // Looks along +z: 10 pixels per world unit from the screen's centre; points with z < 0 are behind.
    private sealed class Flat : IScreenProjector
    {
        /// <summary>
        /// World y is negated because screen y grows downwards: on a 540 x 960 screen (1, 2, 5)
        /// gives (270 + 10, 480 - 20) = (280, 460).
        /// </summary>
        public Vector2 WorldToScreen(Vector3 world, Vector2 screenSize) => screenSize / 2 + new Vector2(world.X, -world.Y) * 10f;

        public bool IsInFront(Vector3 world) => world.Z >= 0f;
    }

    [Fact]
    public void WorldText_IsDrawnAtItsProjectedPoint_SizedByDistanceAndScale_HiddenBehindTheCamera()
    {
        var f = new UiFixture();
        ScreenProjection.SetProjector(f.Runtime, new Flat());
        var wt = WorldText.Create(f.Runtime, "12", new Vector3(1, 2, 5));
        var item = f.Items().Single(i => i.Kind == UiItemKind.Text);
        Assert.Same(wt.Text, item.Element);
        Assert.Equal(new Vector2(280, 460), item.Frame.Origin);
        // 0.01 world units per font unit, 10 pixels per world unit: 0.1 pixels per font unit.
        Assert.Equal(0.1f, item.Frame.PixelScale.Y, 5);

        wt.Placement.LocalScale = Vector3.Zero; // a counter of an empty crowd
        Assert.Equal(0f, f.Items().Single(i => i.Kind == UiItemKind.Text).Frame.PixelScale.Y);

        wt.Placement.Position = new Vector3(0, 0, -1);
        Assert.DoesNotContain(f.Items(), i => i.Kind == UiItemKind.Text);
        ScreenProjection.SetProjector(f.Runtime, null);
        wt.Placement.Position = new Vector3(0, 0, 1);
        Assert.DoesNotContain(f.Items(), i => i.Kind == UiItemKind.Text);
    }

    [Fact]
    public void ProjectedPoints_ReachTheCanvas_ForAScreenOverlayPointer()
    {
        var rt = new Runtime();
        ScreenProjection.SetProjector(rt, new Flat());
        var screen = new Vector2(1080, 1920);
        Assert.True(ScreenProjection.TryWorldToScreen(rt, new Vector3(2, 0, 3), screen, out var px));
        Assert.Equal(new Vector2(560, 960), px);
        Assert.True(ScreenProjection.TryWorldToCanvas(rt, new Vector3(2, 0, 3), screen, out var units));
        Assert.Equal(new Vector2(280, 480), units);
        Assert.False(ScreenProjection.TryWorldToScreen(rt, new Vector3(0, 0, -3), screen, out _));
        // Another runtime projects through its own (main camera) projector, which sees no camera here.
        Assert.False(ScreenProjection.TryWorldToScreen(new Runtime(), new Vector3(2, 0, 3), screen, out _));
    }
}
