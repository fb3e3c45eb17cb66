using Events;
using Throng.Engine.Core;
using Throng.Engine.Input;

namespace UI._Temp;

/// <summary>
/// Development aid beside the progression debug keys: with the modifier held, a key raises the
/// level won or lost notice that the battle raises after its state, so the level-end popup can be
/// seen without playing the level out.
/// </summary>
public class LevelEventDebugger : Component
{
    public Key initialTriggerKey = Key.LeftShift;
    public Key wonEventKey = Key.V;
    public Key lostEventKey = Key.D;

    protected override void OnUpdate()
    {
        var input = InputState.Of(Runtime);
        if (!input.IsHeld(initialTriggerKey)) return;
        if (input.WasPressed(wonEventKey)) LevelEventsState.Of(Runtime).LevelWon.Raise();
        else if (input.WasPressed(lostEventKey)) LevelEventsState.Of(Runtime).LevelLose.Raise();
    }
}
