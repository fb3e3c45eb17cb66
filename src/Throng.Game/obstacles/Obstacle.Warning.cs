namespace Obstacles.Base;

// The warning before a strike: a hazard says when its next strike comes, and hears it announced
// HazardWarnings.LeadSeconds ahead, on the frame that time is reached.
public abstract partial class Obstacle
{
    private double _warnAt = double.NaN;
    private double _strikeAt;

    /// <summary>The next strike comes <paramref name="seconds"/> of game time from now.</summary>
    protected void WarnOfStrikeIn(float seconds)
    {
        _strikeAt = Time.Time + Math.Max(0f, seconds);
        _warnAt = _strikeAt - Obstacles.HazardWarnings.LeadSeconds;
        RaiseDueWarning();
    }

    protected override void OnUpdate() => RaiseDueWarning();

    private void RaiseDueWarning()
    {
        if (double.IsNaN(_warnAt) || Time.Time < _warnAt - 1e-6) return;
        _warnAt = double.NaN;
        Obstacles.HazardWarnings.Of(Runtime).Warn(this, (float)(_strikeAt - Time.Time));
    }
}
