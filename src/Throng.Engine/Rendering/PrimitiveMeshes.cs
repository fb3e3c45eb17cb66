/*
 * Builds each shape's vertices, normals and triangles from formulas the first time it is asked
 * for, then keeps the mesh in an array indexed by the enum value. Get is the way in: it reads the
 * array without a lock and, on a miss, builds under one. Round shapes are either a profile of rows
 * turned about Y by Lathe or rings of vertices laid out by hand. They all collect their geometry
 * in a Builder, whose Tri settles the winding from the normals, so the normals must be right
 * before any triangle is added.
 */
using System.Numerics;

namespace Throng.Engine.Rendering;

/// <summary>
/// The built-in shapes, made once and shared. Cube: 1 x 1 x 1. Sphere: radius 0.5. Cylinder and
/// capsule: radius 0.5, 2 high along Y. Plane: 10 x 10 on the XZ plane, facing +Y. Quad (1 x 1),
/// disc (radius 0.5) and ring (radius 0.5, inner radius 0.4): on the XY plane, facing -Z. Cone: base
/// radius 0.5 at y = -0.5, tip at y = 0.5. All are centred on the origin.
/// </summary>
public static class PrimitiveMeshes
{
    public const float RingInnerRadius = 0.4f;

    /// <summary>
    /// The enum's value serves as the index, so its values must run from 0 without gaps.
    /// </summary>
    private static readonly MeshData[] Made = new MeshData[Enum.GetValues<PrimitiveMesh>().Length];
    private static readonly object Gate = new();

    /// <summary>
    /// Callers share the mesh returned, so writing into its arrays would change the shape for
    /// everyone who draws it.
    /// </summary>
    public static MeshData Get(PrimitiveMesh kind)
    {
        int i = (int)kind;
        // The unsigned cast catches negative values too: -1 becomes 4294967295, fails the range
        // test and yields index 0, the cube.
        if ((uint)i >= (uint)Made.Length) i = 0;
        var m = Volatile.Read(ref Made[i]);
        if (m is not null) return m;
        // The second null test, inside the lock, makes threads that missed together end up with
        // the same instance.
        lock (Gate) return Made[i] ??= Build((PrimitiveMesh)i);
    }

    /// <summary>
    /// A sphere like <see cref="PrimitiveMesh.Sphere"/> (radius 0.5) with <paramref name="rings"/>
    /// rings of <paramref name="segments"/> facets around, for spheres drawn too small to show
    /// the full one's detail. Made anew on each call.
    /// </summary>
    public static MeshData CoarseSphere(int rings, int segments) => Lathe(Sphere(0.5f, Math.Max(2, rings)), Math.Max(3, segments));

    /// <summary>True for the flat shapes, which are seen from both sides.</summary>
    public static bool IsFlat(PrimitiveMesh kind) => kind is PrimitiveMesh.Plane or PrimitiveMesh.Quad or PrimitiveMesh.Disc or PrimitiveMesh.Ring;

