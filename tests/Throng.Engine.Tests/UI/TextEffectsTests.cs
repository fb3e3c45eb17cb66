/*
 * Checks the per-letter text effects by evaluating them at chosen letters and times and comparing
 * the result with a letter at rest. One helper turns a glyph state into flags for what differs
 * from rest, another tells whether two states are equal. Effects are tested as plain functions of
 * letter, time, font size and colour, and finally through a text component whose time comes from
 * the runtime.
 */
using Throng.Engine.Core;
using Throng.Engine.UI;

namespace Throng.Engine.Tests.UI;

public sealed class TextEffectsTests
{
    /// <summary>
    /// Flags, so that changes seen at different moments can be gathered into one value.
    /// </summary>
    [Flags]
    public enum Changes
    {
        None = 0,
        X = 1,
        Y = 2,
        Turn = 4,
        Scale = 8,
        Hue = 16,
        Alpha = 32,
    }

    /// <summary>
    /// Only "pend" turns its letters together; the others give letters 3 and 4 different states at
    /// some moment.
    /// </summary>
    public static TheoryData<string, Changes, bool> Cases => new()
    {
        // tag, what it changes, whether neighbouring letters differ at one moment
        { "bounce", Changes.Y, true },
        { "dangle", Changes.Turn, true },
        { "fade", Changes.Alpha, true },
        { "incr", Changes.Scale, true },
        { "pend", Changes.Turn, false },
        { "rainb", Changes.Hue, true },
        { "rot", Changes.Turn, true },
        { "shake", Changes.X | Changes.Y, true },
        { "slide", Changes.X, true },
        { "swing", Changes.Turn, true },
        { "wave", Changes.Y, true },
        { "wiggle", Changes.X | Changes.Y, true },
    };

    /// <summary>
    /// The channels differ from one another, so a hue shift shows, which it would not on grey. They
    /// also keep clear of 0 and 1, leaving room for change both ways.
    /// </summary>
    private static readonly Color Base = new(0.2f, 0.4f, 0.6f, 0.8f);

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachTag_ChangesWhatItShould_AndNothingElse(string tag, Changes expected, bool perLetter)
    {
        var effect = TextEffects.FromTag(tag);
        Assert.NotEqual(TextEffect.None, effect);
        var seen = Changes.None;
        bool lettersDiffer = false;
        for (int step = 0; step < 40; step++)
        {
            // Forty samples reach about 5.3 s. A single moment would not do, since a moving letter
            // may just be passing through its rest position.
            float time = step * 0.137f;
            var a = TextEffects.Evaluate(effect, 3, time, 40f, Base);
            var b = TextEffects.Evaluate(effect, 4, time, 40f, Base);
            seen |= Of(a);
            lettersDiffer |= !Same(a, b);
            Assert.True(Same(a, TextEffects.Evaluate(effect, 3, time, 40f, Base)), "the same letter and moment always give the same state");
        }
        // Exact equality works both ways: a missing change fails, and so does an extra one, such
        // as a wave that also moves sideways.
        Assert.Equal(expected, seen);
        Assert.Equal(perLetter, lettersDiffer);
    }

    [Fact]
    public void Motion_ScalesWithTheFontSize_AndNoEffectLeavesTheLetterAtRest()
    {
        var small = TextEffects.Evaluate(TextEffect.Wave, 2, 0.3f, 10f, Base);
        var big = TextEffects.Evaluate(TextEffect.Wave, 2, 0.3f, 40f, Base);
        // The font is four times as large, 40 against 10, so the offset must be four times as
        // large too.
        Assert.Equal(small.Offset.Y * 4f, big.Offset.Y, 4);
        var rest = TextEffects.Evaluate(TextEffect.None, 2, 0.3f, 40f, Base);
        Assert.Equal(Changes.None, Of(rest));
        Assert.Equal(Base, rest.Color);
    }

    [Fact]
    public void WaveTaggedText_MovesItsLettersOverTime_OnTheRealClock()
    {
        var rt = new Runtime();
        using var current = rt.MakeCurrent();
        var text = new SceneObject("t").AddComponent<UiText>();
        text.text = TextUtilityLike("wave", "Victory");
        var layout = text.GetLayout(default, default);
        Assert.Equal(7, layout.Glyphs.Count);
        Assert.Equal(TextEffect.Wave, layout.Effects);
        // Game time stands still from here on, so the letter can only move if the effect time
        // ignores the time scale.
        rt.Time.TimeScale = 0f;
        float before = text.EvaluateGlyph(layout.Glyphs[0], UiText.EffectTime(rt)).Offset.Y;
        rt.AdvanceFrames(10);
        float after = text.EvaluateGlyph(layout.Glyphs[0], UiText.EffectTime(rt)).Offset.Y;
        Assert.NotEqual(before, after);
    }

    private static string TextUtilityLike(string tag, string text) => $"<{tag}>{text}</{tag}>";

    /// <summary>
    /// Small thresholds keep float rounding from counting as a change. Scale is measured from 1,
    /// its rest value, and colour from Base, so states must have been evaluated with Base.
    /// </summary>
    private static Changes Of(GlyphState s)
    {
        var c = Changes.None;
        if (MathF.Abs(s.Offset.X) > 1e-4f) c |= Changes.X;
        if (MathF.Abs(s.Offset.Y) > 1e-4f) c |= Changes.Y;
        if (MathF.Abs(s.Rotation) > 1e-3f) c |= Changes.Turn;
        if (MathF.Abs(s.Scale - 1f) > 1e-4f) c |= Changes.Scale;
        if (MathF.Abs(s.Color.R - Base.R) + MathF.Abs(s.Color.G - Base.G) + MathF.Abs(s.Color.B - Base.B) > 1e-3f) c |= Changes.Hue;
        if (MathF.Abs(s.Color.A - Base.A) > 1e-4f) c |= Changes.Alpha;
        return c;
    }

    /// <summary>
    /// Compares without tolerance, since equal inputs are expected to give exactly equal states.
    /// </summary>
    private static bool Same(GlyphState a, GlyphState b) =>
        a.Offset == b.Offset && a.Rotation == b.Rotation && a.Scale == b.Scale && a.Color == b.Color && a.Pivot == b.Pivot;
}
