namespace Throng.Engine.UI;

/// <summary>A font-free estimate: most glyphs take 0.55 of the font size, narrow ones less, wide ones more.</summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public static readonly EstimatedTextMeasurer Instance = new();

    public float Advance(char c, float fontSize, bool bold)
    {
        float share = c switch
        {
            ' ' or 'i' or 'l' or 'j' or 'I' or '.' or ',' or ':' or ';' or '!' or '|' or '\'' => 0.3f,
            'm' or 'w' or 'M' or 'W' or '@' => 0.8f,
            _ => 0.55f,
        };
        return fontSize * share * (bold ? 1.05f : 1f);
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;
}
