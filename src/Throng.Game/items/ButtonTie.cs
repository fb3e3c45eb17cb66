using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Rendering;
using UI.Markers;

namespace Items;

/// <summary>
/// Shows what a floor button does: the button and every bomb it sets off share a colour and a letter
/// (on the button's top, the bomb's band and their edge markers), and a dashed line on the ground runs
/// from the button to each of its bombs until the button is pressed.
/// </summary>
public class ButtonTie : Component
{
    /// <summary>The ties' colours and letters, given to the buttons of a level in their order.</summary>
    public static readonly Color[] Colors =
    [
        new(1f, 0.72f, 0.1f), new(0.72f, 0.36f, 1f), new(0.2f, 0.85f, 0.45f), new(1f, 0.45f, 0.75f), new(0.1f, 0.85f, 0.9f),
    ];

    public const string Letters = "ABCDEFGHIJ";

    /// <summary>Length of one dash of the line and of the gap after it, in world units.</summary>
    public float dashLength = 1.2f;

    public float lineWidth = 0.22f;

    private ItemButton? _button;
    private readonly List<ItemExplosive> _bombs = new();
    private readonly List<LineRenderer> _dashes = new();
    private bool _linesGone;

    /// <summary>The bombs this button sets off.</summary>
    public IReadOnlyList<ItemExplosive> Bombs => _bombs;

    /// <summary>This tie's colour (white until the first frame).</summary>
    public Color TieColor { get; private set; } = Color.White;

    public string Letter { get; private set; } = "";

    protected override void OnCreate() => _button = GetComponent<ItemButton>();

    protected override void OnFirstFrame()
    {
        if (_button is null) return;
        foreach (var call in _button.onActivate.calls)
            if (call.target?.GetComponent<ItemExplosive>() is { } bomb && !_bombs.Contains(bomb)) _bombs.Add(bomb);
        if (_bombs.Count == 0) return;

        int index = IndexAmongTies();
        TieColor = Colors[index % Colors.Length];
        Letter = Letters[index % Letters.Length].ToString();
        if (_button.model?.SceneObject.GetComponent<Renderer>() is { } top) top.Color = TieColor;
        Mark(GetComponent<EdgeMarker>());
        foreach (var bomb in _bombs)
        {
            if (bomb.model?.FindDescendant("Band")?.GetComponent<Renderer>() is { } band) band.Color = TieColor;
            Mark(bomb.GetComponent<EdgeMarker>());
            DrawLine(Placement.Position, bomb.Placement.Position);
        }
    }

    protected override void OnUpdate()
    {
        if (_linesGone || _button is not { IsTriggered: true }) return;
        _linesGone = true;
        foreach (var dash in _dashes)
            if (!dash.IsDestroyed) dash.SceneObject.SetActive(false);
    }

    private void Mark(EdgeMarker? marker)
    {
        if (marker is null) return;
        marker.color = TieColor;
        marker.symbol = Letter;
    }

    // The buttons of one level are lettered in their order in the level, so a level reads the same each time.
    private int IndexAmongTies()
    {
        int index = 0;
        foreach (var other in Runtime.FindAll<ButtonTie>())
        {
            if (ReferenceEquals(other, this)) return index;
            if (other.SceneObject.Scene == SceneObject.Scene && other.WiresABomb) index++;
        }
        return index;
    }

    private bool WiresABomb
    {
        get
        {
            if (_button is null) return false;
            foreach (var call in _button.onActivate.calls)
                if (call.target?.GetComponent<ItemExplosive>() is not null) return true;
            return false;
        }
    }

    private void DrawLine(Vector3 from, Vector3 to)
    {
        var a = new Vector3(from.X, from.Y + 0.05f, from.Z);
        var b = new Vector3(to.X, to.Y + 0.05f, to.Z);
        float length = Vector3.Distance(a, b);
        if (length < 1e-3f) return;
        var along = (b - a) / length;
        var color = TieColor.WithAlpha(0.9f);
        for (float s = 0.8f; s < length - 0.8f; s += dashLength * 2f)
        {
            var dash = new SceneObject("TieDash", Runtime);
            dash.SetParent(SceneObject, keepWorldPlacement: false);
            var line = dash.AddComponent<LineRenderer>();
            line.width = lineWidth;
            line.castShadows = false;
            line.Material = new Material { color = color, unlit = true };
            line.SetPositions([a + along * s, a + along * MathF.Min(length - 0.8f, s + dashLength)]);
            _dashes.Add(line);
        }
    }
}
