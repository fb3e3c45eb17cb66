using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Rendering;

namespace Throng.Desktop.Rendering;

/// <summary>
/// The low-poly meshes of the drawn figures, each about its part's pivot in a figure one unit tall
/// (<see cref="FigureRig"/>), plus the flat shadow quad. Few triangles, since thousands are drawn.
/// </summary>
internal static class FigureMeshes
{
    private static readonly Color EyeColor = new(0.10f, 0.10f, 0.14f);

    /// <summary>A rounded body from just below the waist to the neck, wider than deep.</summary>
    public static readonly MeshData Body = Scaled(Capsule(0.15f, -0.02f, 0.34f, 8, 2), new Vector3(1f, 1f, 0.75f));

    /// <summary>A round head above the neck, with two dark eyes on its front (+Z).</summary>
    public static readonly MeshData Head = MeshData.Combine(
    [
        (Sphere(0.13f, 8, 5, Color.White), Matrix4x4.CreateTranslation(0, 0.13f, 0)),
        (Sphere(0.028f, 4, 2, EyeColor), Matrix4x4.CreateTranslation(-0.048f, 0.145f, 0.112f)),
        (Sphere(0.028f, 4, 2, EyeColor), Matrix4x4.CreateTranslation(0.048f, 0.145f, 0.112f)),
    ]);

    /// <summary>An arm hanging from the shoulder.</summary>
    public static readonly MeshData Arm = Capsule(0.05f, -0.31f, 0.03f, 5, 1);

    /// <summary>A leg hanging from the hip down to the ground.</summary>
    public static readonly MeshData Leg = Capsule(0.065f, -0.40f, 0.03f, 6, 1);

    /// <summary>
    /// The whole figure in one mesh to be posed: every part about its own pivot, with
    /// the part's number (<see cref="FigureRig"/>) in the vertex colour's alpha (<see cref="PartAlpha"/>).
    /// </summary>
    public static readonly MeshData Whole = Parts(Body, Head, Arm, Leg);

    /// <summary>
    /// The whole figure with far fewer triangles and no eyes, for figures a few dozen pixels tall,
    /// whose shape reads the same at that size.
    /// </summary>
    public static readonly MeshData Far = Parts(
        Scaled(Capsule(0.15f, -0.02f, 0.34f, 6, 1), new Vector3(1f, 1f, 0.75f)),
        MeshData.Combine([(Sphere(0.13f, 6, 3, Color.White), Matrix4x4.CreateTranslation(0, 0.13f, 0))]),
        Capsule(0.05f, -0.31f, 0.03f, 3, 1),
        Capsule(0.065f, -0.40f, 0.03f, 4, 1));

    /// <summary>
    /// The whole figure as a few facets a part, for figures so small that only the head, body and
    /// limbs still read: each limb four triangles; a little stouter, since so few facets cover less
    /// than the round parts.
    /// </summary>
    public static readonly MeshData Tiny = Parts(
        Scaled(Capsule(0.17f, -0.02f, 0.34f, 4, 1), new Vector3(1f, 1f, 0.75f)),
        MeshData.Combine([(Sphere(0.15f, 4, 2, Color.White), Matrix4x4.CreateTranslation(0, 0.13f, 0))]),
        Spike(0.095f, -0.31f, 0.03f),
        Spike(0.12f, -0.40f, 0.03f));

    /// <summary>The vertex alpha that marks a vertex as one of part <paramref name="part"/>: a whole number of 255ths, read back as <c>round(alpha * 8)</c>.</summary>
    public static float PartAlpha(int part) => part * 32 / 255f;

    /// <summary>The part a vertex alpha marks (the reading of <see cref="PartAlpha"/>).</summary>
    public static int PartOf(float alpha) => (int)MathF.Floor(alpha * 8f + 0.5f);

