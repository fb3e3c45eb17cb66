namespace Throng.Engine.Core;

/// <summary>
/// What a component's content check may say about the file being read: an error at the component's
/// own place, or at a place in an asset file it uses (a controller that lacks what the component needs).
/// Either refuses the file being read.
/// </summary>
public sealed class ComponentCheck
{
    private readonly Action<string> _error;
    private readonly Action<Asset, string, string> _errorIn;

    public ComponentCheck(Action<string> error, Action<Asset, string, string> errorIn)
    {
        _error = error;
        _errorIn = errorIn;
    }

    /// <summary>An error at the component's entry in the file being read.</summary>
    public void Error(string message) => _error(message);

    /// <summary>An error in the file of <paramref name="asset"/>, at the JSON path <paramref name="path"/> of it.</summary>
    public void ErrorIn(Asset asset, string path, string message) => _errorIn(asset, path, message);
}
