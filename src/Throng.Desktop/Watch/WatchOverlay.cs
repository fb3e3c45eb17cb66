using Raylib_cs;
using Runtime = Throng.Engine.Core.Runtime;

namespace Throng.Desktop.Watch;

/// <summary>
/// The errors of a watched level's change that did not pass the check, drawn over the game at the top
/// of the window until a later change passes or the level moves on; the game below is the last good level.
/// </summary>
public sealed class WatchOverlay : IWindowLayer
{
    private const int FontSize = 16;
    private const int Margin = 10;
    private const int MaxLines = 14;

    private static readonly Color Panel = new(90, 10, 16, 225);
    private static readonly Color Title = new(255, 220, 120, 255);
    private static readonly Color Text = new(255, 240, 240, 255);

    private readonly LevelWatch _watch;
    private readonly List<string> _wrapped = new();
    private IReadOnlyList<string>? _shown;
    private int _shownWidth;

    public WatchOverlay(LevelWatch watch) => _watch = watch;

    public void Draw(Runtime runtime, int width, int height)
    {
        var errors = _watch.Errors;
        if (errors.Count == 0) return;
        if (!ReferenceEquals(_shown, errors) || _shownWidth != width || _wrapped.Count == 0) Wrap(errors, width);

        int lines = Math.Min(_wrapped.Count, MaxLines);
        int panelHeight = Margin * 2 + (FontSize + 4) * (lines + 1);
        Raylib.DrawRectangle(0, 0, width, panelHeight, Panel);
        string count = $"{errors.Count} error{(errors.Count == 1 ? "" : "s")}";
        string title = _watch.HasGoodLevel
            ? $"{_watch.Level}: not reloaded, {count} (the last good level plays on)"
            : $"{_watch.Level}: not loaded, {count} (save a mended file to load it)";
        Raylib.DrawText(Fit(title, width), Margin, Margin, FontSize, Title);
        for (int i = 0; i < lines; i++)
        {
            string line = i == MaxLines - 1 && _wrapped.Count > MaxLines ? $"... and {_wrapped.Count - i} more lines" : _wrapped[i];
            Raylib.DrawText(line, Margin, Margin + (FontSize + 4) * (i + 1), FontSize, Text);
        }
    }

    // Error lines are long (file, JSON path, message): wrapped to the window's width, measured once per change.
    private void Wrap(IReadOnlyList<string> errors, int width)
    {
        _shown = errors;
        _shownWidth = width;
        _wrapped.Clear();
        int room = Math.Max(80, width - Margin * 2);
        foreach (var error in errors)
        {
            var line = "";
            foreach (var word in Pieces(error.Split(' '), room))
            {
                var next = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Raylib.MeasureText(next, FontSize) > room)
                {
                    _wrapped.Add(line);
                    line = "  " + word;
                }
                else line = next;
            }
            if (line.Length > 0) _wrapped.Add(line);
        }
    }

    // A word wider than the window (a long JSON path) is cut where it fits.
    private static IEnumerable<string> Pieces(string[] words, int room)
    {
        foreach (var word in words)
        {
            var rest = word;
            while (rest.Length > 1 && Raylib.MeasureText(rest, FontSize) > room - 20)
            {
                int cut = rest.Length - 1;
                while (cut > 1 && Raylib.MeasureText(rest[..cut], FontSize) > room - 20) cut--;
                yield return rest[..cut];
                rest = rest[cut..];
            }
            yield return rest;
        }
    }

    private static string Fit(string text, int width)
    {
        while (text.Length > 8 && Raylib.MeasureText(text, FontSize) > width - Margin * 2) text = text[..^4] + "...";
        return text;
    }
}
