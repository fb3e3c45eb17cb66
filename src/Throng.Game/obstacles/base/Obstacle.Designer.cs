namespace Obstacles.Base;

// What serves designers only: the edit step, run when content sets this component's fields, and the
// commands run by hand on a scene. Kept apart so the play code reads on its own; no frame calls these.
public abstract partial class Obstacle
{
    protected override void OnDesignerEdit()
    {
    }
}
