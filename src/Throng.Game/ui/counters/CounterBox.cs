namespace UI.Characters;

/// <summary>A counter's rectangle, top left corner and size, y down: in screen-canvas units while badges are laid out, in reference-screen pixels as reported.</summary>
public readonly record struct CounterBox(float X, float Y, float W, float H)
{
    public float Right => X + W;

    public float Bottom => Y + H;

    public float CenterX => X + W / 2f;

    public float CenterY => Y + H / 2f;

    /// <summary>True when the two share any area, or come nearer than <paramref name="gap"/>.</summary>
    public bool Overlaps(in CounterBox o, float gap = 0f) =>
        X < o.Right + gap && o.X < Right + gap && Y < o.Bottom + gap && o.Y < Bottom + gap;

    /// <summary>The same size, centred on the given point.</summary>
    public static CounterBox Centered(float cx, float cy, float w, float h) => new(cx - w / 2f, cy - h / 2f, w, h);
}
