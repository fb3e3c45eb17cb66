/*
 * Checks the arrays that the processor fills for drawing figures and their shadows against answers
 * worked out separately in the tests. Posed vertices are compared with the rig's own part
 * matrices, and posing through a crew with helper threads is compared with posing without helpers.
 * The reduced meshes are compared with the whole one by triangle count and by the pixels they
 * cover, using a small rasteriser at the end of the class. Tests share only constant inputs and
 * pure helpers, so they can run in any order.
 */
using System.Numerics;
using Throng.Desktop.Rendering;
using Throng.Engine.Core;
using Throng.Engine.Rendering;

namespace Throng.Desktop.Tests.Rendering;

/// <summary>The figures posed on the processor from one instance each: the instance, the posing and the meshes.</summary>
public sealed class RenderingFigureVerticesTests
{
    /// <summary>
    /// The scale differs per axis on purpose: under an even scale, normals turned by the plain
    /// matrix would still point the right way, and the normal check below would prove little.
    /// </summary>
    private static readonly Matrix4x4 Model =
        Matrix4x4.CreateScale(1.3f, 0.9f, 1.1f) * Matrix4x4.CreateFromYawPitchRoll(0.8f, 0.1f, -0.2f) * Matrix4x4.CreateTranslation(4f, 0.5f, -7f);

    [Fact]
    public void Instance_OutOfRange_PosesAsItsNearestInRange()
    {
        // Progress past either end is the clip's end, and a blend past either end is one clip or the other.
        var figure = Matrix4x4.CreateScale(1.7f) * Model;
        // Progress 1.5 must act as 1 and blend 3 as 1, which leaves GetUp at its end and no trace
        // of Fall.
        var wild = new FigureInstance(figure, Color.White, FigureClip.GetUp, 1.5f, FigureClip.Fall, -2f, 3f);
        Assert.Equal(FigureInstance.Of(figure, Color.White, FigureClip.GetUp, 1f).Pose(), wild.Pose());
        // Blend -1 must act as 0, which leaves only the previous clip, Punch at 0.6; the current
        // clip, Run, drops out.
        var before = new FigureInstance(figure, Color.White, FigureClip.Run, 0.3f, FigureClip.Punch, 0.6f, -1f);
        Assert.Equal(FigureInstance.Of(figure, Color.White, FigureClip.Punch, 0.6f).Pose(), before.Pose());
        // The shadow has to follow the same limits as the pose, or it would part from its figure
        // during a blend.
        Assert.Equal(FigurePoses.ShadowOf(FigureClip.Punch, 0.6f), before.Shadow());
    }

