using System.Numerics;
using Events;
using Managers.Level;
using Throng.Engine.Core;
using Throng.Engine.Input;
using Throng.Engine.UI;

namespace UI.Menus;

/// <summary>
/// The level map, opened from the start screen: every level reached, twenty to a page, with its stars;
/// the level of the progress is ringed. A tap on a level, or Enter on the one picked with the arrows,
/// plays it again without moving the progress; Escape or BACK closes it, and the arrows past a page's
/// edge turn the page.
/// </summary>
public class LevelMap : Component
{
    public const int Columns = 4;
    public const int Rows = 5;
    public const int PerPage = Columns * Rows;

    public Canvas? panel;
    public SceneObject? grid;
    public UiText? pageText;
    public Color nodeColor = new(0.23f, 0.33f, 0.55f, 0.95f);
    public Color currentColor = new(0.13f, 0.7f, 0.35f, 1f);
    public Color pickedColor = new(1f, 0.82f, 0.25f, 1f);
    public Color starOn = new(1f, 0.82f, 0.25f, 1f);
    public Color starOff = new(0.1f, 0.13f, 0.22f, 0.9f);

    private readonly List<Node> _nodes = new();
    private int _page;
    private int _picked;
    private int _highest;
    private int _current;

    private sealed record Node(SceneObject Root, UiImage Back, UiImage Ring, UiText Number, UiImage[] Stars, UiButton Button);

    public bool IsOpen { get; private set; }

    /// <summary>The level picked with the keys (or last tapped).</summary>
    public int Picked => _picked;

    /// <summary>The highest level the map offers.</summary>
    public int Highest => _highest;

    private MenuState State => MenuState.Of(Runtime);

    protected override void OnFirstFrame()
    {
        if (panel is not null) panel.Enabled = false;
        if (grid is null) return;
        for (int i = 0; i < PerPage; i++) _nodes.Add(MakeNode(i));
    }

    protected override void OnEnable() => Listen(ProgressionState.Of(Runtime).Started, CloseQuietly);

    /// <summary>The start screen's MAP button.</summary>
    public void Open()
    {
        State.TakeTap();
        if (IsOpen || ProgressionState.Of(Runtime).currentProgress != Progress.SceneLoaded) return;
        if (Runtime.FindFirst<LevelManager>() is not { } levels) return;
        _current = levels.PlayedLevel;
        _highest = Math.Max(1, levels.HighestReached);
        // Without generated levels the list is all the map has: a count past it replays the list.
        int list = Managers.SettingsManager.LevelSettingsOf(Runtime)?.Levels.Count ?? 0;
        if (!GeneratedLevels.IsOn(Managers.SettingsManager.LevelSettingsOf(Runtime)) && list > 0) _highest = Math.Min(_highest, list);
        _picked = Math.Clamp(_current, 1, _highest);
        _page = (_picked - 1) / PerPage;
        IsOpen = true;
        State.MapOpen = true;
        if (panel is not null) panel.Enabled = true;
        Refresh();
        Runtime.Logger.Info($"Level map: levels 1 to {_highest}");
    }

    /// <summary>The BACK button, and Escape.</summary>
    public void Close()
    {
        State.TakeTap();
        CloseQuietly();
    }

    public void NextPage() => TurnTo(_page + 1);

    public void PreviousPage() => TurnTo(_page - 1);

    protected override void OnUpdate()
    {
        if (!IsOpen) return;
        var input = InputState.Of(Runtime);
        if (input.WasPressed(Key.Escape)) { Close(); return; }
        if (input.WasPressed(Key.Enter) || input.WasPressed(Key.Space)) { Play(_picked); return; }
        int move = input.WasPressed(Key.Right) ? 1 : input.WasPressed(Key.Left) ? -1
            : input.WasPressed(Key.Down) ? Columns : input.WasPressed(Key.Up) ? -Columns : 0;
        if (move == 0) return;
        _picked = Math.Clamp(_picked + move, 1, _highest);
        _page = (_picked - 1) / PerPage;
        Refresh();
    }

