using System.Numerics;
using Events;
using Throng.Engine.Core;
using Throng.Engine.Tweening;
using UI.Animation;

namespace UI.Characters;

/// <summary>A spinning ground marker that pops up at each accepted tap point and pops away when a fighter arrives, a fight begins or the level ends.</summary>
public class TapPointer : Component
{
    public SceneObject? top;
    public float spinDuration = 1f;
    private UIPunch? _punch;

    protected override void OnCreate() => _punch = GetComponent<UIPunch>();

    protected override void OnEnable()
    {
        var level = LevelEventsState.Of(Runtime);
        var progression = ProgressionState.Of(Runtime);
        Listen(level.ShowTapPoint, Show);
        Listen(level.HideTapPoint, Hide);
        Listen(progression.Completed, Hide);
        Listen(progression.Failed, Hide);
    }

    protected override void OnFirstFrame()
    {
        if (top is null) return;
        top.Placement.LocalRotateTo(new Vector3(0f, 360f, 0f), spinDuration, RotateMode.LocalAxisAdd)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Incremental);
    }

    public void Show(Vector3 pos)
    {
        Placement.Position = pos;
        _punch?.Play();
    }

    public void Hide() => _punch?.Hide();
}
