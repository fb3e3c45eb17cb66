using System.Numerics;
using Throng.Engine.Core;

namespace Utilities.Helpers;

/// <summary>The hexagonal formation: one slot at the centre and rings of 6, 12, 18, ... slots around it.</summary>
public static class Formation
{
    private const float DegToRad = 0.017453292f;

    /// <summary>
    /// The rings needed for <paramref name="n"/> fighters: 0 below 2, otherwise the smallest k >= 2
    /// with 1 + 3k(k - 1) >= n, the centre counting as the first ring. It sizes the slot table, the
    /// detection ring and the camera distance alike.
    /// </summary>
    public static int RingCount(int n)
    {
        if (n < 2) return 0;
        int total = 1;
        int k = 0;
        while (total < n)
        {
            total += 6 * k;
            k++;
        }
        return k;
    }

    /// <summary>The number of slots that <paramref name="rings"/> rings hold: 1, 7, 19, 37, ...</summary>
    public static int SlotCount(int rings) => rings <= 0 ? 0 : 1 + 3 * rings * (rings - 1);

    /// <summary>
    /// The slot points of <paramref name="layerCount"/> rings around <paramref name="refPosition"/>, in
    /// slot order. Each ring starts at +x and walks its hexagon one step at a time; points are
    /// accumulated from the previous one so the layout matches designers' tables to the bit.
    /// </summary>
    public static List<Vector3> HexFormationPositions(Vector3 refPosition, int layerCount, float spacing)
    {
        var points = new List<Vector3>(SlotCount(layerCount));
        for (int r = 0; r < layerCount; r++)
        {
            if (r == 0)
            {
                points.Add(refPosition);
                continue;
            }
            var p = refPosition + new Vector3(r * spacing, 0f, 0f);
            points.Add(p);
            for (int k = 0; k < 6 * r - 1; k++)
            {
                int edge = k / r;
                float t = (-30f - 60f * edge) * DegToRad;
                p += spacing * new Vector3(PortableMath.Sin(t), 0f, PortableMath.Cos(t));
                points.Add(p);
            }
        }
        return points;
    }
}
