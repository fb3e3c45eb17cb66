using System.Numerics;
using Characters.Battle;
using Characters.Handler;
using Items;
using Throng.Engine.Core;
using Throng.Engine.UI;
using UI.Characters;

namespace UI.Markers;

/// <summary>
/// Marks an enemy group, a button or a bomb at the screen's edge while it is off the screen: a pill
/// in its colour (a group's with its count, a button's and a bomb's with their shared letter) and an
/// arrow from it toward the thing. The <see cref="EdgeMarkerBoard"/> decides each frame where it
/// stands; the marker builds its own drawing, so it goes with its level.
/// </summary>
public class EdgeMarker : Component
{
    // Counts are shown every frame; their texts are made once so a running fight allocates none.

    public MarkerKind kind = MarkerKind.Group;

    /// <summary>The pill's colour: the side's for a group; a button's and its bombs' shared colour is given by their tie.</summary>
    public Color color = new(0.886f, 0.271f, 0.184f);

    /// <summary>The text of a button's or a bomb's pill (its tie's letter).</summary>
    public string symbol = "";

    /// <summary>The pill's height, in reference pixels.</summary>
    public const float Height = 26f;

    /// <summary>The arrow's length, in reference pixels.</summary>
    public const float ArrowLength = 12f;

    private PlayerHandler? _crowd;
    private Combat? _combat;
    private PlayerDetector? _detector;
    private UI.Characters.CharacterCounter? _counter;
    private ItemButton? _button;
    private ItemExplosive? _bomb;
    private SceneObject? _root;
    private Canvas? _canvas;
    private UiRect? _pill, _arrow;
    private UiImage? _edge, _fill, _arrowImage;
    private UiText? _text;
    private int _shownCount = -1;
    private float _flashLeft;
    private Color _flashColor;

    /// <summary>The name a report gives the thing pointed at: its object's name.</summary>
    public string TargetName => SceneObject.Name;

    /// <summary>True while the marker is drawn at the edge.</summary>
    public bool IsShown { get; private set; }

    /// <summary>Where the pill's middle was last drawn, in screen pixels.</summary>
    public Vector2 ShownAt { get; private set; }

    /// <summary>The world point marked: a group's ring centre, an item's own place.</summary>
    public Vector3 Point => _detector is { IsDestroyed: false } d ? d.Placement.Position : Placement.Position;

    /// <summary>True while there is something to point at: a group not yet beaten, a button not pressed, a bomb not gone off (or still flashing its blast).</summary>
    public bool IsWanted => kind switch
    {
        MarkerKind.Group => _crowd is { PlayerCount: > 0 } && _combat is not { HasLost: true },
        MarkerKind.Button => _button is not { IsTriggered: true },
        _ => _bomb is not { IsTriggered: true } || _flashLeft > 0f,
    };

    /// <summary>True while the marker flashes (a warning, a blast).</summary>
    public bool IsFlashing => _flashLeft > 0f;

    protected override void OnCreate()
    {
        _crowd = GetComponent<PlayerHandler>();
        _combat = GetComponent<Combat>();
        _detector = GetComponentInChildren<PlayerDetector>(includeInactive: true);
        _counter = GetComponentInChildren<UI.Characters.CharacterCounter>(includeInactive: true);
        _button = GetComponent<ItemButton>();
        _bomb = GetComponent<ItemExplosive>();
        Build();
    }

    protected override void OnEnable() => EdgeMarkerBoard.Of(Runtime).Add(this);

    protected override void OnDisable()
    {
        EdgeMarkerBoard.Of(Runtime).Remove(this);
        Hide();
    }

    protected override void OnUpdate()
    {
        if (_warnLeft > 0f) _warnLeft = MathF.Max(0f, _warnLeft - Time.DeltaTime);
        if (_flashLeft > 0f) _flashLeft = MathF.Max(0f, _flashLeft - Time.DeltaTime);
    }

    /// <summary>Makes the marker flash in <paramref name="flashColor"/> for <paramref name="seconds"/> (a blast or a warning), on the screen's edge if its thing is off it.</summary>
    public void Flash(float seconds, Color flashColor)
    {
        _flashLeft = MathF.Max(_flashLeft, seconds);
        _flashColor = flashColor;
    }

    /// <summary>True while a walk of the player's crowd would run into this group unaimed.</summary>
    public bool IsWarned => _warnLeft > 0f;

    private float _warnLeft;

    public static readonly Color WarningColor = new(1f, 0.8f, 0.05f);

    /// <summary>Warns of the group for a little longer (called each frame the danger lasts): a "!" over it, or a yellow flash at the edge.</summary>
    public void Warn(float seconds = 0.25f)
    {
        _warnLeft = MathF.Max(_warnLeft, seconds);
        Flash(seconds, WarningColor);
    }

    /// <summary>Shows the "!" of a warning over the group at <paramref name="at"/> (screen pixels), with no arrow.</summary>
    internal void ShowWarning(Vector2 at, Vector2 screen)
    {
        if (_pill is null || _arrow is null) return;
        IsShown = false;
        if (_canvas is not null && !_canvas.Enabled) _canvas.Enabled = true;
        _pill.anchoredPosition = UiLayout.ScreenToCanvas(at, screen);
        _pill.size = new Vector2(Height, Height);
        if (_edge is not null) (_edge.cornerRadius, _edge.color) = (Height / 2f, new Color(0.2f, 0.12f, 0f));
        if (_fill is not null) (_fill.cornerRadius, _fill.color) = (Height / 2f - 2.5f, MathF.Sin(_warnLeft * MathF.PI * 8f) > -0.3f ? WarningColor : Color.White);
        _arrow.size = Vector2.Zero;
        if (_text is not null)
        {
            _text.text = "!";
            _text.fontSize = Height * 0.75f;
            _shownCount = -1;
        }
    }

