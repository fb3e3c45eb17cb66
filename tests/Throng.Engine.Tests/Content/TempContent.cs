using Throng.Engine.Content;
using Throng.Engine.Core;

namespace Throng.Engine.Tests.Content;

/// <summary>A content folder in a temporary directory, written file by file and removed afterwards.</summary>
public sealed class TempContent : IDisposable
{
    public TempContent()
    {
        Parent = Path.Combine(Path.GetTempPath(), "throng-content-" + Guid.NewGuid().ToString("N"));
        Root = Path.Combine(Parent, "content");
        Directory.CreateDirectory(Root);
    }

    /// <summary>The folder holding the content folder (and anything "outside" it).</summary>
    public string Parent { get; }

    public string Root { get; }

    public TempContent Write(string relative, string json)
    {
        var full = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, json);
        return this;
    }

    public ContentLibrary Library(LayerTable? layers = null) => new(Root, layers, typeof(TempContent).Assembly);

    public void Dispose()
    {
        try { Directory.Delete(Parent, recursive: true); }
        catch (IOException) { }
    }
}
