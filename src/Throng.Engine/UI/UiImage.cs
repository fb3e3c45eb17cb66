namespace Throng.Engine.UI;

/// <summary>
/// A filled shape in its element's rectangle, tinted by its colour, or a picture from the content
/// folder (<see cref="texture"/>, a relative path such as "Textures/hand.png").
/// </summary>
public sealed class UiImage : UiGraphic
{
    public UiShape shape = UiShape.Rectangle;

    /// <summary>Corner radius of a rounded rectangle, in reference units.</summary>
    public float cornerRadius = 16f;

    /// <summary>A picture's path inside the content folder; empty for a plain shape.</summary>
    public string texture = "";

    public UiShape Shape
    {
        get => shape;
        set => shape = value;
    }

    public float CornerRadius
    {
        get => cornerRadius;
        set => cornerRadius = value;
    }

    public string Texture
    {
        get => texture;
        set => texture = value ?? "";
    }

    /// <summary>
    /// True when <paramref name="path"/> is a plain relative path that stays inside the content folder:
    /// not rooted, no drive or scheme, no parent steps.
    /// </summary>
    public static bool IsContentPath(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return false;
        if (path.Contains(':') || path.Contains('\\') || path.Contains('\0') || path.StartsWith('/')) return false;
        if (Path.IsPathRooted(path)) return false;
        foreach (var part in path.Split('/'))
            if (part.Length == 0 || part == "." || part == "..") return false;
        return true;
    }
}
