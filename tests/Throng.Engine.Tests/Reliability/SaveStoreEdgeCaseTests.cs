/*
 * Puts a bad save on disk, or sets a value that cannot be stored, then checks what SaveStore hands
 * back, what it logs and what it leaves in the folder. Open builds a store over the temporary
 * folder with a fixed clock, and a read that fails gives the caller's default. Where a save
 * follows, a second Open shows what reached the disk. The log belongs to the test and not to the
 * store, so warning counts run across both stores.
 */
using System.Text;
using Throng.Engine.Logging;
using Throng.Engine.Storage;
using Throng.Engine.Tests.Storage;
using Throng.Engine.Core;

namespace Throng.Engine.Tests.Reliability;

/// <summary>Damaged saves that once got past the store, each pinned with what it now does.</summary>
public sealed class SaveStoreEdgeCaseTests : IDisposable
{
    /// <summary>
    /// The name a damaged save is kept under: the file name plus the time from the clock in Open,
    /// 03:04:05 on 2 January 2026. Change one and the other must follow.
    /// </summary>
    private const string Kept = "save.json.damaged-20260102-030405";
    private readonly TempFolder _folder = new();
    private readonly Logger _logger = new();
    private readonly MemoryLogSink _log = new();

    public SaveStoreEdgeCaseTests() => _logger.AddSink(_log);

    public void Dispose() => _folder.Dispose();

    private SaveStore Open() => SaveStore.Open(_folder.Path, _logger, null, () => new DateTime(2026, 1, 2, 3, 4, 5));

    private string SavePath => _folder.File(SaveStore.FileName);

    private List<string> Warnings => _log.Lines(LogLevel.Warning).ToList();

    [Fact]
    public void ValuesThatAreNotValidText_AreLeftOut_TheRestIsKept_AndTheNextSaveWorks()
    {
        var damaged = Encoding.UTF8.GetBytes("""{ "Progress": 4, "Name": "\ud800", "Names": ["ok", "a\udc00"], "Deep": { "x": ["\ud83d"] }, "Volume": 0.5 }""");
        File.WriteAllBytes(SavePath, damaged);

        var store = Open();
        Assert.Equal(4, store.Get("Progress", 0));
        Assert.Equal(0.5f, store.Get("Volume", 1f));
        Assert.Equal("none", store.Get("Name", "none"));
        // One bad item costs the whole array: "ok" goes with it, and the key counts as absent.
        Assert.False(store.HasKey("Names"));
        var warning = Assert.Single(Warnings);
        Assert.Contains("\"Name\", \"Names\", \"Deep\"", warning);
        Assert.Contains(Kept, warning);
        Assert.Equal(damaged, File.ReadAllBytes(_folder.File(Kept)));

        // Saving once threw out of the store: the value could be read in but not written out.
        store.Set("Progress", 5);
        Assert.True(store.Save());
        Assert.Equal(5, Open().Get("Progress", 0));
        Assert.Single(Warnings);
    }

    [Fact]
    public void NumbersBeyondAFloat_AreNotHandedOutAsInfinity()
    {
        // 3.5e38 is past the largest float, about 3.4e38, but fits a double. 1e400 is past a
        // double too, and 1e39 in one part of a vector loses the vector as a whole.
        File.WriteAllText(SavePath, """{ "Volume": 3.5e38, "Big": 1e400, "Spot": { "X": 1e39, "Y": 0, "Z": 0 }, "Fine": 0.25 }""");
        var store = Open();

        Assert.Equal(1f, store.Get("Volume", 1f));
        Assert.Equal(3.5e38, store.Get("Volume", 0d));
        Assert.Equal(2d, store.Get("Big", 2d));
        Assert.Equal(System.Numerics.Vector3.One, store.Get("Spot", System.Numerics.Vector3.One));
        Assert.Equal(0.25f, store.Get("Fine", 1f));
        Assert.Equal(3, Warnings.Count);
        Assert.Contains("beyond the range of a float", Warnings[0]);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void ANumberThatCannotBeStored_IsAWarning_AndTheEarlierValueStays(float bad)
    {
        var store = Open();
        store.Set("Volume", 0.5f);
        Assert.True(store.Save());

        store.Set("Volume", bad);
        store.Set("Spot", new System.Numerics.Vector3(bad, 0, 0));
        Assert.Equal(2, Warnings.Count);
        Assert.Contains("\"Volume\" cannot be stored", Warnings[0]);
        Assert.Equal(0.5f, store.Get("Volume", 1f));
        Assert.False(store.HasKey("Spot"));
        Assert.True(store.Save());
        Assert.Equal(0.5f, Open().Get("Volume", 1f));
    }

    [Fact]
    public void AValueOfTheWrongShape_WarnsOnce_HoweverOftenItIsRead_UntilItIsSetAgain()
    {
        File.WriteAllText(SavePath, """{ "Level": "three" }""");
        var store = Open();
        for (int frame = 0; frame < 100; frame++) Assert.Equal(1, store.Get("Level", 1));
        // Asking for another number type does not bring a second warning for the same key.
        Assert.Equal(1, store.Get("Level", 1L));
        Assert.Single(Warnings);

        store.Set("Level", "four");
        Assert.Equal(1, store.Get("Level", 1));
        Assert.Equal(2, Warnings.Count);
    }

    [Fact]
    public void AFolderWhereTheSaveFileShouldBe_IsMovedAside_WithOneWarning_AndSavesWorkAgain()
    {
        Directory.CreateDirectory(SavePath);
        File.WriteAllText(Path.Combine(SavePath, "inside.txt"), "kept");
        // Takes the first name the store would choose, so the folder has to go to the one ending
        // in -2.
        Directory.CreateDirectory(_folder.File(Kept));

        var store = Open();
        Assert.Equal(7, store.Get("Progress", 7));
        var warning = Assert.Single(Warnings);
        Assert.Contains("it is a folder, not a file", warning);
        Assert.Contains(Kept + "-2", warning);
        Assert.Equal("kept", File.ReadAllText(Path.Combine(_folder.File(Kept + "-2"), "inside.txt")));

        store.Set("Progress", 2);
        Assert.True(store.Save());
        Assert.Equal(2, Open().Get("Progress", 0));
        Assert.Single(Warnings);
    }
}
