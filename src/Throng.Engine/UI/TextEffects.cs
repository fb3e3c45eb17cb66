using System.Numerics;
using Throng.Engine.Core;

namespace Throng.Engine.UI;

/// <summary>
/// The letter-by-letter motion of the effect tags: a pure function of the effects, the letter's index
/// in its text, the time and the font size, so every run draws the same frames.
/// </summary>
public static class TextEffects
{
    private const float Tau = 2f * MathF.PI;

    /// <summary>The tag words, in the order of the flags of <see cref="TextEffect"/>.</summary>
    public static readonly string[] TagWords = ["bounce", "dangle", "fade", "incr", "pend", "rainb", "rot", "shake", "slide", "swing", "wave", "wiggle"];

    /// <summary>The effect written by <paramref name="word"/> (lower case), or none.</summary>
    public static TextEffect FromTag(ReadOnlySpan<char> word)
    {
        for (int i = 0; i < TagWords.Length; i++)
            if (word.SequenceEqual(TagWords[i])) return (TextEffect)(1 << i);
        return TextEffect.None;
    }

    /// <summary>
    /// The state of letter <paramref name="index"/> at <paramref name="time"/> seconds, for a letter of
    /// <paramref name="fontSize"/> units drawn in <paramref name="color"/>.
    /// </summary>
    public static GlyphState Evaluate(TextEffect effects, int index, float time, float fontSize, Color color)
    {
        var s = GlyphState.Rest(color);
        if (effects == TextEffect.None) return s;
        float i = index;
        if ((effects & TextEffect.Wave) != 0)
            s.Offset.Y += 0.15f * fontSize * MathF.Sin(Tau * (time * 1.2f - i * 0.08f));
        if ((effects & TextEffect.Bounce) != 0)
            s.Offset.Y += 0.25f * fontSize * MathF.Abs(MathF.Sin(MathF.PI * (time * 1.5f - i * 0.1f)));
        if ((effects & TextEffect.Slide) != 0)
            s.Offset.X += 0.12f * fontSize * MathF.Sin(Tau * (time * 0.8f - i * 0.08f));
        if ((effects & TextEffect.Shake) != 0)
        {
            int tick = (int)MathF.Floor(time * 20f);
            s.Offset += 0.06f * fontSize * new Vector2(Noise(index, tick, 1) * 2f - 1f, Noise(index, tick, 2) * 2f - 1f);
        }
        if ((effects & TextEffect.Wiggle) != 0)
        {
            float phase = Noise(index, 0, 3) * Tau;
            s.Offset += 0.08f * fontSize * new Vector2(MathF.Cos(Tau * time * 0.9f + phase), MathF.Sin(Tau * time * 1.7f + phase));
        }
        if ((effects & TextEffect.Rot) != 0)
            s.Rotation += Wrap(-180f * time + i * 25f);
        if ((effects & TextEffect.Swing) != 0)
        {
            s.Rotation += 15f * MathF.Sin(Tau * (time * 0.9f - i * 0.1f));
            s.Pivot = new Vector2(0.5f, 0f);
        }
        if ((effects & TextEffect.Pend) != 0)
        {
            s.Rotation += 18f * MathF.Sin(Tau * time * 0.7f);
            s.Pivot = new Vector2(0.5f, 1f);
        }
        if ((effects & TextEffect.Dangle) != 0)
        {
            float pace = 0.6f + 0.6f * Noise(index, 0, 4);
            s.Rotation += 12f * MathF.Sin(Tau * time * pace + Noise(index, 0, 5) * Tau);
            s.Pivot = new Vector2(0.5f, 1f);
        }
        if ((effects & TextEffect.Incr) != 0)
        {
            s.Scale *= 1f + 0.3f * (0.5f - 0.5f * MathF.Cos(Tau * (time * 0.8f - i * 0.1f)));
            s.Pivot = new Vector2(0.5f, 0f);
        }
        if ((effects & TextEffect.Rainb) != 0)
        {
            var hue = Color.FromHsv(time * 0.5f + i * 0.08f, 0.85f, 1f);
            s.Color = new Color(hue.R, hue.G, hue.B, s.Color.A);
        }
        if ((effects & TextEffect.Fade) != 0)
            s.Color = s.Color.WithAlpha(s.Color.A * (0.25f + 0.75f * (0.5f + 0.5f * MathF.Cos(Tau * (time * 0.8f - i * 0.1f)))));
        return s;
    }

    private static float Wrap(float degrees) => degrees - 360f * MathF.Floor(degrees / 360f);

    // A repeatable pseudo-random number from 0 to 1 for a letter, a moment and a channel.
    private static float Noise(int index, int tick, int channel)
    {
        uint h = (uint)index * 0x9E3779B1u ^ (uint)tick * 0x85EBCA77u ^ (uint)channel * 0xC2B2AE3Du;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }
}
