namespace Throng.Engine.UI;

/// <summary>The animated effects of text, each written as a tag around the letters it moves: <c>&lt;wave&gt;Victory&lt;/wave&gt;</c>.</summary>
[Flags]
public enum TextEffect
{
    None = 0,

    /// <summary>Letters hop up and land again, one after another.</summary>
    Bounce = 1 << 0,

    /// <summary>Letters hang from their top edge and sway loosely, each at its own pace.</summary>
    Dangle = 1 << 1,

    /// <summary>Letters fade out and back in, in a wave along the text.</summary>
    Fade = 1 << 2,

    /// <summary>Letters grow and shrink back, in a wave along the text.</summary>
    Incr = 1 << 3,

    /// <summary>All letters swing together like pendulums hanging from their top edge.</summary>
    Pend = 1 << 4,

    /// <summary>Letters run through the colours of the rainbow.</summary>
    Rainb = 1 << 5,

    /// <summary>Letters spin about their centres.</summary>
    Rot = 1 << 6,

    /// <summary>Letters jitter at random.</summary>
    Shake = 1 << 7,

    /// <summary>Letters slide left and right, in a wave along the text.</summary>
    Slide = 1 << 8,

    /// <summary>Letters sway about their bottom edge, like grass, in a wave along the text.</summary>
    Swing = 1 << 9,

    /// <summary>Letters rise and fall smoothly, in a wave along the text.</summary>
    Wave = 1 << 10,

    /// <summary>Letters wander smoothly around their place, each its own way.</summary>
    Wiggle = 1 << 11,
}
