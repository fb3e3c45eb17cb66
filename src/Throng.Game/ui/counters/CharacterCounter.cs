using System.Numerics;
using Characters;
using Characters.Battle;
using Characters.Handler;
using Throng.Engine.Core;
using Throng.Engine.UI;

namespace UI.Characters;

/// <summary>
/// The number of living fighters of a crowd, as a badge in the crowd's colour on a screen canvas of
/// its own, standing over the point this object marks above the crowd. The <see cref="CounterBoard"/>
/// places every badge each frame; a crowd at 0 or out of sight shows none.
/// </summary>
public class CharacterCounter : Component
{
    // Counts are shown every frame; their texts are made once so a running fight allocates none.

    /// <summary>The badge's rectangle; the rounded images under it are made pills of its height.</summary>
    public UiRect? badge;

    /// <summary>The number's text.</summary>
    public UiText? label;

    private PlayerHandler? _player;
    private Combat? _combat;
    private UI.Markers.EdgeMarker? _edgeMarker;
    private Canvas? _canvas;
    private readonly List<UiImage> _images = new();
    private int _shownCount = -1;
    private int _lastCount = -1;
    private float _punch, _punchLeft;

    /// <summary>How long a change of the count punches the badge's size, in seconds.</summary>
    public const float PunchSeconds = 0.3f;

    /// <summary>True while the badge is drawn.</summary>
    public bool IsShown { get; private set; }

    /// <summary>
    /// Where the badge was last drawn, in pixels of the 540 x 960 reference screen stretched over the
    /// window, as script taps are given (meaningful while <see cref="IsShown"/>).
    /// </summary>
    public CounterBox Box { get; private set; }

    /// <summary>The living fighters of the crowd.</summary>
    public int Count => _player?.PlayerCount ?? 0;

    public Combat? Combat => _combat;

    public bool IsPlayerSide => (_combat?.type ?? CharacterType.Player) == CharacterType.Player;

    /// <summary>The group this crowd is fighting now, if any.</summary>
    public Combat? Opponent => _player is { InBattle: true } ? _combat?.EnemyCombat : null;

    protected override void OnCreate()
    {
        _player = SceneObject.GetComponentInParent<PlayerHandler>(includeInactive: true);
        _combat = _player?.GetComponent<Combat>();
        _edgeMarker = _player?.GetComponent<UI.Markers.EdgeMarker>();
        _canvas = GetComponent<Canvas>();
        label ??= GetComponentInChildren<UiText>(includeInactive: true);
        if (badge is not null)
            foreach (var image in badge.SceneObject.GetComponentsInChildren<UiImage>(includeInactive: true))
                if (image.shape == UiShape.RoundedRectangle) _images.Add(image);
        SetDrawn(false);
    }

    protected override void OnEnable() => CounterBoard.Of(Runtime).Add(this);

    // A gain punches the badge up by a third, a loss by a little: the number's change is felt.
    protected override void OnUpdate()
    {
        int count = Count;
        if (_lastCount >= 0 && count != _lastCount)
        {
            float strength = count > _lastCount ? 0.35f : 0.12f;
            if (_punchLeft <= 0f || strength >= _punch * (_punchLeft / PunchSeconds)) (_punch, _punchLeft) = (strength, PunchSeconds);
        }
        _lastCount = count;
        if (_punchLeft > 0f) _punchLeft = MathF.Max(0f, _punchLeft - Runtime.Time.DeltaTime);
    }

    /// <summary>The badge's size now as a share of its resting size.</summary>
    public float PunchScale => 1f + _punch * (_punchLeft / PunchSeconds);

    protected override void OnDisable()
    {
        CounterBoard.Of(Runtime).Remove(this);
        IsShown = false;
    }

    /// <summary>
    /// Where the badge would stand with nothing in its way: centred over its anchor, sized by its
    /// nearness, in canvas units (y down) of a screen whose canvas unit is <paramref name="unit"/> pixels.
    /// </summary>
    internal bool Wanted(Vector2 screen, float unit, out CounterBox box, out bool isPlayer)
    {
        box = default;
        isPlayer = IsPlayerSide;
        int count = Count;
        if (count <= 0 || !IsActiveAndEnabled) return false;
        // A group off the screen is shown by its marker at the edge, which points at it.
        if (_edgeMarker is not null && UI.Markers.EdgeMarkerBoard.PointsAt(Runtime, _edgeMarker)) return false;
        var anchor = Placement.Position;
        if (!ScreenProjection.TryWorldToScreen(Runtime, anchor, screen, out var at)) return false;
        if (!ScreenProjection.TryWorldToScreen(Runtime, anchor + Vector3.UnitY, screen, out var above)) return false;
        at /= unit;
        float perUnit = Vector2.Distance(above / unit, at);
        float h = (isPlayer ? CounterBoard.PlayerHeight : CounterBoard.EnemyHeight(perUnit)) * PunchScale;
        float w = CounterBoard.Width(h, CountText.Digits(count));
        box = new CounterBox(at.X - w / 2f, at.Y - h, w, h);
        return true;
    }

    /// <summary>Draws the badge at <paramref name="box"/>, in canvas units (y down) of a screen whose canvas unit is <paramref name="unit"/> pixels.</summary>
    internal void Show(CounterBox box, Vector2 screen, float unit)
    {
        // Told in pixels of the reference screen, as taps are given, whatever the window's shape.
        var toReference = ScreenMetrics.Reference / screen * unit;
        Box = new CounterBox(box.X * toReference.X, box.Y * toReference.Y, box.W * toReference.X, box.H * toReference.Y);
        IsShown = true;
        SetDrawn(true);
        int count = Count;
        if (label is not null && count != _shownCount)
        {
            _shownCount = count;
            label.text = CountText.Of(count);
        }
        if (badge is null) return;
        var size = new Vector2(box.W, box.H);
        badge.anchorMin = badge.anchorMax = Vector2.Zero;
        badge.pivot = Vector2.Zero;
        badge.anchoredPosition = new Vector2(box.X, screen.Y / unit - box.Bottom);
        badge.size = size;
        for (int i = 0; i < _images.Count; i++) _images[i].cornerRadius = size.Y / 2f;
        if (label is not null) label.fontSize = size.Y * 0.7f;
    }

    internal void Hide()
    {
        IsShown = false;
        SetDrawn(false);
    }

    private void SetDrawn(bool drawn)
    {
        if (_canvas is not null && _canvas.Enabled != drawn) _canvas.Enabled = drawn;
    }
}
