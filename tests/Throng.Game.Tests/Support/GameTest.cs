using Throng.Engine.Core;
using Throng.Engine.Logging;

namespace Throng.Game.Tests.Support;

/// <summary>
/// A fresh runtime with its log going into a journal, and the static game state reset before and
/// after each test.
/// </summary>
[Collection(GameStateCollection.Name)]
public abstract class GameTest : IDisposable
{
    private readonly List<string> _folders = new();

    protected GameTest()
    {
        GameStatics.Reset();
        Logger = new Logger();
        Journal = new Journal();
        Logger.AddSink(Journal);
        Runtime = new Runtime(1, Logger);
    }

    protected Runtime Runtime { get; }

    protected Logger Logger { get; }

    internal Journal Journal { get; }

    /// <summary>A new empty folder that goes away with the test.</summary>
    protected string TempFolder()
    {
        var path = Path.Combine(Path.GetTempPath(), "throng-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        _folders.Add(path);
        return path;
    }

    public virtual void Dispose()
    {
        GameStatics.Reset();
        foreach (var folder in _folders)
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
        GC.SuppressFinalize(this);
    }
}
