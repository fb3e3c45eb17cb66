using Throng.Engine.Core;

namespace Throng.Game.Tests.Support;

/// <summary>
/// A fresh runtime with its log going into a journal, current on the test's thread for the test's
/// life. The game's hubs and managers keep their state in the runtime, so tests run side by side.
/// </summary>
public abstract partial class GameTest : IDisposable
{
    private readonly List<Throng.Tests.Shared.TempFolder> _folders = new();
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
        var folder = new Throng.Tests.Shared.TempFolder();
        _folders.Add(folder);
        return folder.Path;
    }

    public virtual void Dispose()
    {
        while (_scopes.Count > 0) _scopes.Pop().Dispose();
        foreach (var folder in _folders) folder.Dispose();
        GC.SuppressFinalize(this);
    }
}
