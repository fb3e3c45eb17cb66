using Throng.Engine.Core;
using Throng.Engine.UI;
using Utilities;

namespace UI.Texts;

/// <summary>Encloses the text of the text component on its object in the tag of the chosen effect, once, when created.</summary>
public class TextEffectTagger : Component
{
    public TextUtility.Effect effect = TextUtility.Effect.None;

    private UiText? _text;

    protected override void OnCreate()
    {
        _text = GetComponent<UiText>();
        if (_text is not null) _text.Text = TextUtility.AnimatedText(effect, _text.Text);
    }

    // Content is read like a designer's edit: say so when the effect has no text to work on.
    protected override void OnDesignerEdit()
    {
        if (ActiveInData(SceneObject) && GetComponent<UiText>() is null)
            this.LogWarning($"No world-space or UI text component on '{Name}': the {effect} effect will not work");
    }

    // Content is read into dormant objects, which are never active in the hierarchy; their own flags tell.
    private static bool ActiveInData(SceneObject? o)
    {
        for (; o is not null; o = o.Parent)
            if (!o.ActiveSelf) return false;
        return true;
    }
}
