using Throng.Engine.Core;

namespace Throng.Game.Tests.Support;

/// <summary>
/// A fresh runtime with its log going into a journal, current on the test's thread for the test's
/// life. The game's hubs and managers keep their state in the runtime, so tests run side by side.
/// </summary>
public abstract class GameTest : IDisposable
{
    private readonly List<string> _folders = new();
    private readonly Stack<CurrentRuntimeScope> _scopes = new();

    protected GameTest()
    {
        Logger = new Logger();
        Journal = new Journal();
        Logger.AddSink(Journal);
        Runtime = new Runtime(1, Logger);
        MakeCurrent(Runtime);
    }

    protected Runtime Runtime { get; }

    protected Logger Logger { get; }

    internal Journal Journal { get; }

    /// <summary>Makes <paramref name="runtime"/> current until the test ends (a second run of the game in one test).</summary>
    protected void MakeCurrent(Runtime runtime) => _scopes.Push(runtime.MakeCurrent());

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
        while (_scopes.Count > 0) _scopes.Pop().Dispose();
        foreach (var folder in _folders)
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
        GC.SuppressFinalize(this);
    }
}
