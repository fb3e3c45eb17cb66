using System.Numerics;
using Characters.Handler;
using Throng.Engine.Core;
using Throng.Engine.UI;
using UI.Characters;

namespace UI;

/// <summary>
/// Keeps a screen text (the start screen's level banner) off the crowds: while it shows, it stands at
/// the first of its <see cref="places"/> (anchored positions, the first the one it is designed for)
/// that covers no crowd's fighters and no counter; when every place covers one, at the one that
/// covers the least.
/// </summary>
public class ClearOfCrowds : Component
{
    /// <summary>Anchored positions to try, in order, in reference units.</summary>
    public List<Vector2> places = new();

    /// <summary>How high a fighter stands, world units: the box of a crowd reaches this far over its feet.</summary>
    public float fighterHeight = 1.8f;

    private UiRect? _rect;
    private Canvas? _canvas;
    private readonly List<Vector4> _crowds = new();

    // The crowds and their counters, found when the text starts showing and again only after a load
    // or a crowd going: a search of the scenes every frame costs more than the rest with thousands
    // of fighters.
    private readonly List<(PlayerHandler Crowd, CharacterCounter? Counter)> _found = new();
    private bool _wasDrawn;
    private int _scenesSeen = -1;

    protected override void OnCreate()
    {
        _rect = GetComponent<UiRect>();
        _canvas = GetComponentInParent<Canvas>(includeInactive: true);
    }

    protected override void OnLateUpdate()
    {
        // Only while it shows: the look over every fighter is for the start screen, not the play.
        bool drawn = _canvas is { IsDrawn: true };
        bool appeared = drawn && !_wasDrawn;
        _wasDrawn = drawn;
        if (_rect is null || places.Count == 0 || !drawn) return;
        if (appeared || NeedsFindingAgain()) FindCrowds();
        var screen = ScreenMetrics.Of(Runtime).Size;
        CollectCrowds(screen);
        Vector2 best = places[0];
        float bestCover = float.MaxValue;
        for (int i = 0; i < places.Count; i++)
        {
            _rect.anchoredPosition = places[i];
            if (!UiLayout.TryGetFrame(SceneObject, screen, out var frame)) return;
            var a = frame.ToScreenPoint(frame.Min);
            var b = frame.ToScreenPoint(frame.Max);
            var min = Vector2.Min(a, b);
            var max = Vector2.Max(a, b);
            float cover = 0f;
            foreach (var c in _crowds)
            {
                float w = MathF.Min(max.X, c.Z) - MathF.Max(min.X, c.X);
                float h = MathF.Min(max.Y, c.W) - MathF.Max(min.Y, c.Y);
                if (w > 0f && h > 0f) cover += w * h;
            }
            if (cover < bestCover) (bestCover, best) = (cover, places[i]);
            if (cover <= 0f) break;
        }
        _rect.anchoredPosition = best;
    }

    // Each crowd's screen box: its living fighters from feet to heads, and its counter's badge.
    private void CollectCrowds(Vector2 screen)
    {
        _crowds.Clear();
        var toScreen = screen / ScreenMetrics.Reference;
        foreach (var (crowd, counter) in _found)
        {
            if (crowd.IsDestroyed || crowd.PlayerCount <= 0 || crowd.Spawner is not { } spawner) continue;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            GrowByFighters(spawner.ActivePlayers, fighterHeight, screen, ref min, ref max);
            if (counter is { IsDestroyed: false, IsShown: true })
            {
                var box = counter.Box;
                min = Vector2.Min(min, new Vector2(box.X, box.Y) * toScreen);
                max = Vector2.Max(max, new Vector2(box.Right, box.Bottom) * toScreen);
            }
            if (min.X <= max.X) _crowds.Add(new Vector4(min, max.X, max.Y));
        }
    }

    private void FindCrowds()
    {
        _found.Clear();
        foreach (var crowd in Runtime.FindAll<PlayerHandler>())
            _found.Add((crowd, crowd.GetComponentInChildren<CharacterCounter>()));
        _scenesSeen = Runtime.LoadedScenes.Count;
    }

    private bool NeedsFindingAgain()
    {
        if (_scenesSeen != Runtime.LoadedScenes.Count) return true;
        foreach (var (crowd, _) in _found)
            if (crowd.IsDestroyed) return true;
        return false;
    }

    // A crowd of thousands is bounded by the corners of its fighters' box in the world: a box wholly
    // in front of the camera shows inside the screen box of its corners. Only a box reaching behind
    // the camera is taken fighter by fighter, skipping those behind.
    private void GrowByFighters(CharacterView fighters, float fighterHeight, Vector2 screen, ref Vector2 min, ref Vector2 max)
    {
        if (!fighters.Any) return;
        var low = new Vector3(float.MaxValue);
        var high = new Vector3(float.MinValue);
        foreach (var fighter in fighters)
        {
            var feet = fighter.Placement.Position;
            low = Vector3.Min(low, feet);
            high = Vector3.Max(high, feet);
        }
        high.Y += fighterHeight;
        var cornersMin = new Vector2(float.MaxValue);
        var cornersMax = new Vector2(float.MinValue);
        for (int corner = 0; corner < 8; corner++)
        {
            var world = new Vector3((corner & 1) == 0 ? low.X : high.X, (corner & 2) == 0 ? low.Y : high.Y, (corner & 4) == 0 ? low.Z : high.Z);
            if (!ScreenProjection.TryWorldToScreen(Runtime, world, screen, out var at))
            {
                foreach (var fighter in fighters)
                {
                    var feet = fighter.Placement.Position;
                    Grow(feet, screen, ref min, ref max);
                    Grow(feet + new Vector3(0f, fighterHeight, 0f), screen, ref min, ref max);
                }
                return;
            }
            cornersMin = Vector2.Min(cornersMin, at);
            cornersMax = Vector2.Max(cornersMax, at);
        }
        min = Vector2.Min(min, cornersMin);
        max = Vector2.Max(max, cornersMax);
    }

    private void Grow(Vector3 world, Vector2 screen, ref Vector2 min, ref Vector2 max)
    {
        if (!ScreenProjection.TryWorldToScreen(Runtime, world, screen, out var at)) return;
        min = Vector2.Min(min, at);
        max = Vector2.Max(max, at);
    }
}
