using System.Globalization;
using System.Text.RegularExpressions;

namespace Throng.Desktop.Platform;

/// <summary>The OpenGL version a system offers, as its driver reports it ("2.1 Mesa 22.3.6").</summary>
internal sealed partial record OpenGlVersion(int Major, int Minor, string Text, string Renderer)
{
    /// <summary>The version the game's renderer needs.</summary>
    public static readonly (int Major, int Minor) Needed = (3, 3);

    public bool IsEnough => Major > Needed.Major || (Major == Needed.Major && Minor >= Needed.Minor);

    [GeneratedRegex(@"^(?:OpenGL ES )?(\d+)\.(\d+)")]
    private static partial Regex Leading();

    /// <summary>Reads the driver's version and renderer strings; null when the version does not start with "major.minor".</summary>
    public static OpenGlVersion? Parse(string? version, string? renderer)
    {
        if (version is null) return null;
        var m = Leading().Match(version.Trim());
        if (!m.Success) return null;
        return new OpenGlVersion(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture),
            version.Trim(), renderer?.Trim() ?? "");
    }

    /// <summary>Asks the system (a small context of its own, no window shown); null when it cannot tell.</summary>
    public static OpenGlVersion? OfSystem()
    {
        try
        {
            if (OperatingSystem.IsWindows()) return WglProbe.Read();
            if (OperatingSystem.IsLinux()) return GlxProbe.Read();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
        }
        return null;
    }

    public override string ToString() => Renderer.Length == 0 ? Text : $"{Text} ({Renderer})";
}
