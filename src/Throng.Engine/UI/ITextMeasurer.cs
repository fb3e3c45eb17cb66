namespace Throng.Engine.UI;

/// <summary>Measures glyphs for text layout; the window measures with its font, headless runs estimate.</summary>
public interface ITextMeasurer
{
    /// <summary>How far the pen moves past <paramref name="c"/> at <paramref name="fontSize"/> units.</summary>
    float Advance(char c, float fontSize, bool bold);

    /// <summary>The height of a line whose largest glyphs are <paramref name="fontSize"/> units.</summary>
    float LineHeight(float fontSize);
}
