namespace Utilities;

/// <summary>Builds the effect markup the animated text reads: a text enclosed in an opening and a closing tag.</summary>
public static class TextUtility
{
    /// <summary>The letter effects; each member's tag word is its name in lower case.</summary>
    public enum Effect
    {
        None = 0,
        Bounce = 1,
        Dangle = 2,
        Fade = 3,
        Incr = 4,
        Pend = 5,
        Rainb = 6,
        Rot = 7,
        Shake = 8,
        Slide = 9,
        Swing = 10,
        Wave = 11,
        Wiggle = 12,
    }

    /// <summary>The text in the tag of <paramref name="effect"/> (<c>Wave</c>, "Victory": <c>&lt;wave&gt;Victory&lt;/wave&gt;</c>); <c>None</c> leaves it as it is.</summary>
    public static string AnimatedText(Effect effect, string text) =>
        effect == Effect.None ? text : AnimatedText(TagWord(effect), text);

    /// <summary>The text in any tag, the empty one included.</summary>
    public static string AnimatedText(string customTag, string text) => "<" + customTag + ">" + text + "</" + customTag + ">";

    // Values outside the enumeration have no name to lower; they give their number, as an unknown tag.
    private static string TagWord(Effect effect) => effect.ToString().ToLowerInvariant();
}
