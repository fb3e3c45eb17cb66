using System.Numerics;

namespace UI.Characters;

/// <summary>
/// Places counter badges so none overlaps another and all stay on the screen. Badges are placed one
/// by one in the given order (the most important first); each goes where it wants to be, or, when
/// that is taken, at the nearest free spot beside a badge already placed. A badge with no free spot
/// left is not shown.
/// </summary>
public static class CounterLayout
{
    /// <summary>Space kept between badges and from the screen's edges, in canvas units.</summary>
    public const float Gap = 3f;

    /// <summary>
    /// Places <paramref name="wanted"/> (in order of importance) inside a screen of
    /// <paramref name="screen"/> units: <paramref name="placed"/>[i] is where badge i goes and
    /// <paramref name="shown"/>[i] false when it found no room. <paramref name="keepSide"/>[i], when set,
    /// keeps badge i from moving sideways towards that side of its wanted place (−1 left, +1 right),
    /// so the two badges of a fight stay on their own sides.
    /// </summary>
    public static void Place(ReadOnlySpan<CounterBox> wanted, ReadOnlySpan<sbyte> keepSide, Vector2 screen,
        Span<CounterBox> placed, Span<bool> shown)
    {
        for (int i = 0; i < wanted.Length; i++)
        {
            var want = Clamp(wanted[i], screen);
            if (Free(want, placed, shown, i))
            {
                placed[i] = want;
                shown[i] = true;
                continue;
            }
            // Candidates: beside each placed badge, above, below, left and right of it, keeping the
            // wanted place's other coordinate.
            float best = float.MaxValue;
            CounterBox bestBox = default;
            for (int j = 0; j < i; j++)
            {
                if (!shown[j]) continue;
                var o = placed[j];
                for (int k = 0; k < 4; k++)
                {
                    var c = k switch
                    {
                        0 => want with { Y = o.Y - Gap - want.H },
                        1 => want with { Y = o.Bottom + Gap },
                        2 => want with { X = o.X - Gap - want.W },
                        _ => want with { X = o.Right + Gap },
                    };
                    if (keepSide[i] < 0 && c.X < want.X - 0.01f) continue;
                    if (keepSide[i] > 0 && c.X > want.X + 0.01f) continue;
                    if (!Inside(c, screen) || !Free(c, placed, shown, i)) continue;
                    float dx = c.X - want.X, dy = c.Y - want.Y;
                    float d = dx * dx + dy * dy;
                    if (d < best) (best, bestBox) = (d, c);
                }
            }
            shown[i] = best < float.MaxValue;
            placed[i] = shown[i] ? bestBox : want;
        }
    }

    /// <summary>Moves <paramref name="box"/> just inside the screen's edges (less the gap).</summary>
    public static CounterBox Clamp(CounterBox box, Vector2 screen)
    {
        float x = Math.Clamp(box.X, Gap, MathF.Max(Gap, screen.X - Gap - box.W));
        float y = Math.Clamp(box.Y, Gap, MathF.Max(Gap, screen.Y - Gap - box.H));
        return box with { X = x, Y = y };
    }

    private static bool Inside(in CounterBox b, Vector2 screen) =>
        b.X >= Gap - 0.01f && b.Y >= Gap - 0.01f && b.Right <= screen.X - Gap + 0.01f && b.Bottom <= screen.Y - Gap + 0.01f;

    private static bool Free(in CounterBox b, ReadOnlySpan<CounterBox> placed, ReadOnlySpan<bool> shown, int count)
    {
        for (int j = 0; j < count; j++)
            if (shown[j] && b.Overlaps(placed[j], Gap - 0.02f)) return false;
        return true;
    }
}
