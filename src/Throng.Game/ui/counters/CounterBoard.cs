using System.Numerics;
using Characters.Battle;
using Throng.Engine.Core;
using Throng.Engine.Input;
using Throng.Engine.UI;

namespace UI.Characters;

/// <summary>
/// Lays out every crowd counter once a frame, after the camera has moved: each badge over its crowd,
/// sized by how near the crowd is (the player's always large), kept on the screen and clear of every
/// other badge; in a fight the player's badge stands on the left and its opponent's on the right.
/// </summary>
public sealed class CounterBoard : IFrameSystem
{
    /// <summary>The height of the player's badge in canvas units (pixels of the 540 x 960 reference screen).</summary>
    public const float PlayerHeight = 36f;

    /// <summary>The height of an enemy badge, far and near, in canvas units.</summary>
    public const float FarHeight = 24f, NearHeight = 32f;

    private readonly List<CharacterCounter> _counters = new();
    private CharacterCounter[] _order = new CharacterCounter[16];
    private CounterBox[] _wanted = new CounterBox[16], _placed = new CounterBox[16];
    private sbyte[] _side = new sbyte[16];
    private bool[] _shown = new bool[16];
    private float[] _rank = new float[16];

    private CounterBoard() { }

    /// <summary>The runtime's board, made and hooked into its draw phase on first use.</summary>
    public static CounterBoard Of(Runtime runtime) => runtime.GetOrAddService(static r =>
    {
        var board = new CounterBoard();
        r.AddSystem(FramePhase.Draw, board);
        return board;
    });

    internal void Add(CharacterCounter c)
    {
        if (!_counters.Contains(c)) _counters.Add(c);
    }

    internal void Remove(CharacterCounter c) => _counters.Remove(c);

    void IFrameSystem.Step(Runtime runtime, FramePhase phase)
    {
        var screen = ScreenMetrics.Of(runtime).Size;
        if (screen.X <= 0f || screen.Y <= 0f) return;
        // Badges are laid out in the screen canvas's own units, which keep the reference's look at
        // any window shape: one unit is the same number of pixels across and down, as for buttons.
        float unit = UiLayout.ScaleFactor(screen);
        var canvas = screen / unit;
        Grow(_counters.Count);

        // What each counter wants: its anchor's screen point, its size and its rank.
        int n = 0;
        for (int i = 0; i < _counters.Count; i++)
        {
            var c = _counters[i];
            if (!c.Wanted(screen, unit, out var box, out bool isPlayer))
            {
                c.Hide();
                continue;
            }
            _order[n] = c;
            _wanted[n] = box;
            _side[n] = 0;
            // The player first, then the nearest (largest), then the largest count.
            _rank[n] = (isPlayer ? 1e6f : 0f) + box.H * 1000f + MathF.Min(c.Count, 999);
            n++;
        }

        // In a fight the two badges stand side by side over the middle, each on its own side.
        for (int i = 0; i < n; i++)
        {
            var a = _order[i];
            if (!a.IsPlayerSide || a.Opponent is not { } enemy) continue;
            int j = IndexOf(enemy, n);
            if (j < 0) continue;
            var pa = _wanted[i];
            var pb = _wanted[j];
            float mid = (pa.CenterX + pb.CenterX) / 2f;
            float top = MathF.Min(pa.Y, pb.Y);
            _wanted[i] = pa with { X = mid - CounterLayout.Gap - pa.W, Y = top + (pa.H < pb.H ? (pb.H - pa.H) / 2f : 0f) };
            _wanted[j] = pb with { X = mid + CounterLayout.Gap, Y = top + (pb.H < pa.H ? (pa.H - pb.H) / 2f : 0f) };
            _side[i] = 1;
            _side[j] = -1;
            _rank[j] += 5e5f;
        }

        // Most important first (an insertion sort: a handful of counters, nothing allocated).
        for (int i = 1; i < n; i++)
        {
            var (c, w, s, r) = (_order[i], _wanted[i], _side[i], _rank[i]);
            int k = i - 1;
            while (k >= 0 && _rank[k] < r)
            {
                (_order[k + 1], _wanted[k + 1], _side[k + 1], _rank[k + 1]) = (_order[k], _wanted[k], _side[k], _rank[k]);
                k--;
            }
            (_order[k + 1], _wanted[k + 1], _side[k + 1], _rank[k + 1]) = (c, w, s, r);
        }

        CounterLayout.Place(_wanted.AsSpan(0, n), _side.AsSpan(0, n), canvas, _placed.AsSpan(0, n), _shown.AsSpan(0, n));
        for (int i = 0; i < n; i++)
        {
            if (_shown[i]) _order[i].Show(_placed[i], screen, unit);
            else _order[i].Hide();
        }
    }

    private int IndexOf(Combat enemy, int n)
    {
        for (int j = 0; j < n; j++)
            if (ReferenceEquals(_order[j].Combat, enemy)) return j;
        return -1;
    }

    private void Grow(int count)
    {
        if (count <= _order.Length) return;
        int size = Math.Max(count, _order.Length * 2);
        Array.Resize(ref _order, size);
        Array.Resize(ref _wanted, size);
        Array.Resize(ref _placed, size);
        Array.Resize(ref _side, size);
        Array.Resize(ref _shown, size);
        Array.Resize(ref _rank, size);
    }

    /// <summary>The badge height of a crowd whose anchor shows <paramref name="pixelsPerUnit"/> canvas units per world unit.</summary>
    public static float EnemyHeight(float pixelsPerUnit) => Math.Clamp(pixelsPerUnit * 0.75f, FarHeight, NearHeight);

    /// <summary>A badge's width for a number of <paramref name="digits"/> digits at height <paramref name="h"/>.</summary>
    public static float Width(float h, int digits) => h * (0.7f + 0.44f * Math.Max(1, digits));
}