    /// <summary>
    /// The columns are clip, progress, previous clip, its progress and the blend. At blend 1 the
    /// previous clip has no say; the last two rows mix, so 0.2 means a fifth of Punch at 0.1 and
    /// four fifths of Run at 0.4.
    /// </summary>
    [Theory]
    [InlineData("None", 0f, "None", 0f, 1f)]
    [InlineData("Idle", 0.3f, "None", 0f, 1f)]
    [InlineData("Run", 0.15f, "None", 0f, 1f)]
    [InlineData("Punch", 0.2f, "None", 0f, 1f)]
    [InlineData("Punch", 0.7f, "None", 0f, 1f)]
    [InlineData("Fall", 0.55f, "None", 0f, 1f)]
    [InlineData("FallExplosion", 0.4f, "None", 0f, 1f)]
    [InlineData("FallHole", 0.6f, "None", 0f, 1f)]
    [InlineData("GetUp", 0.35f, "None", 0f, 1f)]
    [InlineData("Dance", 0.8f, "None", 0f, 1f)]
    [InlineData("Punch", 0.1f, "Run", 0.4f, 0.2f)]
    [InlineData("FallExplosion", 0.25f, "Dance", 0.9f, 0.6f)]
    public void Posing_PutsEveryVertexWhereTheRigPutsIt_WithItsNormalAndPartColour(string clipName, float progress, string previousName, float previousProgress, float blend)
    {
        var clip = Enum.Parse<FigureClip>(clipName);
        var previous = Enum.Parse<FigureClip>(previousName);
        const float size = 1.4f;
        var colour = new Color(0.2f, 0.5f, 0.9f);
        // The size is folded into the instance's matrix here, while the rig further down takes it
        // apart from Model. Both describe the same figure, so the posing has to agree with the rig
        // however the size arrives.
        var instance = new FigureInstance(Matrix4x4.CreateScale(size) * Model, colour, clip, progress, previous, previousProgress, blend);
        var pose = FigurePoses.Evaluate(clip, progress);
        // The blend runs from the previous pose towards the current one and mixes poses before any
        // matrix is made; mixing finished matrices would give other positions.
        if (blend < 1f) pose = FigurePoses.Pose.Lerp(FigurePoses.Evaluate(previous, previousProgress), pose, blend);
        Span<Matrix4x4> parts = stackalloc Matrix4x4[FigureRig.PartCount];
        FigureRig.Place(pose, Model, size, parts);

        // The figure posed second of two, so its vertices must land past the first's.
        var mesh = FigureMeshes.Whole;
        var posed = new FigureVertices(mesh);
        posed.Resize(2);
        // The last two arguments are the first instance and the one past the last, so only the
        // second figure is posed and the first's slots are not to be read.
        posed.Pose([FigureInstance.Of(Matrix4x4.Identity, Color.White, FigureClip.Idle, 0f), instance], 1, 2);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            // The alpha of a mesh colour carries the part number, not opacity; red, green and blue
            // are the shade that multiplies the part's tint.
            int part = FigureMeshes.PartOf(mesh.Colors![i].A);
            int at = mesh.VertexCount + i;
            var expected = Vector3.Transform(mesh.Vertices[i], parts[part]);
            var drawn = posed.Positions[at];
            Assert.True(Vector3.Distance(expected, drawn) < 2e-3f, $"{clip}: part {part} vertex {i} drawn at {drawn}, the rig puts it at {expected}");

            // Normals go through the inverse transpose, because under an uneven scale the part's
            // own matrix would tilt them off the surface.
            Matrix4x4.Invert(parts[part], out var inverse);
            var normal = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], Matrix4x4.Transpose(inverse)));
            // A dot product of 0.999 allows about 2.5 degrees between the two. The drawn normal is
            // normalised first, so its length is not checked.
            Assert.True(Vector3.Dot(normal, Vector3.Normalize(posed.Normals[at])) > 0.999f, $"{clip}: part {part} vertex {i} normal");

            // The colour, 8 bits a channel.
            var tint = FigureVertices.PartColor(instance.Color, part);
            uint rgba = posed.Colors[at];
            var c = mesh.Colors[i];
            // Red sits in the lowest byte and alpha in the highest, always 255. With a mesh shade
            // of 1, the body's red of 0.2 becomes 0.2 * 255 = 51.
            Assert.Equal((Byte(c.R * tint.R), Byte(c.G * tint.G), Byte(c.B * tint.B), 255), ((int)(rgba & 255), (int)((rgba >> 8) & 255), (int)((rgba >> 16) & 255), (int)(rgba >> 24)));
        }
    }

    /// <summary>
    /// Clamps before scaling, since a lightened tint may pass 1 and would otherwise spill over 255:
    /// 1.2 gives 255, not 306.
    /// </summary>
    private static int Byte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    [Fact]
    public void PosingOnSeveralThreads_GivesWhatOneThreadGives_PicturesIncluded()
    {
        // Three size batches, cut into runs that cross from one batch to the next.
        var meshes = new[] { FigureMeshes.Whole, FigureMeshes.Far, FigureMeshes.Tiny };
        var batches = new List<StreamedBatch<FigureInstance>>();
        // A fixed seed makes the same figures on each run, so a mismatch can be reproduced.
        var rng = new Random(3);
        foreach (var count in new[] { 37, 150, 201 })
        {
            var batch = new StreamedBatch<FigureInstance>(default);
            for (int i = 0; i < count; i++)
            {
                var at = Matrix4x4.CreateRotationY(i * 0.3f) * Matrix4x4.CreateTranslation(i * 0.5f, 0, rng.NextSingle() * 20f);
                // 1 + i % 8 goes through clip values 1 to 8 and leaves out 0, so neighbouring
                // figures differ and a figure written to the wrong place shows.
                batch.Add(FigureInstance.Of(at, new Color(rng.NextSingle(), 0.4f, 0.6f), (FigureClip)(1 + i % 8), rng.NextSingle()));
            }
            batches.Add(batch);
        }
        // The tiniest figures' pictures go with the runs.
        var pictured = new StreamedBatch<FigureInstance>(default);
        for (int i = 0; i < 700; i++)
            pictured.Add(FigureInstance.Of(Matrix4x4.CreateRotationY(i * 0.7f) * Matrix4x4.CreateTranslation(i * 0.3f, 0, 40f + rng.NextSingle() * 20f), new Color(0.2f, rng.NextSingle(), 0.6f), (FigureClip)(1 + i % 8), rng.NextSingle()));
        var bounds = new Vector4[FigurePictureLayout.CellCount];
        // Bounds vary from cell to cell, so that reading the wrong cell is likely to change the
        // corners: cell 0 starts at (0, 0), cell 8 at (1, 3) and is 2 pixels less in its third
        // value.
        for (int c = 0; c < bounds.Length; c++) bounds[c] = new Vector4(c % 7, c % 5, FigurePictureLayout.CellPixels - c % 3, FigurePictureLayout.CellPixels);
        var eye = new Vector3(3f, 25f, -30f);
        (FigureVertices[], FigurePictures) Posed(int helpers)
        {
            var vertices = Array.ConvertAll(meshes, m => new FigureVertices(m));
            var pictures = new FigurePictures();
            // Disposed when this function returns, so the arrays compared below must outlive the
            // crew that filled them.
            using var crew = new FigurePosingCrew(helpers);
            crew.Pose(batches, vertices);
            // Later frames through the same threads, one begun before the last was waited for.
            crew.Begin(batches, vertices);
            crew.Begin(batches, vertices, pictures, pictured, eye, bounds);
            // One End for each Begin; the arrays are read only after both.
            crew.End();
            crew.End();
            return (vertices, pictures);
        }
        var (alone, alonePictures) = Posed(0);
        var (shared, sharedPictures) = Posed(3);
        var one = new FigurePictures();
        // Filled by a direct call with no crew, as the reference for both crews; comparing the
        // crews only with each other would miss a mistake they share.
        one.Fill(pictured.Span, eye, bounds);
        // Comparisons stop at the corners in use, as whatever an array holds past them means
        // nothing.
        int corners = pictured.Count * FigurePictures.VerticesPerFigure;
        foreach (var p in new[] { alonePictures, sharedPictures })
        {
            Assert.Equal(pictured.Count, p.Count);
            Assert.Equal(one.Positions.AsSpan(0, corners).ToArray(), p.Positions.AsSpan(0, corners).ToArray());
            Assert.Equal(one.TexCoords.AsSpan(0, corners).ToArray(), p.TexCoords.AsSpan(0, corners).ToArray());
            Assert.Equal(one.Normals.AsSpan(0, corners).ToArray(), p.Normals.AsSpan(0, corners).ToArray());
            Assert.Equal(one.Colors.AsSpan(0, corners).ToArray(), p.Colors.AsSpan(0, corners).ToArray());
        }
        for (int b = 0; b < meshes.Length; b++)
        {
            int n = batches[b].Count * meshes[b].VertexCount;
            Assert.Equal(batches[b].Count, shared[b].Count);
            Assert.Equal(alone[b].Positions.AsSpan(0, n).ToArray(), shared[b].Positions.AsSpan(0, n).ToArray());
            Assert.Equal(alone[b].Colors.AsSpan(0, n).ToArray(), shared[b].Colors.AsSpan(0, n).ToArray());
            // A slot that no run wrote would still hold zero, so a gap between runs shows here
            // even if both crews left the same one.
            Assert.DoesNotContain(Vector3.Zero, shared[b].Normals.AsSpan(0, n).ToArray());
        }
    }

    [Fact]
    public void PartColours_LightenTheHeadAndDarkenTheLimbs()
    {
        var c = new Color(0.2f, 0.4f, 0.8f, 0.5f);
        // The body keeps the figure's colour but not its alpha: 0.5 comes back as 1, as figures
        // are drawn solid.
        Assert.Equal(c with { A = 1f }, FigureVertices.PartColor(c, FigureRig.Body));
        Assert.True(FigureVertices.PartColor(c, FigureRig.Head).R > c.R);
        Assert.True(FigureVertices.PartColor(c, FigureRig.ArmL).B < c.B);
        // Legs are darker than arms, which are darker than the body.
        Assert.True(FigureVertices.PartColor(c, FigureRig.LegR).B < FigureVertices.PartColor(c, FigureRig.ArmR).B);
    }

    [Fact]
    public void Shadows_AreOneTriangleAroundTheirDisc_ShapedAcross_WithTheirDarkness()
    {
        var shadows = new StreamedBatch<ShadowInstance>(default);
        // Centre (5, 0.02, -3), 2 wide and 4 deep, darkness 0.4: the disc spans X from 4 to 6 and
        // Z from -5 to -1, which is where the numbers below come from.
        shadows.Add(new ShadowInstance(new Vector3(5f, 0.02f, -3f), 2f, 4f, 0.4f));
        var triangles = new ShadowVertices();
        triangles.Fill(shadows);
        Assert.Equal(1, triangles.Count);
        Assert.Equal(3, ShadowVertices.VerticesPerShadow);
        var p = triangles.Positions.AsSpan(0, 3).ToArray();
        var uv = triangles.TexCoords.AsSpan(0, 3).ToArray();
        Assert.All(p, v => Assert.Equal(0.02f, v.Y, 4));
        // Texture coordinates run with the shadow's own X and Z, 0 to 1 across its disc, which the shader rounds the shadow with.
        for (int i = 0; i < 3; i++)
        {
            // X 4 maps to 0 and X 6 to 1. Corners lie outside the disc, so their coordinates may
            // fall below 0 or above 1.
            Assert.Equal((p[i].X - 4f) / 2f, uv[i].X, 4);
            Assert.Equal((p[i].Z + 5f) / 4f, uv[i].Y, 4);
        }
        // Every point of the disc (the shader's circle in those coordinates) lies inside the triangle.
        for (int a = 0; a < 64; a++)
        {
            // Points on the circle of radius 0.5 around (0.5, 0.5). A triangle is convex, so
            // holding the edge points means holding what lies between them too.
            var edge = new Vector2(0.5f + 0.5f * MathF.Cos(a * MathF.Tau / 64), 0.5f + 0.5f * MathF.Sin(a * MathF.Tau / 64));
            Assert.True(Inside(edge, uv[0], uv[1], uv[2]), $"disc edge {edge} outside the shadow's triangle");
        }
        // Black with the darkness in the top byte alone: 0.4 * 255 = 102, shifted up by 24 bits.
        Assert.All(triangles.Colors.AsSpan(0, 3).ToArray(), c => Assert.Equal((uint)Math.Round(0.4f * 255f) << 24, c));
    }

    /// <summary>
    /// A point is inside when it lies on the same side of all three edges. Both signs are accepted,
    /// so the winding does not matter, and the small margin lets a point on an edge count.
    /// </summary>
    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
        float ab = Side(p, a, b), bc = Side(p, b, c), ca = Side(p, c, a);
        return (ab >= -1e-5f && bc >= -1e-5f && ca >= -1e-5f) || (ab <= 1e-5f && bc <= 1e-5f && ca <= 1e-5f);
    }

    public static TheoryData<string> Meshes => new() { nameof(FigureMeshes.Whole), nameof(FigureMeshes.Far), nameof(FigureMeshes.Tiny) };

    /// <summary>
    /// Any other name gives Tiny, so a new mesh needs its own arm here as well as its name in
    /// Meshes.
    /// </summary>
    private static MeshData MeshNamed(string name) => name switch
    {
        nameof(FigureMeshes.Whole) => FigureMeshes.Whole,
        nameof(FigureMeshes.Far) => FigureMeshes.Far,
        _ => FigureMeshes.Tiny,
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void EveryFigureMesh_MarksItsVerticesWithTheSixParts_AndStandsOneUnitTall(string name)
    {
        var mesh = MeshNamed(name);
        var parts = new HashSet<int>();
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            int part = FigureMeshes.PartOf(mesh.Colors![i].A);
            Assert.InRange(part, 0, FigureRig.PartCount - 1);
            parts.Add(part);
        }
        // With each part already in range, as many distinct values as there are parts means that
        // none is missing.
        Assert.Equal(FigureRig.PartCount, parts.Count);
        Assert.All(mesh.Indices, ix => Assert.InRange(ix, 0, mesh.VertexCount - 1));

        var standing = new FigureVertices(mesh);
        standing.Resize(1);
        // An identity matrix and no clip leave the mesh at its own size, with its feet at the
        // origin, which the height limits below rely on.
        standing.Pose([FigureInstance.Of(Matrix4x4.Identity, Color.White, FigureClip.None, 0f)], 0, 1);
        float top = float.MinValue, bottom = float.MaxValue;
        foreach (var p in standing.Positions.AsSpan(0, mesh.VertexCount))
        {
            top = MathF.Max(top, p.Y);
            bottom = MathF.Min(bottom, p.Y);
        }
        Assert.InRange(top, 0.9f, 1.05f);
        Assert.InRange(bottom, -0.05f, 0.05f);
    }

    [Fact]
    public void SmallerFigureMeshes_HaveFarFewerTriangles()
    {
        Assert.True(FigureMeshes.Far.TriangleCount * 2 < FigureMeshes.Whole.TriangleCount, $"far {FigureMeshes.Far.TriangleCount} of {FigureMeshes.Whole.TriangleCount}");
        // Tiny must stay under two thirds of Far. The division is in whole numbers: against 100
        // triangles, 66 gives 99 and passes, 67 gives 100 and fails.
        Assert.True(FigureMeshes.Tiny.TriangleCount * 3 / 2 < FigureMeshes.Far.TriangleCount, $"tiny {FigureMeshes.Tiny.TriangleCount} of {FigureMeshes.Far.TriangleCount}");
    }

    /// <summary>
    /// The last two columns are shares of the whole figure's pixel count. If it covers 200 pixels,
    /// Tiny has to fill at least 130 of them and may add at most 40.
    /// </summary>
    [Theory]
    [InlineData("Far", "Idle", 44, 0.8f, 0.15f)]
    [InlineData("Far", "Run", 44, 0.8f, 0.15f)]
    [InlineData("Far", "Punch", 44, 0.8f, 0.15f)]
    [InlineData("Tiny", "Idle", 24, 0.65f, 0.2f)]
    [InlineData("Tiny", "Run", 24, 0.65f, 0.2f)]
    [InlineData("Tiny", "Dance", 24, 0.65f, 0.2f)]
    [InlineData("Tiny", "Fall", 24, 0.65f, 0.2f)]
    public void SmallerFigureMeshes_CoverTheWholeFiguresOutline_SeenFromAround(string name, string clipName, int pixelsTall, float cover, float beyond)
    {
        // The figure's outline at the largest size the smaller mesh is drawn at, from the front, the
        // side, behind and from above at the crowd camera's tilt: the smaller mesh must fill most of
        // the whole mesh's pixels and add few of its own. At 24 pixels the whole mesh's thin arms and
        // the narrow ends of its limbs fall between pixel centres the facets do not reach, so a
        // quarter or so is missed from some sides; a lost or misplaced part misses far more.
        var clip = Enum.Parse<FigureClip>(clipName);
        var instance = FigureInstance.Of(Matrix4x4.Identity, Color.White, clip, 0.3f);
        foreach (var (yaw, tilt) in new[] { (0f, 0f), (90f, 0f), (180f, 0f), (30f, 36f), (200f, 36f) })
        {
            // The yaw comes first and the tilt second, so the figure turns about its own upright
            // axis before it is leaned towards the viewer.
            var view = Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f) * Matrix4x4.CreateRotationX(tilt * MathF.PI / 180f);
            var whole = Outline(FigureMeshes.Whole, instance, view, pixelsTall);
            var lean = Outline(MeshNamed(name), instance, view, pixelsTall);
            int covered = 0, extra = 0;
            foreach (var p in lean) if (whole.Contains(p)) covered++; else extra++;
            Assert.True(covered >= whole.Count * cover, $"{name} {clip} from {yaw}/{tilt}: covers {covered} of the whole figure's {whole.Count} pixels");
            Assert.True(extra <= whole.Count * beyond, $"{name} {clip} from {yaw}/{tilt}: {extra} pixels beyond the whole figure's {whole.Count}");
        }
    }

    // The pixels a posed mesh covers, seen through view along -Z on a grid pixelsTall to the unit.
    private static HashSet<(int, int)> Outline(MeshData mesh, FigureInstance instance, Matrix4x4 view, int pixelsTall)
    {
        var posed = new FigureVertices(mesh);
        posed.Resize(1);
        posed.Pose([instance], 0, 1);
        // One unit becomes pixelsTall pixels with no perspective; depth stays in Z and is not
        // used.
        var screen = posed.Positions.AsSpan(0, mesh.VertexCount).ToArray().Select(p => Vector3.Transform(p, view) * pixelsTall).ToArray();
        var covered = new HashSet<(int, int)>();
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            Vector3 a = screen[mesh.Indices[t]], b = screen[mesh.Indices[t + 1]], c = screen[mesh.Indices[t + 2]];
            float area = Edge(a, b, c.X, c.Y);
            // A triangle seen edge-on covers nothing, and its area is the divisor below.
            if (MathF.Abs(area) < 1e-6f) continue;
            int x0 = (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))), x1 = (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X)));
            int y0 = (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))), y1 = (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y)));
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    // A pixel counts when its centre is covered, hence the half.
                    float px = x + 0.5f, py = y + 0.5f;
                    // Dividing by the signed area makes the weights positive inside whichever way
                    // the triangle faces: an edge value of -2 over an area of -8 is 0.25. Back
                    // faces therefore count, as an outline needs.
                    float u = Edge(b, c, px, py) / area, v = Edge(c, a, px, py) / area, w = Edge(a, b, px, py) / area;
                    if (u >= 0 && v >= 0 && w >= 0) covered.Add((x, y));
                }
        }
        return covered;
    }

    /// <summary>
    /// Twice the signed area of the triangle a, b, (x, y), zero when the point is on the line: (0,
    /// 0), (4, 0) and (0, 2) give 8.
    /// </summary>
    private static float Edge(Vector3 a, Vector3 b, float x, float y) => (b.X - a.X) * (y - a.Y) - (b.Y - a.Y) * (x - a.X);
}
