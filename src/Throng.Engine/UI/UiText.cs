using System.Numerics;
using Throng.Engine.Core;

namespace Throng.Engine.UI;

/// <summary>
/// A rich text in its element's rectangle: colour, bold and size tags, and the animated effect tags
/// (<see cref="TextEffect"/>), whose letter motion <see cref="EvaluateGlyph"/> gives for any moment.
/// </summary>
public sealed class UiText : UiGraphic
{
    public string text = "";

    /// <summary>Font size in reference units (the height of a line's glyphs).</summary>
    public float fontSize = 36f;

    public HorizontalAlignment alignment = HorizontalAlignment.Center;
    public VerticalAlignment verticalAlignment = VerticalAlignment.Middle;

    /// <summary>The whole text in bold.</summary>
    public bool bold;

    /// <summary>Long lines break at spaces to fit the rectangle's width.</summary>
    public bool wordWrap = true;

    public Color outlineColor = Color.Black;

    /// <summary>Outline thickness in reference units; 0 draws none.</summary>
    public float outlineWidth;

    private readonly TextLayout _layout = new();
    private string? _laidText;
    private float _laidSize;
    private HorizontalAlignment _laidAlignment;
    private VerticalAlignment _laidVertical;
    private Vector2 _laidMin, _laidMax;
    private bool _laidWrap, _laidBold;
    private ITextMeasurer? _laidMeasurer;

    public UiText() => raycastTarget = false;

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    public float FontSize
    {
        get => fontSize;
        set => fontSize = value;
    }

    /// <summary>The text as laid out in the rectangle <paramref name="rectMin"/> to <paramref name="rectMax"/>; laid out again only after a change.</summary>
    public TextLayout GetLayout(Vector2 rectMin, Vector2 rectMax, ITextMeasurer? measurer = null)
    {
        measurer ??= EstimatedTextMeasurer.Instance;
        if (!ReferenceEquals(_laidText, text) || _laidSize != fontSize || _laidAlignment != alignment || _laidVertical != verticalAlignment
            || _laidMin != rectMin || _laidMax != rectMax || _laidWrap != wordWrap || _laidBold != bold || !ReferenceEquals(_laidMeasurer, measurer))
        {
            var shown = bold ? "<b>" + text + "</b>" : text;
            _layout.Build(shown, float.IsFinite(fontSize) && fontSize > 0 ? fontSize : 0f, alignment, verticalAlignment, rectMin, rectMax, wordWrap, measurer);
            (_laidText, _laidSize, _laidAlignment, _laidVertical, _laidMin, _laidMax, _laidWrap, _laidBold, _laidMeasurer) =
                (text, fontSize, alignment, verticalAlignment, rectMin, rectMax, wordWrap, bold, measurer);
        }
        return _layout;
    }

    /// <summary>The text without its tags, as it reads.</summary>
    public string PlainText => RichText.Strip(text);

    /// <summary>
    /// The effects' state of <paramref name="glyph"/> at <paramref name="time"/> (seconds of real
    /// time, see <see cref="EffectTime"/>), with its colour resolved: a tag's colour keeps the text's alpha.
    /// </summary>
    public GlyphState EvaluateGlyph(in LaidGlyph glyph, float time)
    {
        var baseColor = glyph.Color is { } tagged ? tagged.WithAlpha(tagged.A * color.A) : color;
        return TextEffects.Evaluate(glyph.Effects, glyph.Index, time, glyph.Size, baseColor);
    }

    /// <summary>The clock of text effects: real time of the runtime, so effects also play while the game is paused.</summary>
    public static float EffectTime(Runtime runtime) => (float)(runtime.Time.UnscaledTime % 3600.0);
}