    /// <summary>A 1 x 1 quad on the XZ plane facing up, for shadows on the ground.</summary>
    public static readonly MeshData ShadowQuad = new(
        [new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f)],
        [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
        Faced([0, 1, 2, 0, 2, 3], [new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f)], Vector3.UnitY));

    /// <summary>A capsule along Y from <paramref name="bottom"/> to <paramref name="top"/> (caps included).</summary>
    private static MeshData Capsule(float radius, float bottom, float top, int segments, int capRows)
    {
        float low = bottom + radius, high = MathF.Max(top - radius, low);
        var profile = new List<(float R, float Y, float NR, float NY)>();
        for (int i = 0; i <= capRows; i++)
        {
            float a = MathF.PI / 2 * i / capRows;
            profile.Add((MathF.Sin(a) * radius, low - MathF.Cos(a) * radius, MathF.Sin(a), -MathF.Cos(a)));
        }
        for (int i = 0; i <= capRows; i++)
        {
            float a = MathF.PI / 2 + MathF.PI / 2 * i / capRows;
            profile.Add((MathF.Sin(a) * radius, high - MathF.Cos(a) * radius, MathF.Sin(a), -MathF.Cos(a)));
        }
        return Lathe(profile, segments, Color.White);
    }

    // A limb of four triangles and four vertices: three sides narrowing from a triangle at the top,
    // where it joins the body, to a point at the bottom, and the triangle closing the top.
    private static MeshData Spike(float radius, float bottom, float top)
    {
        var v = new List<Vector3> { new(0, bottom, 0) };
        var n = new List<Vector3> { -Vector3.UnitY };
        for (int s = 0; s < 3; s++)
        {
            float a = 2 * MathF.PI * s / 3;
            var outward = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            v.Add(outward * radius + new Vector3(0, top, 0));
            n.Add(Vector3.Normalize(outward + new Vector3(0, 0.35f, 0)));
        }
        var ix = new List<int>();
        for (int s = 0; s < 3; s++) AddFacing(ix, v, n, 0, 1 + s, 1 + (s + 1) % 3);
        AddFacing(ix, v, n, 1, 2, 3);
        var colors = new Color[v.Count];
        Array.Fill(colors, Color.White);
        return new MeshData(v.ToArray(), n.ToArray(), ix.ToArray(), colors);
    }

    private static MeshData Sphere(float radius, int segments, int rows, Color color)
    {
        var profile = new List<(float R, float Y, float NR, float NY)>();
        for (int i = 0; i <= rows; i++)
        {
            float a = MathF.PI * i / rows;
            profile.Add((MathF.Sin(a) * radius, -MathF.Cos(a) * radius, MathF.Sin(a), -MathF.Cos(a)));
        }
        return Lathe(profile, segments, color);
    }

    // A profile of (radius, height, normal radius, normal height) turned about the Y axis.
    private static MeshData Lathe(List<(float R, float Y, float NR, float NY)> profile, int segments, Color color)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var ix = new List<int>();
        int rows = profile.Count;
        for (int r = 0; r < rows; r++)
        {
            var (rad, y, nr, ny) = profile[r];
            for (int s = 0; s <= segments; s++)
            {
                // The seam comes back to exactly where it began, so the weld makes it one vertex.
                float a = s == segments ? 0f : 2 * MathF.PI * s / segments;
                var normal = new Vector3(MathF.Cos(a) * nr, ny, MathF.Sin(a) * nr);
                v.Add(new Vector3(MathF.Cos(a) * rad, y, MathF.Sin(a) * rad));
                n.Add(normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : new Vector3(0, MathF.Sign(ny), 0));
            }
        }
        int stride = segments + 1;
        for (int r = 0; r < rows - 1; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * stride + s, c = a + stride;
                if (profile[r].R > 1e-6f) AddFacing(ix, v, n, a, a + 1, c + 1);
                if (profile[r + 1].R > 1e-6f) AddFacing(ix, v, n, a, c + 1, c);
            }
        var colors = new Color[v.Count];
        Array.Fill(colors, color);
        return new MeshData(v.ToArray(), n.ToArray(), ix.ToArray(), colors);
    }

    // Adds a triangle whose front (see MeshData) faces the way its normals point.
    private static void AddFacing(List<int> ix, List<Vector3> v, List<Vector3> n, int a, int b, int c)
    {
        var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        if (Vector3.Dot(face, n[a] + n[b] + n[c]) < 0) (b, c) = (c, b);
        ix.Add(a);
        ix.Add(b);
        ix.Add(c);
    }

    private static int[] Faced(int[] tris, Vector3[] v, Vector3 normal)
    {
        var ix = new List<int>();
        var n = new List<Vector3>(v.Length);
        for (int i = 0; i < v.Length; i++) n.Add(normal);
        for (int i = 0; i < tris.Length; i += 3) AddFacing(ix, [.. v], n, tris[i], tris[i + 1], tris[i + 2]);
        return ix.ToArray();
    }

    // The six parts in one mesh, each vertex marked with its part.
    private static MeshData Parts(MeshData body, MeshData head, MeshData arm, MeshData leg)
    {
        var byPart = new MeshData[FigureRig.PartCount];
        byPart[FigureRig.Body] = body;
        byPart[FigureRig.Head] = head;
        byPart[FigureRig.ArmL] = byPart[FigureRig.ArmR] = arm;
        byPart[FigureRig.LegL] = byPart[FigureRig.LegR] = leg;
        var entries = new (MeshData, Matrix4x4)[FigureRig.PartCount];
        for (int i = 0; i < entries.Length; i++) entries[i] = (byPart[i], Matrix4x4.Identity);
        var whole = MeshData.Combine(entries);
        var colors = whole.Colors!;
        int at = 0;
        for (int part = 0; part < FigureRig.PartCount; part++)
            for (int i = 0; i < byPart[part].VertexCount; i++, at++)
                colors[at] = colors[at] with { A = PartAlpha(part) };
        return Welded(whole);
    }

    // One vertex for each place, normal and colour: the lathe's seams and poles repeat them, and
    // every vertex the graphics card is given is one more it poses.
    private static MeshData Welded(MeshData mesh)
    {
        var index = new Dictionary<(Vector3, Vector3, Color), int>();
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color>();
        var map = new int[mesh.VertexCount];
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var key = (mesh.Vertices[i], mesh.Normals[i], mesh.Colors?[i] ?? Color.White);
            if (!index.TryGetValue(key, out int at))
            {
                at = vertices.Count;
                index[key] = at;
                vertices.Add(key.Item1);
                normals.Add(key.Item2);
                colors.Add(key.Item3);
            }
            map[i] = at;
        }
        var indices = new int[mesh.Indices.Length];
        for (int i = 0; i < indices.Length; i++) indices[i] = map[mesh.Indices[i]];
        return new MeshData(vertices.ToArray(), normals.ToArray(), indices, colors.ToArray());
    }

    private static MeshData Scaled(MeshData mesh, Vector3 scale) => MeshData.Combine([(mesh, Matrix4x4.CreateScale(scale))]);
}
