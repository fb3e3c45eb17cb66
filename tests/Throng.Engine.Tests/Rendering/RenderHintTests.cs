/*
 * Checks components that shape how ground and shadows are drawn: GroundSurface and GroundMark
 * attach themselves to the renderer on their object, GroundSurface mixes a tint, and BlobShadow
 * works out its ellipse and darkness. The results are read straight from the components, without
 * stepping the runtime.
 */
using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Rendering;

namespace Throng.Engine.Tests.Rendering;

public sealed class RenderHintTests
{
    [Fact]
    public void GroundHints_ReachTheirRenderer_WhicheverIsAddedFirst_AndLeaveWhenDisabled()
    {
        using var current = new Runtime().MakeCurrent();
        var a = new SceneObject("Ground A");
        var ra = a.AddComponent<MeshRenderer>();
        var surface = a.AddComponent<GroundSurface>();
        var b = new SceneObject("Scorch");
        // Added before its renderer, the reverse of the first object, so the link has to form from
        // either side.
        var mark = b.AddComponent<GroundMark>();
        var rb = b.AddComponent<MeshRenderer>();

        Assert.Same(surface, ra.GroundSurface);
        Assert.Same(mark, rb.GroundMark);
        Assert.Null(ra.GroundMark);

        surface.Enabled = false;
        Assert.Null(ra.GroundSurface);
        // Both components go off and on together here, and the link must come back.
        b.SetActive(false);
        b.SetActive(true);
        Assert.Same(mark, rb.GroundMark);
        mark.Enabled = false;
        Assert.Null(rb.GroundMark);
    }

    /// <summary>
    /// Each channel moves by the amount toward the tint: red from 1 toward 0.2 at 0.5 gives 0.6.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.2f, 0.8f, 0.4f)]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(0.5f, 0.6f, 0.4f, 0.2f)]
    [InlineData(3f, 0.2f, 0.8f, 0.4f)] // past 1 it is the tint, no further
    public void GroundSurface_MovesItsColourTowardTheTint(float amount, float r, float g, float b)
    {
        using var current = new Runtime().MakeCurrent();
        var surface = new SceneObject("Ground").AddComponent<GroundSurface>();
        surface.tintAmount = amount;
        var drawn = surface.Tinted(new Color(1f, 0f, 0f, 0.5f), new Color(0.2f, 0.8f, 0.4f, 0.1f));
        Assert.Equal(r, drawn.R, 4);
        Assert.Equal(g, drawn.G, 4);
        Assert.Equal(b, drawn.B, 4);
        // Alpha stays that of the ground, 0.5; the tint's 0.1 is not mixed in.
        Assert.Equal(0.5f, drawn.A);
    }

    /// <summary>
    /// Darkness is 1 - height / fadeHeight, so 3 of 6 gives 0.5. Below the ground it is 0, where
    /// the formula alone would exceed 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(3f, 0.5f)]
    [InlineData(6f, 0f)]
    [InlineData(-1f, 0f)] // fallen through its ground
    public void BlobShadow_LiesOnItsGround_AndFadesAsItsCasterRises(float height, float darkness)
    {
        var rt = new Runtime();
        using var current = rt.MakeCurrent();
        var o = new SceneObject("Hammer");
        o.Placement.Position = new Vector3(2, 1 + height, 5);
        o.Placement.LocalScale = new Vector3(2, 1, 3);
        var shadow = o.AddComponent<BlobShadow>();
        shadow.groundHeight = 1f;
        shadow.radius = 0.5f;
        shadow.fadeHeight = 6f;

        var (centre, rx, rz, dark) = shadow.Shape();
        Assert.Equal(new Vector3(2, 1, 5), centre);
        Assert.Equal(darkness, dark, 4);
        // Radius 0.5 times the scale gives at least 1 along X and 1.5 along Z. The ellipse may be
        // larger, but its proportion must stay 1.5.
        Assert.True(rx >= 1f && rz >= 1.5f && rz / rx > 1.49f && rz / rx < 1.51f, $"{rx} x {rz}");
        // Stays listed even where the darkness is 0.
        Assert.Contains(shadow, RenderWorld.Of(rt).BlobShadows);
    }
}
