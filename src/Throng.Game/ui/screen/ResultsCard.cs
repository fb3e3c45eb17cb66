using Characters;
using Characters.Battle;
using Characters.Handler;
using Events;
using Managers.Level;
using Throng.Engine.Core;
using Throng.Engine.UI;

namespace UI.Screen;

/// <summary>
/// The results on the level-complete screen: fighters kept, the largest crowd, the time, the stars by
/// the rule the card states, and whether this was a new best (kept under its own save key). Watches the
/// player's crowd from the start tap: a drop outside a fight is a fighter lost to a hazard.
/// </summary>
public class ResultsCard : Component
{
    public UiText? keptText;
    public UiText? largestText;
    public UiText? timeText;
    public UiText? ruleText;
    public UiText? bestText;
    public List<UiImage> stars = new();
    public Color starOn = new(1f, 0.82f, 0.25f, 1f);
    public Color starOff = new(0.2f, 0.24f, 0.34f, 0.85f);

    private PlayerHandler? _crowd;
    private int _last;
    private bool _wasFighting;
    private int _largest;
    private int _lostToHazards;
    private double _startTime;
    private bool _playing;

    /// <summary>The result of the last level won, shown on the card.</summary>
    public LevelResult? Last { get; private set; }

    protected override void OnEnable()
    {
        var progression = ProgressionState.Of(Runtime);
        Listen(progression.Started, OnStarted);
        Listen(progression.Completed, OnCompleted);
        Listen(progression.Failed, OnEnded);
    }

    protected override void OnFirstFrame()
    {
        if (ruleText is not null) ruleText.Text = LevelResult.Rule;
    }

    private void OnStarted()
    {
        _crowd = PlayerCrowd();
        _last = _largest = _crowd?.PlayerCount ?? 0;
        _lostToHazards = 0;
        _wasFighting = false;
        _startTime = Time.Time;
        _playing = true;
    }

    private void OnEnded() => _playing = false;

    // Counted every frame the card is enabled, shown or not: the screens' object stays active through a level.
    protected override void OnUpdate()
    {
        if (_playing) Sample();
    }

    private void Sample()
    {
        if (_crowd is null || _crowd.IsDestroyed) return;
        int now = _crowd.PlayerCount;
        bool fighting = _crowd.InBattle;
        if (now < _last && !fighting && !_wasFighting) _lostToHazards += _last - now;
        _largest = Math.Max(_largest, now);
        _last = now;
        _wasFighting = fighting;
    }

    private void OnCompleted()
    {
        if (!_playing) return;
        Sample();
        _playing = false;
        var result = new LevelResult(_crowd?.PlayerCount ?? _last, _largest, Time.Time - _startTime, _lostToHazards);
        Last = result;
        bool best = false;
        if (Runtime.FindFirst<LevelManager>() is { } levels && levels.PlayedScene is { } scene)
            best = LevelBests.Of(Runtime).Offer(levels.PlayedLevel, scene, result);
        Show(result, best);
    }

    private void Show(LevelResult result, bool best)
    {
        if (keptText is not null) keptText.Text = $"KEPT {result.Kept}";
        if (largestText is not null) largestText.Text = $"LARGEST {result.Largest}";
        if (timeText is not null) timeText.Text = $"TIME {Clock(result.Seconds)}";
        if (bestText is not null) bestText.Text = best ? "NEW BEST!" : "";
        for (int i = 0; i < stars.Count; i++)
            if (stars[i] is { IsDestroyed: false } star) star.color = i < result.Stars ? starOn : starOff;
    }

    /// <summary>Seconds as the card shows them: "0:42", "12:05".</summary>
    public static string Clock(double seconds)
    {
        int whole = (int)Math.Max(0, Math.Round(seconds));
        return $"{whole / 60}:{whole % 60:00}";
    }

    private PlayerHandler? PlayerCrowd()
    {
        foreach (var crowd in Runtime.FindAll<PlayerHandler>())
            if ((crowd.GetComponent<Combat>()?.type ?? CharacterType.Player) == CharacterType.Player) return crowd;
        return null;
    }
}
