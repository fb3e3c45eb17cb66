using System.Numerics;

namespace Items;

// What serves designers only: the edit step, run when content sets this component's fields, and the
// commands run by hand on a scene. Kept apart so the play code reads on its own; no frame calls these.
public partial class ItemExplosive
{
    // The area indicator lies in its local x-y plane; it covers the blast's diameter.
    protected override void OnDesignerEdit()
    {
        if (areaIndicator is not null) areaIndicator.LocalScale = new Vector3(2f * explosionRadius, 2f * explosionRadius, 1f);
    }
}