    /// <summary>
    /// Cube has no arm of its own and comes out of the default one.
    /// </summary>
    private static MeshData Build(PrimitiveMesh kind) => kind switch
    {
        PrimitiveMesh.Sphere => Lathe(Sphere(0.5f, 12), 20),
        PrimitiveMesh.Cylinder => Cylinder(20),
        PrimitiveMesh.Capsule => Lathe(Capsule(), 20),
        PrimitiveMesh.Plane => Flat([new(-5, 0, -5), new(5, 0, -5), new(5, 0, 5), new(-5, 0, 5)], [0, 1, 2, 0, 2, 3], Vector3.UnitY),
        PrimitiveMesh.Quad => Flat([new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0)], [0, 1, 2, 0, 2, 3], -Vector3.UnitZ),
        PrimitiveMesh.Disc => Disc(32),
        PrimitiveMesh.Ring => Ring(48),
        PrimitiveMesh.Cone => Cone(16),
        _ => Cube(),
    };

    private sealed class Builder
    {
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<int> I = new();

        /// <summary>
        /// The returned index stays valid because vertices are only ever appended; Tri needs its
        /// three corners added first.
        /// </summary>
        public int Add(Vector3 v, Vector3 n)
        {
            V.Add(v);
            N.Add(n);
            return V.Count - 1;
        }

        // Adds a triangle facing the way its vertex normals point, whatever order it is given in.
        public void Tri(int a, int b, int c)
        {
            var face = Vector3.Cross(V[b] - V[a], V[c] - V[a]);
            // The cross product points to the front side. The plane's corners 0, 1, 2 give (0,
            // -100, 0) against normals of +Y, so the dot product is -300 and the triangle is
            // stored as 0, 2, 1.
            if (Vector3.Dot(face, N[a] + N[b] + N[c]) < 0) (b, c) = (c, b);
            I.Add(a);
            I.Add(b);
            I.Add(c);
        }

        public MeshData Build() => new(V.ToArray(), N.ToArray(), I.ToArray());
    }

    /// <summary>
    /// The builder starts empty, so the numbers in tris are positions in corners.
    /// </summary>
    private static MeshData Flat(Vector3[] corners, int[] tris, Vector3 normal)
    {
        var b = new Builder();
        foreach (var c in corners) b.Add(c, normal);
        for (int i = 0; i < tris.Length; i += 3) b.Tri(tris[i], tris[i + 1], tris[i + 2]);
        return b.Build();
    }

    private static MeshData Cube()
    {
        // Each face gets four vertices of its own, 24 in all, because corners shared between faces
        // could not hold three different normals.
        var b = new Builder();
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // u must not be parallel to n, or the cross product would be zero. For n = +X, u is +Y
            // and w is +Z, so the first corner is (0.5, -0.5, -0.5).
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(n, u);
            var c = n * 0.5f;
            int i0 = b.Add(c + (-u - w) * 0.5f, n);
            int i1 = b.Add(c + (u - w) * 0.5f, n);
            int i2 = b.Add(c + (u + w) * 0.5f, n);
            int i3 = b.Add(c + (-u + w) * 0.5f, n);
            b.Tri(i0, i1, i2);
            b.Tri(i0, i2, i3);
        }
        return b.Build();
    }

    // A profile in (radius, height, normal radius, normal height), turned about the Y axis.
    private static List<(float R, float Y, float NR, float NY)> Sphere(float radius, int rings)
    {
        var p = new List<(float, float, float, float)>();
        for (int i = 0; i <= rings; i++)
        {
            // The angle runs from the bottom pole to the top one, giving rings + 1 rows; with 12
            // rings, row 6 is the equator.
            float a = MathF.PI * i / rings;
            float nr = MathF.Sin(a), ny = -MathF.Cos(a);
            p.Add((nr * radius, ny * radius, nr, ny));
        }
        return p;
    }

    private static List<(float R, float Y, float NR, float NY)> Capsule()
    {
        var p = new List<(float, float, float, float)>();
        const int half = 6;
        for (int i = 0; i <= half; i++)
        {
            // Lower half-sphere, centred at y = -0.5 and rising from y = -1. Its last row and the
            // first of the upper half both have radius 0.5, and Lathe joins them into the straight
            // side.
            float a = MathF.PI / 2 * i / half;
            p.Add((MathF.Sin(a) * 0.5f, -0.5f - MathF.Cos(a) * 0.5f, MathF.Sin(a), -MathF.Cos(a)));
        }
        for (int i = 0; i <= half; i++)
        {
            float a = MathF.PI / 2 + MathF.PI / 2 * i / half;
            p.Add((MathF.Sin(a) * 0.5f, 0.5f - MathF.Cos(a) * 0.5f, MathF.Sin(a), -MathF.Cos(a)));
        }
        return p;
    }

    private static MeshData Lathe(List<(float R, float Y, float NR, float NY)> profile, int segments)
    {
        var b = new Builder();
        int rows = profile.Count;
        for (int r = 0; r < rows; r++)
        {
            var (rad, y, nr, ny) = profile[r];
            // The first column is repeated at the seam, so a row holds segments + 1 vertices and s
            // + 1 below needs no wrapping.
            for (int s = 0; s <= segments; s++)
            {
                float a = 2 * MathF.PI * s / segments;
                float cx = MathF.Cos(a), sz = MathF.Sin(a);
                var n = new Vector3(cx * nr, ny, sz * nr);
                b.Add(new Vector3(cx * rad, y, sz * rad), n.LengthSquared() > 0 ? Vector3.Normalize(n) : new Vector3(0, ny, 0));
            }
        }
        int stride = segments + 1;
        for (int r = 0; r < rows - 1; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * stride + s, c = a + stride;
                // A row at a pole has all its vertices in one place, so the triangle with two
                // corners there has no area and is left out. The threshold is not 0 because the
                // float sine of pi is only nearly zero. The sphere of 12 rings and 20 segments
                // keeps 440 of 480 triangles.
                if (profile[r].R > 1e-6f) b.Tri(a, a + 1, c + 1);
                if (profile[r + 1].R > 1e-6f) b.Tri(a, c + 1, c);
            }
        return b.Build();
    }

    private static MeshData Cylinder(int segments)
    {
        var b = new Builder();
        for (int s = 0; s <= segments; s++)
        {
            float a = 2 * MathF.PI * s / segments;
            var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            b.Add(n * 0.5f + new Vector3(0, -1, 0), n);
            b.Add(n * 0.5f + new Vector3(0, 1, 0), n);
        }
        for (int s = 0; s < segments; s++)
        {
            // Bottom vertices are even and top ones odd: i and i + 1 are one edge of the side
            // panel, i + 2 and i + 3 the next.
            int i = s * 2;
            b.Tri(i, i + 1, i + 3);
            b.Tri(i, i + 3, i + 2);
        }
        // The caps have their own rim vertices with vertical normals, which keeps the edge hard. y
        // is both the height and the normal's length, so it must stay 1 or -1.
        foreach (float y in (float[])[-1f, 1f])
        {
            var n = new Vector3(0, y, 0);
            int centre = b.Add(new Vector3(0, y, 0), n);
            int first = b.V.Count;
            for (int s = 0; s < segments; s++)
            {
                float a = 2 * MathF.PI * s / segments;
                b.Add(new Vector3(MathF.Cos(a) * 0.5f, y, MathF.Sin(a) * 0.5f), n);
            }
            for (int s = 0; s < segments; s++) b.Tri(centre, first + s, first + (s + 1) % segments);
        }
        return b.Build();
    }

    private static MeshData Disc(int segments)
    {
        var b = new Builder();
        var n = -Vector3.UnitZ;
        int centre = b.Add(Vector3.Zero, n);
        for (int s = 0; s < segments; s++)
        {
            float a = 2 * MathF.PI * s / segments;
            b.Add(new Vector3(MathF.Cos(a) * 0.5f, MathF.Sin(a) * 0.5f, 0), n);
        }
        // The centre took index 0, so the rim starts at 1; the remainder closes the circle,
        // joining vertex 32 back to 1.
        for (int s = 0; s < segments; s++) b.Tri(centre, 1 + s, 1 + (s + 1) % segments);
        return b.Build();
    }

    private static MeshData Ring(int segments)
    {
        var b = new Builder();
        var n = -Vector3.UnitZ;
        for (int s = 0; s < segments; s++)
        {
            float a = 2 * MathF.PI * s / segments;
            var d = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            b.Add(d * RingInnerRadius, n);
            b.Add(d * 0.5f, n);
        }
        for (int s = 0; s < segments; s++)
        {
            // Inner vertices are even and outer ones odd. At the last of 48 segments, i is 94 and
            // j wraps to 0.
            int i = s * 2, j = (s + 1) % segments * 2;
            b.Tri(i, i + 1, j + 1);
            b.Tri(i, j + 1, j);
        }
        return b.Build();
    }

    private static MeshData Cone(int segments)
    {
        var b = new Builder();
        // The side leans in by 0.5 over a height of 1: its normals tilt up by that slope.
        for (int s = 0; s < segments; s++)
        {
            // Neighbouring facets work out the same normal at their common rim corner, so the side
            // shades smoothly around. The tip is added once per facet, since one shared vertex
            // could not lean towards every facet; its normal uses the middle angle am.
            float a0 = 2 * MathF.PI * s / segments, a1 = 2 * MathF.PI * (s + 1) / segments, am = (a0 + a1) * 0.5f;
            int i0 = b.Add(new Vector3(MathF.Cos(a0) * 0.5f, -0.5f, MathF.Sin(a0) * 0.5f), Vector3.Normalize(new Vector3(MathF.Cos(a0), 0.5f, MathF.Sin(a0))));
            int i1 = b.Add(new Vector3(MathF.Cos(a1) * 0.5f, -0.5f, MathF.Sin(a1) * 0.5f), Vector3.Normalize(new Vector3(MathF.Cos(a1), 0.5f, MathF.Sin(a1))));
            int tip = b.Add(new Vector3(0, 0.5f, 0), Vector3.Normalize(new Vector3(MathF.Cos(am), 0.5f, MathF.Sin(am))));
            b.Tri(i0, i1, tip);
        }
        var down = -Vector3.UnitY;
        // The base repeats the rim positions with normals pointing down, so the side's tilted
        // normals do not shade it.
        int centre = b.Add(new Vector3(0, -0.5f, 0), down);
        int first = b.V.Count;
        for (int s = 0; s < segments; s++)
        {
            float a = 2 * MathF.PI * s / segments;
            b.Add(new Vector3(MathF.Cos(a) * 0.5f, -0.5f, MathF.Sin(a) * 0.5f), down);
        }
        for (int s = 0; s < segments; s++) b.Tri(centre, first + s, first + (s + 1) % segments);
        return b.Build();
    }
}