    /// <summary>The group's count badge, which a warning stands over.</summary>
    internal UI.Characters.CharacterCounter? Counter => _counter;

    /// <summary>The pill's width for its text, in reference pixels.</summary>
    public float Width => kind == MarkerKind.Group ? Height * (0.7f + 0.44f * CountText.Digits(_crowd?.PlayerCount ?? 0)) : Height;

    internal void Show(Vector2 at, Vector2 toward, Vector2 screen)
    {
        if (_root is null || _pill is null || _arrow is null) return;
        IsShown = true;
        ShownAt = at;
        if (_canvas is not null && !_canvas.Enabled) _canvas.Enabled = true;
        float scale = UiLayout.ScaleFactor(screen);
        var size = new Vector2(Width, Height);
        _pill.anchoredPosition = UiLayout.ScreenToCanvas(at, screen);
        _pill.size = size;
        if (_edge is not null) _edge.cornerRadius = size.Y / 2f;
        if (_fill is not null) _fill.cornerRadius = size.Y / 2f - 2.5f;

        // The arrow stands just outside the pill, on the side its thing lies.
        var dir = toward - at;
        dir = dir.LengthSquared() > 1e-6f ? Vector2.Normalize(dir) : new Vector2(0f, -1f);
        var halfPixels = size * scale / 2f;
        float reach = MathF.Min(MathF.Abs(dir.X) > 1e-4f ? halfPixels.X / MathF.Abs(dir.X) : float.MaxValue,
            MathF.Abs(dir.Y) > 1e-4f ? halfPixels.Y / MathF.Abs(dir.Y) : float.MaxValue);
        var arrowAt = at + dir * (reach + ArrowLength * scale * 0.55f);
        _arrow.anchoredPosition = UiLayout.ScreenToCanvas(arrowAt, screen);
        _arrow.size = new Vector2(ArrowLength * 1.3f, ArrowLength);
        _arrow.Placement.LocalEulerAngles = new Vector3(0f, 0f, -ScreenEdge.ArrowTurn(dir));

        var fillColor = kind == MarkerKind.Bomb ? new Color(0.09f, 0.094f, 0.11f) : color;
        var edgeColor = kind == MarkerKind.Bomb ? color : Color.White;
        if (_flashLeft > 0f && MathF.Sin(_flashLeft * MathF.PI * 8f) > 0f) (fillColor, edgeColor) = (_flashColor, Color.White);
        if (_fill is not null) _fill.color = fillColor;
        if (_edge is not null) _edge.color = edgeColor;
        if (_arrowImage is not null) _arrowImage.color = kind == MarkerKind.Bomb ? color : fillColor;
        if (_text is not null)
        {
            if (kind == MarkerKind.Group)
            {
                int count = _crowd?.PlayerCount ?? 0;
                if (count != _shownCount)
                {
                    _shownCount = count;
                    _text.text = CountText.Of(count);
                }
            }
            else if (_text.text != symbol) _text.text = symbol;
            _text.fontSize = Height * 0.7f;
        }
    }

    internal void Hide()
    {
        IsShown = false;
        if (_canvas is not null && _canvas.Enabled) _canvas.Enabled = false;
    }

    // Made in code, not in content: every group, button and bomb gets the same marker.
    private void Build()
    {
        _root = new SceneObject("EdgeMarker", Runtime);
        _root.SetParent(SceneObject, keepWorldPlacement: false);
        _canvas = _root.AddComponent<Canvas>();
        _canvas.sortOrder = -8;
        _canvas.Enabled = false;

        var pill = new SceneObject("Pill", Runtime);
        pill.SetParent(_root, keepWorldPlacement: false);
        _pill = pill.AddComponent<UiRect>();
        (_pill.anchorMin, _pill.anchorMax, _pill.pivot) = (Vector2.Zero, Vector2.Zero, new Vector2(0.5f));
        _edge = pill.AddComponent<UiImage>();
        (_edge.shape, _edge.raycastTarget) = (UiShape.RoundedRectangle, false);

        var fill = new SceneObject("Fill", Runtime);
        fill.SetParent(pill, keepWorldPlacement: false);
        var fillRect = fill.AddComponent<UiRect>();
        fillRect.Stretch(2.5f);
        _fill = fill.AddComponent<UiImage>();
        (_fill.shape, _fill.raycastTarget) = (UiShape.RoundedRectangle, false);

        var label = new SceneObject("Label", Runtime);
        label.SetParent(pill, keepWorldPlacement: false);
        label.AddComponent<UiRect>().Stretch();
        _text = label.AddComponent<UiText>();
        (_text.bold, _text.wordWrap, _text.color, _text.outlineColor, _text.outlineWidth) = (true, false, Color.White, new Color(0.2f, 0.05f, 0.03f), 1.5f);

        var arrow = new SceneObject("Arrow", Runtime);
        arrow.SetParent(_root, keepWorldPlacement: false);
        _arrow = arrow.AddComponent<UiRect>();
        (_arrow.anchorMin, _arrow.anchorMax, _arrow.pivot) = (Vector2.Zero, Vector2.Zero, new Vector2(0.5f));
        _arrowImage = arrow.AddComponent<UiImage>();
        (_arrowImage.shape, _arrowImage.raycastTarget) = (UiShape.Triangle, false);
    }
}