    /// <summary>Plays level <paramref name="level"/> again; the map closes when the level manager takes it.</summary>
    public void Play(int level)
    {
        State.TakeTap();
        if (!IsOpen || level < 1 || level > _highest) return;
        _picked = level;
        if (Runtime.FindFirst<LevelManager>() is not { } levels) return;
        bool taken = level == levels.PlayedLevel && !levels.IsReplay ? true : levels.Replay(level);
        if (!taken) return;
        CloseQuietly();
        // The start screen of the level on screen stays; another level's comes with its set.
        if (level != levels.PlayedLevel || levels.IsReplay) UIManager.Of(Runtime)?.levelStart?.Hide();
    }

    private void TurnTo(int page)
    {
        State.TakeTap();
        int last = (_highest - 1) / PerPage;
        if (!IsOpen || page < 0 || page > last) return;
        _page = page;
        _picked = Math.Clamp(_page * PerPage + 1, 1, _highest);
        Refresh();
    }

    private void CloseQuietly()
    {
        if (!IsOpen) return;
        IsOpen = false;
        State.MapOpen = false;
        if (panel is not null && !panel.IsDestroyed) panel.Enabled = false;
    }

    private void Refresh()
    {
        var bests = LevelBests.Of(Runtime);
        for (int i = 0; i < _nodes.Count; i++)
        {
            var node = _nodes[i];
            int level = _page * PerPage + i + 1;
            bool shown = level <= _highest;
            node.Root.SetActive(shown);
            if (!shown) continue;
            int stars = bests.For(level)?.stars ?? 0;
            node.Number.Text = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
            node.Back.color = level == _current ? currentColor : nodeColor;
            node.Ring.color = level == _picked ? pickedColor : new Color(0f, 0f, 0f, 0f);
            for (int s = 0; s < node.Stars.Length; s++) node.Stars[s].color = s < stars ? starOn : starOff;
        }
        if (pageText is not null) pageText.Text = $"PAGE {_page + 1} OF {(_highest - 1) / PerPage + 1}";
    }

    // A node: a ring that marks the level picked, the tile with the number, three small stars under it.
    private Node MakeNode(int i)
    {
        int column = i % Columns, row = i / Columns;
        var root = Child(grid!, $"Level{i + 1}", new Vector2((column - 1.5f) * 118f, -row * 112f), new Vector2(104, 100));
        var ring = root.AddComponent<UiImage>();
        ring.shape = UiShape.RoundedRectangle;
        ring.cornerRadius = 22f;
        var tile = Child(root, "Tile", Vector2.Zero, new Vector2(94, 90));
        var back = tile.AddComponent<UiImage>();
        back.shape = UiShape.RoundedRectangle;
        back.cornerRadius = 18f;
        var button = tile.AddComponent<UiButton>();
        int slot = i;
        button.onClick.AddListener(() => Play(_page * PerPage + slot + 1));
        var label = Child(tile, "Number", new Vector2(0, 12), new Vector2(90, 50));
        var number = label.AddComponent<UiText>();
        number.fontSize = 36f;
        number.bold = true;
        number.color = new Color(1f, 1f, 1f, 1f);
        number.outlineColor = new Color(0.04f, 0.06f, 0.13f, 1f);
        number.outlineWidth = 2f;
        var stars = new UiImage[3];
        for (int s = 0; s < 3; s++)
        {
            var star = Child(tile, $"Star{s + 1}", new Vector2((s - 1) * 24f, -24f), new Vector2(24, 24));
            stars[s] = star.AddComponent<UiImage>();
            stars[s].shape = UiShape.Star;
            stars[s].raycastTarget = false;
        }
        ring.raycastTarget = false;
        return new Node(root, back, ring, number, stars, button);
    }

    private SceneObject Child(SceneObject parent, string name, Vector2 at, Vector2 size)
    {
        var o = new SceneObject(name, Runtime);
        o.SetParent(parent, keepWorldPlacement: false);
        var rect = o.AddComponent<UiRect>();
        rect.anchoredPosition = at;
        rect.size = size;
        return o;
    }
}
