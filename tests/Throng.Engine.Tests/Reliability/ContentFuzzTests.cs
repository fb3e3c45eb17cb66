/*
 * Damages content files with seeded mutations and checks that each one is either read well or
 * refused with proper errors. The main test copies each corpus to a temporary folder, plans cases
 * as pairs of file and seed, and runs them one after another under Fuzz.RunWatched. Run swaps the
 * damaged bytes in, lets ContentOutcome judge the read and puts the original back. A second test
 * reads the undamaged valid corpus, so a failure in the first can be put down to the damage.
 */
using System.Text;
using Throng.Engine.Tests.Content;
using Xunit.Abstractions;

namespace Throng.Engine.Tests.Reliability;

/// <summary>
/// Damaged copies of every content file (the shipped ones and the engine's test content), read as the
/// game reads them: each is loaded correctly or refused with errors naming the file and the place.
/// </summary>
[Collection("Journal")] // the test content's scenes write to the step journal when they come to life
public sealed class ContentFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// Folder is the temporary copy of the corpus, shared by all its cases; Seed alone decides the
    /// damage done to File.
    /// </summary>
    private sealed record Case(ContentCorpus Corpus, TempContent Folder, ContentFile File, int Seed);

    [Fact]
    public void DamagedContentFiles_AreLoadedOrRefusedWithFileAndPlace_AndNeverThrowHangOrHalfLoad()
    {
        var corpora = ContentCorpus.All();
        // Filled as each folder is made and declared outside the try, so the finally block also
        // removes the folders already there when a later copy fails.
        var folders = new List<TempContent>();
        try
        {
            var files = new List<(ContentCorpus Corpus, TempContent Folder, ContentFile File)>();
            foreach (var corpus in corpora)
            {
                var folder = new TempContent();
                folders.Add(folder);
                corpus.CopyTo(folder.Root);
                foreach (var file in corpus.Files) files.Add((corpus, folder, file));
                output.WriteLine($"{corpus.Name}: {corpus.Files.Count} files");
            }
            Assert.NotEmpty(files);

            var cases = PlanCases(files);
            var failures = new List<string>();
            int loaded = 0;
            var slowest = new List<(double Ms, string Name)>();
            Fuzz.RunWatched(onCase =>
            {
                foreach (var c in cases)
                {
                    // Names the case before it is read, so the name and seed are already known if
                    // the read hangs.
                    onCase($"{c.Corpus.Name}: {c.File.Relative}, {Fuzz.HowToReplay(c.Seed)}");
                    var watch = System.Diagnostics.Stopwatch.StartNew();
                    var (ok, problems, description) = Run(c);
                    slowest.Add((watch.Elapsed.TotalMilliseconds, $"{c.File.Relative} {c.Seed}: {description}"));
                    if (ok) loaded++;
                    // Failures are gathered rather than asserted one by one, so a single run
                    // counts them all; the final message shows the first ten.
                    if (problems.Count > 0)
                        failures.Add($"{c.Corpus.Name}: {c.File.Relative}, {Fuzz.HowToReplay(c.Seed)}\n  mutations: {description}\n  " + string.Join("\n  ", problems));
                }
            });

            foreach (var (ms, name) in slowest.OrderByDescending(s => s.Ms).Take(8)) output.WriteLine($"{ms:F0} ms {name[..Math.Min(200, name.Length)]}");
            output.WriteLine($"{cases.Count} cases: {loaded} read well, {cases.Count - loaded} refused, {failures.Count} failed");
            if (failures.Count > 0)
                Assert.Fail($"{failures.Count} of {cases.Count} damaged files were mishandled:\n" + string.Join("\n", failures.Take(10)));
        }
        finally
        {
            foreach (var f in folders) f.Dispose();
        }
    }

    [Fact]
    public void TheUndamagedTestContent_ReadsWell_SoTheDamagedCopiesStartFromSoundFiles()
    {
        // Relies on All() putting the valid test content first; changing the order there would
        // point this test at the broken files.
        var valid = ContentCorpus.All()[0];
        foreach (var file in valid.Files)
        {
            var outcome = ContentOutcome.Of(valid, valid.Source, file);
            Assert.True(outcome.Loaded, $"{file.Relative}: {string.Join("; ", outcome.Problems)}");
            Assert.Empty(outcome.Problems);
        }
    }

    /// <summary>Every file gets cases in turn; a replay seed gives the one case that failed.</summary>
    private static List<Case> PlanCases(List<(ContentCorpus Corpus, TempContent Folder, ContentFile File)> files)
    {
        var cases = new List<Case>();
        if (Fuzz.Replay is { } replay)
        {
            // The seed alone does not say which file: try it on each.
            foreach (var (corpus, folder, file) in files) cases.Add(new Case(corpus, folder, file, replay));
            return cases;
        }
        int count = Fuzz.Cases(1000);
        for (int i = 0; i < count; i++)
        {
            // Takes the files in rotation: with 40 files, cases 0, 40 and 80 all damage the first
            // one, each with a seed made from its own case number. The caller has already asserted
            // that there are files, as an empty list would divide by zero here.
            var (corpus, folder, file) = files[i % files.Count];
            cases.Add(new Case(corpus, folder, file, Fuzz.CaseSeed(Fuzz.BaseSeed, i)));
        }
        return cases;
    }

    private static (bool Loaded, IReadOnlyList<string> Problems, string Description) Run(Case c)
    {
        var path = Path.Combine(c.Folder.Root, c.File.Relative);
        var original = File.ReadAllBytes(path);
        var mutator = new JsonMutator(c.Seed);
        var damaged = mutator.Mutate(original);
        File.WriteAllBytes(path, damaged);
        try
        {
            var outcome = ContentOutcome.Of(c.Corpus, c.Folder.Root, c.File);
            var description = mutator.Description;
            // Only a small file is added to the report. Bytes that are not valid UTF-8 appear as
            // replacement characters, so the seed remains the exact way to get the file back.
            if (outcome.Problems.Count > 0 && damaged.Length <= 600) description += $"\n  file: {Encoding.UTF8.GetString(damaged)}";
            return (outcome.Loaded, outcome.Problems, description);
        }
        finally
        {
            // Restored even when the read throws. Later cases share this folder and may read this
            // file through another that uses it, so damage left behind would spoil their results.
            File.WriteAllBytes(path, original);
        }
    }
}
