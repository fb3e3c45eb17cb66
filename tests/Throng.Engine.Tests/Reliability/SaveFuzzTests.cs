using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Throng.Engine.Logging;
using Throng.Engine.Storage;
using Throng.Engine.Tests.Storage;
using Xunit.Abstractions;
using Throng.Engine.Core;

namespace Throng.Engine.Tests.Reliability;

/// <summary>
/// Damaged copies of a save file (random bytes, truncation, wrong types, negative and huge counters,
/// odd text, doubled keys, deep nesting): the store opens with the values it can read and the
/// defaults for the rest, warns at most once on opening, keeps the damaged file aside byte for byte,
/// and its next save is a good file again.
/// </summary>
public sealed class SaveFuzzTests(ITestOutputHelper output)
{
    /// <summary>A record in the shape the game stores its progress: a handful of counters in marked private fields.</summary>
    private readonly struct Counters
    {
        [Stored] private readonly int _level;
        [Stored] private readonly int _environment;
        [Stored] private readonly int _tries;
        [Stored] private readonly int _wins;
        [Stored] private readonly int _streak;

        public Counters(int level, int environment, int tries, int wins, int streak) =>
            (_level, _environment, _tries, _wins, _streak) = (level, environment, tries, wins, streak);

        public override string ToString() => $"{_level}/{_environment}/{_tries}/{_wins}/{_streak}";
    }

    private sealed class Settings
    {
        public string Name = "";
        public List<int> Scores = new();
    }

    /// <summary>Each key of the good save, how to read it, and its good value as text for comparing.</summary>
    private static readonly (string Key, Func<SaveStore, string> Read)[] Keys =
    [
        ("Progress", s => s.Get("Progress", new Counters(-9, -9, -9, -9, -9)).ToString()),
        ("Volume", s => s.Get("Volume", -9f).ToString("R")),
        ("Sensitivity", s => s.Get("Sensitivity", -9d).ToString("R")),
        ("Name", s => s.Get("Name", "(default)")),
        ("Muted", s => s.Get("Muted", true).ToString()),
        ("Played", s => s.Get("Played", -9L).ToString()),
        ("Spot", s => s.Get("Spot", new Vector3(-9)).ToString()),
        ("Settings", s => s.Get<Settings?>("Settings", null) is { } v ? $"{v.Name}:{string.Join(",", v.Scores ?? [])}" : "(default)"),
        // A stored null comes back as null for a type that can hold it.
        ("Levels", s => s.Get<int[]?>("Levels", [-9]) is { } levels ? string.Join(",", levels) : "null"),
    ];

    private static byte[] GoodSave(string folder)
    {
        var store = SaveStore.Open(folder, new Logger());
        store.Set("Progress", new Counters(4, 1, 7, 3, 2));
        store.Set("Volume", 0.75f);
        store.Set("Sensitivity", 1.25);
        store.Set("Name", "Throng");
        store.Set("Muted", false);
        store.Set("Played", 123456789012L);
        store.Set("Spot", new Vector3(1, 2, 3));
        store.Set("Settings", new Settings { Name = "s", Scores = [5, 8] });
        store.Set("Levels", new[] { 0, 1, 2 });
        Assert.True(store.Save());
        return File.ReadAllBytes(Path.Combine(folder, SaveStore.FileName));
    }

