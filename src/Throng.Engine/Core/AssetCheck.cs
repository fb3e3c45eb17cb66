namespace Throng.Engine.Core;

/// <summary>
/// What an asset's own check can report while its file is read: errors at JSON paths of the file,
/// and whether a name is a designer method of some component content can name.
/// </summary>
public sealed class AssetCheck
{
    private readonly Action<string, string> _error;
    private readonly Func<string, bool> _isDesignerMethod;

    public AssetCheck(Action<string, string> error, Func<string, bool> isDesignerMethod)
    {
        _error = error;
        _isDesignerMethod = isDesignerMethod;
    }

    /// <summary>Refuses the file: <paramref name="path"/> is a JSON path such as <c>$.states[2].events[0].method</c>.</summary>
    public void Error(string path, string message) => _error(path, message);

    /// <summary>True when some component type of the registered assemblies has a designer method of this name (<see cref="MethodCache.GetDesignerMethod"/>).</summary>
    public bool IsDesignerMethod(string name) => _isDesignerMethod(name);
}
