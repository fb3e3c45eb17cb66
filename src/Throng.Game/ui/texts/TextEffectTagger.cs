using Throng.Engine.Core;
using Throng.Engine.UI;
using Utilities;

namespace UI.Texts;

/// <summary>Encloses the text of the text component on its object in the tag of the chosen effect, once, when created.</summary>
public partial class TextEffectTagger : Component
{
    public TextUtility.Effect effect = TextUtility.Effect.None;

    private UiText? _text;

    protected override void OnCreate()
    {
        _text = GetComponent<UiText>();
        if (_text is not null) _text.Text = TextUtility.AnimatedText(effect, _text.Text);
    }

}
