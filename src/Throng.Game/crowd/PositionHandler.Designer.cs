using Throng.Engine.Core;

namespace Characters.Handler;

// What serves designers only: the edit step, run when content sets this component's fields, and the
// commands run by hand on a scene. Kept apart so the play code reads on its own; no frame calls these.
public partial class PositionHandler
{
    private void SetCapacity() => CreatePositions(maxCap);

    private void SpawnPositions()
    {
        for (int i = 0; i < maxCap; i++)
        {
            var marker = new SceneObject("Position", Runtime);
            marker.SetParent(SceneObject, keepWorldPlacement: true);
        }
    }
}
