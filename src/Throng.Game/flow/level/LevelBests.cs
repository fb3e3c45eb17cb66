using Managers.Data;
using Throng.Engine.Core;
using Utilities;

namespace Managers.Level;

/// <summary>
/// The best result of each level (a runtime service), kept in the save store under "Bests", apart from
/// the progress: a save without the key has no bests, a value that cannot be read is left as no bests.
/// A level tried out on its own keeps its bests in memory only, as it does its progress.
/// </summary>
public sealed class LevelBests
{
    /// <summary>The save store key of the bests.</summary>
    public const string Key = "Bests";

    private readonly Runtime _runtime;
    private readonly List<LevelBest> _levels;

    private LevelBests(Runtime runtime)
    {
        _runtime = runtime;
        _levels = Sound(DataUtility.Load<List<LevelBest>?>(Key, null) ?? new List<LevelBest>());
    }

    public static LevelBests Of(Runtime runtime) => runtime.GetOrAddService(static r => new LevelBests(r));

    /// <summary>Every level with a record, by number.</summary>
    public IReadOnlyList<LevelBest> All => _levels;

    /// <summary>The record of level <paramref name="level"/>, or null when it has none.</summary>
    public LevelBest? For(int level) => _levels.Find(b => b.level == level);

    /// <summary>The highest level number with a record; 0 when none.</summary>
    public int Highest => _levels.Count == 0 ? 0 : _levels[^1].level;

    /// <summary>Notes that level <paramref name="level"/> was reached as <paramref name="scene"/> (so the map can offer it again).</summary>
    public void Reached(int level, string scene)
    {
        var best = For(level);
        if (best is not null && best.scene == scene) return;
        if (best is null) Insert(best = new LevelBest { level = level });
        best.scene = scene;
        Save();
    }

    /// <summary>Keeps <paramref name="result"/> when it beats the level's best; true when it did.</summary>
    public bool Offer(int level, string scene, LevelResult result)
    {
        var best = For(level);
        if (best is not null && best.stars > 0 && !result.Beats(best)) return false;
        if (best is null) Insert(best = new LevelBest { level = level });
        best.scene = scene;
        best.stars = result.Stars;
        best.kept = result.Kept;
        best.largest = result.Largest;
        best.seconds = Math.Round(result.Seconds, 2);
        Save();
        return true;
    }

    private void Insert(LevelBest best)
    {
        int at = _levels.FindIndex(b => b.level > best.level);
        if (at < 0) _levels.Add(best);
        else _levels.Insert(at, best);
    }

    private void Save()
    {
        if (_runtime.GetService<LevelTrial>() is not null) return;
        DataUtility.Save(Key, _levels);
    }

    // A hand-edited save may hold anything: entries without a number or with stars out of range are dropped, one per number kept.
    private static List<LevelBest> Sound(List<LevelBest> read)
    {
        var kept = new List<LevelBest>();
        foreach (var b in read.Where(b => b is not null && b.level >= 1).OrderBy(b => b.level))
        {
            if (kept.Count > 0 && kept[^1].level == b.level) continue;
            b.scene ??= "";
            b.stars = Math.Clamp(b.stars, 0, 3);
            kept.Add(b);
        }
        return kept;
    }
}
