using System.Diagnostics;
using System.Text;
using Throng.Engine.Storage;

namespace Throng.Bench;

/// <summary>
/// A hundred settings changes (a volume slider dragged), each written at once as the game does, on a
/// fresh settings file and on one of 3.8 MB that an older or newer game left full of keys this one
/// does not know; the time to open that file; and the size it is written back at.
/// </summary>
public sealed class StorageBenchmark : IBenchmark
{
    public string Name => "storage";

    private const int Changes = 100;

    public void Run(BenchReport report, bool quick)
    {
        string folder = Path.Combine(Path.GetTempPath(), "throng-bench-storage-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            report.Figure("storage", "changes.small", Drag(folder), "ms per 100 changes");

            File.WriteAllBytes(Path.Combine(folder, UserSettings.FileName), LargeSettings(3_800_000));
            var sw = Stopwatch.StartNew();
            var settings = UserSettings.Open(folder);
            report.Figure("storage", "open.3.8MB", sw.Elapsed.TotalMilliseconds, "ms");
            report.Figure("storage", "changes.3.8MB", Drag(folder, settings), "ms per 100 changes", "< 2000 ms");
            report.Figure("storage", "written.3.8MB", new FileInfo(Path.Combine(folder, UserSettings.FileName)).Length / 1e6, "MB", "<= 4.19 MB, the most a data file may be");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static double Drag(string folder, UserSettings? settings = null)
    {
        settings ??= UserSettings.Open(folder);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Changes; i++) settings.SoundVolume = (i % 50) / 100f + 0.3f;
        return sw.Elapsed.TotalMilliseconds;
    }

    /// <summary>A settings file of about <paramref name="bytes"/> bytes: the usual keys and a large unknown one, written compactly.</summary>
    private static byte[] LargeSettings(int bytes)
    {
        var text = new StringBuilder("{\"soundVolume\":0.8,\"musicVolume\":0.5,\"muted\":false,\"history\":[");
        for (int i = 0; text.Length < bytes - 16; i++) text.Append(i == 0 ? "" : ",").Append("[1,2,").Append(i % 1000).Append(']');
        text.Append("]}");
        return Encoding.UTF8.GetBytes(text.ToString());
    }
}
