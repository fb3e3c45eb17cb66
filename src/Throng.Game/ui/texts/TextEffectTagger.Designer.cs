using Throng.Engine.Core;
using Throng.Engine.UI;

namespace UI.Texts;

// What serves designers only: the edit step, run when content sets this component's fields, and the
// commands run by hand on a scene. Kept apart so the play code reads on its own; no frame calls these.
public partial class TextEffectTagger
{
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
