using Utilities;

namespace Managers.Data;

/// <summary>Holds the saved progress in memory: read when enabled, written whenever a new record is handed in.</summary>
public class DataManager : Singleton<DataManager>
{
    private static readonly ProgressionData DefaultProgress = new(1, 0, 0, 0, 0);

    private ProgressionData _progress;

    public ProgressionData Progress => _progress;

    public void SaveProgress(ProgressionData data)
    {
        _progress = data;
        DataUtility.Save(DataKey.Progress, data);
    }

    protected override void OnCreate() => base.OnCreate();

    protected override void OnEnable() => LoadProgress();

    private void LoadProgress() => _progress = DataUtility.Load(DataKey.Progress, DefaultProgress);
}
