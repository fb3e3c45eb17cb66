namespace Throng.Engine.Content;

/// <summary>One problem in a content file: the file, the place in it and what was expected.</summary>
/// <param name="File">The file relative to the content folder's parent, like "content/Scenes/Level03.scene.json".</param>
/// <param name="JsonPath">Where in the file, like "$.objects[4].components[1].spacing"; empty for the whole file.</param>
/// <param name="Message">What is wrong, like "expected a number, got \"wide\"".</param>
public sealed record ContentError(string File, string JsonPath, string Message)
{
    /// <summary>The line as logged and printed: "file: path: message".</summary>
    public override string ToString() => JsonPath.Length == 0 ? $"{File}: {Message}" : $"{File}: {JsonPath}: {Message}";
}
