using Utilities;

namespace Managers.Data;

/// <summary>Holds the progress of the level being played: read when enabled, written whenever a new record is handed in.</summary>
public class DataManager : Singleton<DataManager>
{
    private static readonly ProgressionData DefaultProgress = new(1, 0, 0, 0, 0);

    private ProgressionData _progress;

    public ProgressionData Progress => _progress;

    public void SaveProgress(ProgressionData data) => SaveProgress(data, data);

    /// <summary>
    /// Holds <paramref name="playing"/> as the level being played and saves <paramref name="nextStart"/>,
    /// where the next start begins: a won level is saved as the level after it while it stays on screen.
    /// </summary>
    public void SaveProgress(ProgressionData playing, ProgressionData nextStart)
    {
        _progress = playing;
        // A level tried out on its own moves on in memory; the player's saved progress stays as it was.
        if (Trial is null) DataUtility.Save(Runtime, DataKey.Progress, nextStart);
    }

    protected override void OnCreate() => base.OnCreate();

    protected override void OnEnable() => LoadProgress();

    private void LoadProgress() => _progress = Trial?.Start ?? Sound(DataUtility.Load(Runtime, DataKey.Progress, DefaultProgress));

    private LevelTrial? Trial => Runtime.GetService<LevelTrial>();

    /// <summary>Takes a record mended by its reader (indices brought into the scene lists) as the one in memory, without saving it.</summary>
    internal void AdoptMended(ProgressionData data) => _progress = data;

    // A hand-edited or damaged save can hold counts no game could reach: the level count starts at 1
    // and streaks are never negative. Such a record is mended in memory, with one warning.
    private ProgressionData Sound(ProgressionData data)
    {
        if (data.LevelCount >= 1 && data.WinStreak >= 0 && data.FailStreak >= 0) return data;
        var mended = new ProgressionData(Math.Max(1, data.LevelCount), data.LevelSceneIndex, data.EnvironmentSceneIndex,
            Math.Max(0, data.WinStreak), Math.Max(0, data.FailStreak));
        this.LogWarning($"The saved progress (count {data.LevelCount}, win streak {data.WinStreak}, fail streak {data.FailStreak}) is not sound; using count {mended.LevelCount}, win streak {mended.WinStreak}, fail streak {mended.FailStreak}");
        return mended;
    }
}
