using System.Numerics;

namespace Throng.Engine.Navigation;

public sealed partial class NavigationWorld
{
    // Part of an overlap resolved per frame: firm enough to spread a crowd, soft enough not to jitter.
    private const float Stiffness = 0.5f;

    private int[] _buckets = new int[128];

    // Pushes overlapping agents apart through a spatial hash of cells two radii wide.
    private void Separate()
    {
        if (_count < 2) return;
        float maxRadius = 0;
        for (int i = 0; i < _count; i++) maxRadius = MathF.Max(maxRadius, _states[i].Radius);
        if (maxRadius <= 0) return;
        float inv = 1f / (2f * maxRadius);
        int size = _buckets.Length;
        while (size < 2 * _count) size *= 2;
        if (size != _buckets.Length) _buckets = new int[size];
        Array.Fill(_buckets, -1);
        int mask = size - 1;
        var states = _states;
        for (int i = 0; i < _count; i++)
        {
            ref var s = ref states[i];
            s.Push = Vector2.Zero;
            if (s.Tri < 0) { s.Next = -1; continue; }
            s.CellX = (int)MathF.Floor(s.Pos.X * inv);
            s.CellY = (int)MathF.Floor(s.Pos.Y * inv);
            int h = Hash(s.CellX, s.CellY) & mask;
            s.Next = _buckets[h];
            _buckets[h] = i;
        }
        for (int i = 0; i < _count; i++)
        {
            ref var s = ref states[i];
            if (s.Tri < 0) continue;
            for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int cx = s.CellX + dx, cy = s.CellY + dy;
                for (int j = _buckets[Hash(cx, cy) & mask]; j >= 0; j = states[j].Next)
                {
                    if (j <= i) continue;
                    ref var o = ref states[j];
                    if (o.CellX != cx || o.CellY != cy) continue;
                    var d = s.Pos - o.Pos;
                    float rr = s.Radius + o.Radius;
                    float d2 = d.LengthSquared();
                    if (d2 >= rr * rr) continue;
                    float dist = MathF.Sqrt(d2);
                    Vector2 n;
                    if (dist > 1e-5f) n = d / dist;
                    else
                    {
                        // Two agents on one spot: part them in a direction fixed by who they are.
                        float angle = (i * 0.618034f + j * 0.381966f) * 2f * MathF.PI;
                        n = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                    }
                    float amount = (rr - dist) * Stiffness / (s.Weight + o.Weight);
                    s.Push += n * (amount * s.Weight);
                    o.Push -= n * (amount * o.Weight);
                }
            }
        }
        for (int i = 0; i < _count; i++)
        {
            ref var s = ref states[i];
            if (s.Tri < 0 || s.Push == Vector2.Zero) continue;
            float len = s.Push.Length();
            float max = s.Radius;
            var push = len > max ? s.Push * (max / len) : s.Push;
            s.Pos = _surface.Slide(ref s.Tri, s.Pos, s.Pos + push);
            s.Moved = true;
        }
    }

    private static int Hash(int x, int y) => (x * 73856093) ^ (y * 19349663);
}
