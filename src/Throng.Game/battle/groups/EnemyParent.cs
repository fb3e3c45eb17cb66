using Events;
using Throng.Engine.Core;

namespace Characters;

/// <summary>Counts a level's enemy groups (its direct children) and wins the level when the last one is beaten.</summary>
public class EnemyParent : Component
{
    public int enemyGroupCount;
    public float levelCompleteDelay = 0.5f;

    protected override void OnFirstFrame() => enemyGroupCount = SceneObject.ChildCount;

    /// <summary>One group less; the last one wins the level after <see cref="levelCompleteDelay"/>.</summary>
    public void DeductEnemyGroup()
    {
        enemyGroupCount -= 1;
        if (enemyGroupCount == 0) CallLater(nameof(LevelComplete), levelCompleteDelay);
    }

    private void LevelComplete()
    {
        // A tie with the last group empties the player's crowd too: that level is lost, not won as well.
        var progression = ProgressionState.Of(Runtime);
        if (progression.currentProgress == Progress.Failed) return;
        progression.SetProgress(Progress.Completed);
        LevelEventsState.Of(Runtime).LevelWon.Raise();
    }
}
