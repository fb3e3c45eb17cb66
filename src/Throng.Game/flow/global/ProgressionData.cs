/*
 * Carries the progress between the level manager and the data manager as one immutable value, so
 * changing any number means building a new record with all five.
 */
using Throng.Engine.Storage;

/// <summary>The saved progress: level count, scene-list positions and the two streaks.</summary>
public readonly struct ProgressionData
{
    [Stored] private readonly int _levelCount;
    [Stored] private readonly int _levelSceneIndex;
    [Stored] private readonly int _enviSceneIndex;
    [Stored] private readonly int _winStreak;
    [Stored] private readonly int _failStreak;

    /// <summary>
    /// The arguments are all ints, so two swapped ones still compile. Nothing is range-checked
    /// here; (1, 0, 0, 0, 0) is the default start.
    /// </summary>
    public ProgressionData(int levelCount, int levelSceneIndex, int enviSceneIndex, int winStreak, int failStreak)
    {
        _levelCount = levelCount;
        _levelSceneIndex = levelSceneIndex;
        _enviSceneIndex = enviSceneIndex;
        _winStreak = winStreak;
        _failStreak = failStreak;
    }

    public int LevelCount => _levelCount;

    public int LevelSceneIndex => _levelSceneIndex;

    public int EnvironmentSceneIndex => _enviSceneIndex;

    public int WinStreak => _winStreak;

    public int FailStreak => _failStreak;
}