    [Fact]
    public void DamagedSaves_OpenWithTheSoundValues_WarnOnce_KeepTheFileAside_AndSaveAgain()
    {
        using var source = new TempFolder();
        var good = GoodSave(source.Path);
        var goodValues = Read(SaveStore.Open(source.Path, new Logger()));
        var goodNodes = JsonNode.Parse(good)!.AsObject();

        int count = Fuzz.Cases(400);
        var seeds = Fuzz.Replay is { } replay ? [replay] : Enumerable.Range(0, count).Select(i => Fuzz.CaseSeed(Fuzz.BaseSeed ^ 0x5A5E, i)).ToList();
        var failures = new List<string>();
        int wholeFileDamaged = 0, someValuesKept = 0;
        Fuzz.RunWatched(onCase =>
        {
            foreach (var seed in seeds)
            {
                onCase(Fuzz.HowToReplay(seed));
                var mutator = new JsonMutator(seed, longList: 2_000);
                var damaged = mutator.Mutate(good);
                var problems = new List<string>();
                try
                {
                    var (whole, kept) = Check(damaged, goodValues, goodNodes, problems);
                    if (whole) wholeFileDamaged++;
                    if (kept > 0) someValuesKept++;
                }
                catch (Exception ex)
                {
                    problems.Add($"threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
                }
                if (problems.Count > 0)
                    failures.Add($"{Fuzz.HowToReplay(seed)}\n  mutations: {mutator.Description}\n  " + string.Join("\n  ", problems));
            }
        });

        output.WriteLine($"{seeds.Count} damaged saves: {wholeFileDamaged} kept aside whole, {someValuesKept} opened with some good values kept, {failures.Count} failed");
        if (failures.Count > 0) Assert.Fail($"{failures.Count} of {seeds.Count} damaged saves were mishandled:\n" + string.Join("\n", failures.Take(10)));
    }

    // Durability is not what these cases try: writes skip the flush to the disk, which would take most of the time.
    private static readonly FaultyFileSystem Files = new() { FlushToDisk = false };

    private static Dictionary<string, string> Read(SaveStore store) => Keys.ToDictionary(k => k.Key, k => k.Read(store));

    /// <summary>Opens, reads, saves and reopens one damaged file; returns whether it went aside whole and how many good values it kept.</summary>
    private static (bool Whole, int Kept) Check(byte[] damaged, Dictionary<string, string> goodValues, JsonObject goodNodes, List<string> problems)
    {
        using var folder = new TempFolder();
        var path = folder.File(SaveStore.FileName);
        File.WriteAllBytes(path, damaged);
        var logger = new Logger();
        var log = new MemoryLogSink();
        logger.AddSink(log);
        var clock = new DateTime(2026, 1, 2, 3, 4, 5);

        var store = SaveStore.Open(folder.Path, logger, Files, () => clock);
        int openWarnings = log.Lines(LogLevel.Warning).Count();
        if (openWarnings > 1) problems.Add($"{openWarnings} warnings on opening");
        bool whole = !File.Exists(path);
        var copies = Directory.GetFileSystemEntries(folder.Path, "save.json.damaged-*");
        if (whole)
        {
            if (openWarnings != 1) problems.Add("the file was moved aside without a warning");
            if (store.Keys.Count > 0) problems.Add("the file was moved aside but the store kept values");
        }
        else if (!damaged.AsSpan().SequenceEqual(File.ReadAllBytes(path)))
        {
            problems.Add("opening changed the save file");
        }
        if (openWarnings == 1 && copies.Length != 1) problems.Add($"a warning on opening, but {copies.Length} copies of the file aside");

        // Every read gives a value or its default, and a second round of reads warns no more.
        var first = Read(store);
        int readWarnings = log.Lines(LogLevel.Warning).Count();
        var second = Read(store);
        if (log.Lines(LogLevel.Warning).Count() != readWarnings) problems.Add("reading the same keys again warned again");
        if (!first.OrderBy(p => p.Key).SequenceEqual(second.OrderBy(p => p.Key))) problems.Add("a second read gave other values");

        // A value the damage did not touch reads as it was saved.
        var damagedNodes = TryParseObject(damaged);
        int kept = 0;
        foreach (var (key, value) in first)
        {
            bool untouched = !whole && damagedNodes is not null && damagedNodes.TryGetPropertyValue(key, out var node) && SameJson(node, goodNodes[key]);
            if (!untouched) continue;
            kept++;
            if (value != goodValues[key]) problems.Add($"the untouched value of \"{key}\" reads {value}, saved as {goodValues[key]}");
        }

        copies = Directory.GetFileSystemEntries(folder.Path, "save.json.damaged-*");
        if (copies.Length > 1) problems.Add($"{copies.Length} copies of the file aside");
        if (copies.Length == 1 && !damaged.AsSpan().SequenceEqual(File.ReadAllBytes(copies[0]))) problems.Add("the copy aside is not the damaged file byte for byte");
        if (log.Lines(LogLevel.Warning).Any() && copies.Length == 0) problems.Add("a value was found damaged but the file was not kept aside");

        // The game goes on: its next save is a good file that opens without a word.
        store.Set("Progress", new Counters(5, 0, 1, 1, 0));
        if (!store.Save()) problems.Add("the next save failed");
        var fresh = new Logger();
        var freshLog = new MemoryLogSink();
        fresh.AddSink(freshLog);
        var reopened = SaveStore.Open(folder.Path, fresh, Files);
        if (freshLog.Entries.Count > 0) problems.Add($"the saved file warns on opening: {freshLog.Entries[0].Text}");
        var after = Read(reopened);
        if (after["Progress"] != "5/0/1/1/0") problems.Add("the next save did not keep the new progress");
        foreach (var (key, value) in first)
            if (key != "Progress" && after[key] != value) problems.Add($"\"{key}\" read {value} before the save and {after[key]} after it");
        if (File.Exists(path + ".tmp")) problems.Add("a temporary file was left behind");
        return (whole, kept);
    }

    private static bool SameJson(JsonNode? a, JsonNode? b)
    {
        try { return JsonNode.DeepEquals(a, b); }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException) { return false; } // bad text, a key given twice
    }

    private static JsonObject? TryParseObject(byte[] bytes)
    {
        try { return JsonNode.Parse(bytes) as JsonObject; }
        catch (Exception ex) when (ex is JsonException or ArgumentException or InvalidOperationException) { return null; }
    }
}
