using Settings;
using Throng.Engine.Content;
using Throng.Engine.Core;

namespace Managers.Level;

/// <summary>
/// The levels past the end of the level list (a runtime service): for each level count, the first of
/// its generated tries that the prover wins is the one offered. Proofs run in the background, each on a
/// thread with a game of its own; the level manager asks ahead and waits only when a proof is not done.
/// </summary>
public sealed class GeneratedLevels
{
    /// <summary>Tries of one level count before the game gives up generating it and plays the list's level instead.</summary>
    public const int MaxAttempts = 4;

    private readonly Dictionary<int, Task<string?>> _proofs = new();
    private readonly object _gate = new();

    /// <summary>Plays a generated scene to its end in a game of its own and says whether it was won; null: levels are offered unproven.</summary>
    public Func<string, int, bool>? Prover { get; set; }

    /// <summary>True when a level not yet proven is waited for at once (headless runs stay frame for frame the same).</summary>
    public bool WaitForProofs { get; set; }

    /// <summary>Hears each finished proof: the level count, the scene tried, whether the bot won it.</summary>
    public event Action<int, string, bool>? Proved;

    public static GeneratedLevels Of(Runtime runtime) => runtime.GetOrAddService(static _ => new GeneratedLevels());

    /// <summary>Makes the library build generated scenes from their names (they have no files).</summary>
    public static void Install(ContentLibrary library) =>
        library.AddSceneSource(name => LevelGenerator.TryParse(name, out _, out _) ? LevelGenerator.SceneText(name, ListLength(library)) : null);

    /// <summary>True when levels past the list are generated (the level settings say so).</summary>
    public static bool IsOn(LevelSettings? settings) => settings is { GenerateAfterLast: true, Levels.Count: > 0 };

    /// <summary>Starts proving the level for <paramref name="count"/> unless that has started already.</summary>
    public void Request(int count)
    {
        lock (_gate)
        {
            if (_proofs.ContainsKey(count)) return;
            var prover = Prover;
            _proofs[count] = prover is null
                ? Task.FromResult<string?>(LevelGenerator.NameFor(count, LevelGenerator.SeedFor(count, 0)))
                : Task.Factory.StartNew(() => Prove(count, prover), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }
    }

    /// <summary>
    /// True once the level for <paramref name="count"/> is decided: its proven scene, or null when no try
    /// was won. Starts the proof when needed; waits for it when <see cref="WaitForProofs"/>.
    /// </summary>
    public bool TryGet(int count, out string? scene)
    {
        Request(count);
        Task<string?> proof;
        lock (_gate) proof = _proofs[count];
        if (WaitForProofs) proof.Wait();
        scene = proof.IsCompletedSuccessfully ? proof.Result : null;
        return proof.IsCompleted;
    }

    private string? Prove(int count, Func<string, int, bool> prover)
    {
        for (int attempt = 0; attempt < MaxAttempts; attempt++)
        {
            var name = LevelGenerator.NameFor(count, LevelGenerator.SeedFor(count, attempt));
            bool won;
            try { won = prover(name, count); }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                won = false;
            }
            Proved?.Invoke(count, name, won);
            if (won) return name;
        }
        return null;
    }

    private static int ListLength(ContentLibrary library) =>
        library.TryLoadAsset(Managers.Data.LevelTrial.LevelSettingsPath, out var asset, out _) && asset is LevelSettings settings ? settings.Levels.Count : 0;
}
