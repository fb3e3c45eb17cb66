using Raylib_cs;
using Throng.Engine.Storage;
using Runtime = Throng.Engine.Core.Runtime;

namespace Throng.Desktop.Ui;

/// <summary>
/// Tells the player, once a run, that progress is no longer being kept: when a save fails after
/// the last one succeeded, a banner over the top of the window for a few seconds. The log has
/// every failure; this is for the player, who does not read it.
/// </summary>
public sealed class SaveFailureNotice : IWindowLayer
{
    /// <summary>How long the banner stays, in unscaled seconds.</summary>
    public const float ShowSeconds = 8f;

    public const string Headline = "Your progress could not be saved";

    private const int MaxReasonLength = 90;

    private readonly Func<double> _clock;
    private double _shownAt = double.NaN;

    /// <param name="clock">The unscaled game time, so the banner's stay does not depend on the frame rate.</param>
    public SaveFailureNotice(SaveStore store, Func<double> clock)
    {
        _clock = clock;
        store.SaveFailing += Show;
        // A store that will not write (a folder in use, a save of another user) is known from the start.
        if (store.ReadOnlyReason is { } reason) Show(reason);
    }

    /// <summary>The reason shown, or null while no save has failed.</summary>
    public string? Reason { get; private set; }

    public bool IsShowing => Reason is not null && _clock() - _shownAt < ShowSeconds;

    private void Show(string reason)
    {
        if (Reason is not null) return; // once a run
        Reason = reason.Length <= MaxReasonLength ? reason : reason[..(MaxReasonLength - 3)] + "...";
        _shownAt = _clock();
    }

    public void Draw(Runtime runtime, int width, int height)
    {
        if (!IsShowing) return;
        float scale = MathF.Min(width / 540f, height / 960f);
        int big = Math.Max(14, (int)MathF.Round(24f * scale));
        int small = Math.Max(11, (int)MathF.Round(15f * scale));
        int pad = big / 2;
        int boxHeight = pad * 3 + big + small;
        Raylib.DrawRectangle(0, 0, width, boxHeight, new Color(150, 24, 24, 230));
        Raylib.DrawText(Headline, (width - Raylib.MeasureText(Headline, big)) / 2, pad, big, Color.RayWhite);
        string line = Reason!;
        while (line.Length > 8 && Raylib.MeasureText(line, small) > width - pad * 2) line = line[..^5] + "...";
        Raylib.DrawText(line, (width - Raylib.MeasureText(line, small)) / 2, pad * 2 + big, small, new Color(255, 225, 225, 255));
    }
}
