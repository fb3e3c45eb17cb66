using System.Globalization;

namespace Throng.Desktop.Scripts;

/// <summary>
/// What a recording says about the session it came from, in comment lines of the form
/// <c># key: value</c> before its first step: the program's version, the seed, the content folder
/// and a fingerprint of its files, and the save the session started from. A hand-written script
/// has none of them; each is null then.
/// </summary>
public sealed record ScriptHeader
{
    public string? Version { get; init; }
    public int? Seed { get; init; }
    public string? Content { get; init; }
    public string? ContentFiles { get; init; }

    /// <summary>The save file's text the session started from; "none" for a session without a save.</summary>
    public string? Save { get; init; }

    public static readonly ScriptHeader None = new();

    /// <summary>Reads one comment line of the header into the header so far; lines of other forms change nothing.</summary>
    internal ScriptHeader With(string commentLine)
    {
        string text = commentLine.TrimStart().TrimStart('#').Trim();
        int colon = text.IndexOf(':');
        if (colon <= 0) return this;
        string key = text[..colon].Trim().ToLowerInvariant();
        string value = text[(colon + 1)..].Trim();
        if (value.Length == 0) return this;
        return key switch
        {
            "version" => this with { Version = value },
            "seed" when int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed) => this with { Seed = seed },
            "content" => this with { Content = value },
            "content-files" => this with { ContentFiles = value },
            "save" => this with { Save = value },
            _ => this,
        };
    }
}
