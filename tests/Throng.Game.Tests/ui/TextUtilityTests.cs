/*
 * Checks that a text is enclosed in an opening and closing tag named after the chosen effect, and
 * that `Effect.None` returns it untouched. Markup already inside the text is kept, so tags nest.
 */
using Utilities;
using static Utilities.TextUtility;

namespace Throng.Game.Tests.UI;

public sealed class TextUtilityTests
{
    [Theory]
    [InlineData(Effect.None, "abc", "abc")]
    [InlineData(Effect.Shake, "abc", "<shake>abc</shake>")]
    [InlineData(Effect.Wave, "Victory", "<wave>Victory</wave>")]
    [InlineData(Effect.Rainb, "", "<rainb></rainb>")]
    [InlineData(Effect.Wiggle, "<b>Defeat</b>", "<wiggle><b>Defeat</b></wiggle>")]
    public void AnimatedText_EnclosesTheTextInTheEffectsTag(Effect effect, string text, string expected) =>
        Assert.Equal(expected, AnimatedText(effect, text));

    [Fact]
    public void EveryEffect_TagsWithItsNameInLowerCase_AndTheTwelveAreNumberedInOrder()
    {
        string[] words = ["bounce", "dangle", "fade", "incr", "pend", "rainb", "rot", "shake", "slide", "swing", "wave", "wiggle"];

        // Effect numbers start at 1 for "bounce", so index 7, "shake", is effect 8. Reordering the
        // enum would break this, as would a name that doesn't match its tag.
        for (int i = 0; i < words.Length; i++)
            Assert.Equal($"<{words[i]}>x</{words[i]}>", AnimatedText((Effect)(i + 1), "x"));
        // Twelve effects that tag, plus None.
        Assert.Equal(13, Enum.GetValues<Effect>().Length);
    }

    [Theory]
    [InlineData("", "abc", "<>abc</>")]
    public void AnimatedText_WithACustomTag_TakesItAsItIs(string tag, string text, string expected) =>
        Assert.Equal(expected, TextUtility.AnimatedText(tag, text));
}
