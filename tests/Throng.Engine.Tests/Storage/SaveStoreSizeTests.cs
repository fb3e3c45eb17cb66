/*
 * Pushes a SaveStore towards AtomicFile.MaxFileBytes with generated text and checks, by file
 * length and by reading back, what is written, dropped or refused. Filler makes the bulky JSON,
 * Parsed looks at the file without going through the store, and a second Open stands for the next
 * start. Keys the store was never asked for may be dropped to make room; values that were set make
 * the save fail instead.
 */
using System.Text;
using System.Text.Json.Nodes;
using Throng.Engine.Logging;
using Throng.Engine.Storage;
using Throng.Engine.Core;

namespace Throng.Engine.Tests.Storage;

/// <summary>A store never writes a file that it, or the next start, would refuse as too large.</summary>
public sealed class SaveStoreSizeTests : IDisposable
{
    private static readonly DateTime Now = new(2026, 1, 2, 3, 4, 5);
    private readonly TempFolder _folder = new();
    private readonly Logger _logger = new();
    private readonly MemoryLogSink _log = new();

    public SaveStoreSizeTests() => _logger.AddSink(_log);

    public void Dispose() => _folder.Dispose();

    private string SavePath => _folder.File(SaveStore.FileName);

    private SaveStore Open() => SaveStore.Open(_folder.Path, _logger, clock: () => Now);

    /// <summary>Compact JSON of about <paramref name="bytes"/>: nested arrays and non-ASCII text, which grow most when indented and escaped.</summary>
    private static string Filler(int bytes)
    {
        var text = new StringBuilder("[");
        // Counts UTF-8 bytes and not characters, since é, ö and ✓ take two or three. The loop
        // stops within 32 of the target and the longest item is 20 bytes, so for large targets the
        // result comes out 12 to 31 bytes short, never over.
        for (int i = 0, size = 1; size < bytes - 32; i++)
        {
            string item = (i == 0 ? "" : ",") + (i % 2 == 0 ? $"[1,[2,{i % 97}]]" : "\"héllo wörld ✓\"");
            text.Append(item);
            size += Encoding.UTF8.GetByteCount(item);
        }
        return text.Append(']').ToString();
    }

    private static JsonNode? Parsed(string path, string key) => JsonNode.Parse(File.ReadAllBytes(path))![key];

    [Fact]
    public void AFileReadWithinTheLimit_IsWrittenBackWithinIt_WithEveryKeyKept()
    {
        // The history lies on disk in compact form; written back indented or with escapes it would
        // be longer.
        string history = Filler(3_800_000);
        File.WriteAllText(SavePath, $"{{\"Progress\":3,\"history\":{history}}}");
        var store = Open();
        Assert.Equal(3, store.Get("Progress", 0));

        store.Set("Progress", 4);
        Assert.True(store.Save());

        Assert.InRange(new FileInfo(SavePath).Length, 1, AtomicFile.MaxFileBytes);
        var again = Open();
        Assert.Equal(4, again.Get("Progress", 0));
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(history), Parsed(SavePath, "history")));
        Assert.Empty(_log.Lines(LogLevel.Warning));
    }

    [Fact]
    public void UnknownKeysThatWouldCarryTheFilePastTheLimit_AreDropped_LargestFirst_WithAWarning()
    {
        File.WriteAllText(SavePath, $"{{\"Progress\":3,\"big\":{Filler(3_900_000)},\"small\":[1,2,3]}}");
        var store = Open();
        store.Get("Progress", 0);

        store.Set("Progress", 5);
        // 3.9 million bytes and 300,000 more are too much together. Dropping "big" alone makes
        // room, so "small" must survive.
        store.Set("Notes", new string('n', 300_000));
        Assert.True(store.Save());

        Assert.InRange(new FileInfo(SavePath).Length, 1, AtomicFile.MaxFileBytes);
        var again = Open();
        Assert.Equal(5, again.Get("Progress", 0));
        Assert.Equal(300_000, again.Get("Notes", "").Length);
        Assert.Equal([1, 2, 3], again.Get<int[]>("small", []));
        Assert.False(again.HasKey("big"));
        // Nothing is lost: the file as it was is kept beside the new one.
        string warning = Assert.Single(_log.Lines(LogLevel.Warning));
        Assert.Contains("\"big\"", warning);
        Assert.DoesNotContain("\"small\"", warning);
        Assert.Contains("\"big\"", File.ReadAllText(_folder.File("save.json.damaged-20260102-030405")));
    }

    [Fact]
    public void ValuesTheGameKeepsThatAreTooLargeTogether_FailTheSave_AndTheLastGoodFileStays()
    {
        var store = Open();
        store.Set("Progress", 2);
        Assert.True(store.Save());

        store.Set("Progress", 3);
        // As many characters as the file may have bytes, so the quotes and the key alone carry it
        // past the limit. It was set by the caller, so it is not dropped.
        store.Set("Huge", new string('h', (int)AtomicFile.MaxFileBytes));
        Assert.False(store.Save());

        Assert.Contains("larger than", Assert.Single(_log.Lines(LogLevel.Warning)));
        Assert.NotNull(store.SaveFailure);
        // 2, not 3: the failed save did not touch the file on disk.
        Assert.Equal(2, Open().Get("Progress", 0));
    }
}
