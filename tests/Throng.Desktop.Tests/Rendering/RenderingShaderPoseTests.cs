/*
 * Holds the shader's way of posing a figure against the rig's, vertex by vertex and without a
 * window. A FigureInstance is packed, FigureShaderPose.Place moves a vertex from the packed data
 * alone, and the result must land where FigureRig.Place puts it. The other tests cover what this
 * relies on: packing and unpacking, Euler turns, part colours, and meshes whose vertex alpha names
 * the part they belong to.
 */
using System.Numerics;
using Throng.Desktop.Rendering;
using Throng.Engine.Core;
using Throng.Engine.Rendering;

namespace Throng.Desktop.Tests.Rendering;

/// <summary>The figures the shader poses from one instance each: the instance, the posing and the meshes.</summary>
public sealed class RenderingShaderPoseTests
{
    /// <summary>
    /// Uneven scale, turns about three axes and an offset together make a lost or swapped matrix
    /// entry show up as a wrong position.
    /// </summary>
    private static readonly Matrix4x4 Model =
        Matrix4x4.CreateScale(1.3f, 0.9f, 1.1f) * Matrix4x4.CreateFromYawPitchRoll(0.8f, 0.1f, -0.2f) * Matrix4x4.CreateTranslation(4f, 0.5f, -7f);

    [Fact]
    public void Instance_GivesBackItsPlacementColourClipsProgressAndBlend()
    {
        var figure = Matrix4x4.CreateScale(1.7f) * Model;
        // The red and the blend are whole 255ths, which a byte can hold exactly, because the
        // comparison below allows no tolerance.
        var instance = new FigureInstance(figure, new Color(51 / 255f, 1f, 0f), FigureClip.Punch, 0.3f, FigureClip.Dance, 0.75f, 102 / 255f);
        var back = FigureInstance.Unpack(instance.Pack());
        Assert.Equal(instance, back);

        // Out-of-range progress and blend are kept in range rather than read as another clip.
        var wild = FigureInstance.Unpack(new FigureInstance(figure, Color.White, FigureClip.GetUp, 1.5f, FigureClip.Fall, -2f, 3f).Pack());
        // Progress 1.5 becomes 1, progress -2 becomes 0 and blend 3 becomes 1, while both clips
        // stay as given.
        Assert.Equal((FigureClip.GetUp, 1f, FigureClip.Fall, 0f, 1f), (wild.Clip, wild.Progress, wild.Previous, wild.PreviousProgress, wild.Blend));
    }

    /// <summary>
    /// A blend of 1 shows the current clip alone, so "None" is only a filler there; the last two
    /// rows mix two clips.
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
    public void ShaderPosing_PutsEveryVertexWhereTheRigPutsIt(string clipName, float progress, string previousName, float previousProgress, float blend)
    {
        var clip = Enum.Parse<FigureClip>(clipName);
        var previous = Enum.Parse<FigureClip>(previousName);
        const float size = 1.4f;
        // The instance has no size of its own: it is scaled into the matrix, ahead of Model,
        // whereas the rig below takes size as an argument.
        var instance = new FigureInstance(Matrix4x4.CreateScale(size) * Model, Color.White, clip, progress, previous, previousProgress, blend);
        var packed = instance.Pack();
        var pose = FigurePoses.Evaluate(clip, progress);
        // Blend is the weight of the current clip: 0.2 gives a fifth of Punch and four fifths of
        // Run. The poses are mixed before placing, not the finished vertices.
        if (blend < 1f) pose = FigurePoses.Pose.Lerp(FigurePoses.Evaluate(previous, previousProgress), pose, blend);
        Span<Matrix4x4> parts = stackalloc Matrix4x4[FigureRig.PartCount];
        FigureRig.Place(pose, Model, size, parts);

        var mesh = FigureMeshes.Whole;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            // The alpha of a vertex colour carries the part number, not transparency.
            int part = FigureMeshes.PartOf(mesh.Colors![i].A);
            var expected = Vector3.Transform(mesh.Vertices[i], parts[part]);
            var drawn = FigureShaderPose.Place(packed, part, mesh.Vertices[i]);
            Assert.True(Vector3.Distance(expected, drawn) < 2e-3f, $"{clip}: part {part} vertex {i} drawn at {drawn}, the rig puts it at {expected}");
        }
    }

    [Fact]
    public void ShaderTurns_AreTheEnginesEulerTurns()
    {
        var v = new Vector3(0.3f, -0.7f, 0.45f);
        // The first three turn about one axis each; the last uses all three, so it also catches
        // axes applied in the wrong order.
        foreach (var e in new[] { new Vector3(40, 0, 0), new Vector3(0, -75, 0), new Vector3(0, 0, 150), new Vector3(-85, 20, 30) })
            Assert.True(Vector3.Distance(Vector3.Transform(v, FigurePoses.Rotation(e)), FigureShaderPose.Turn(e, v)) < 1e-5f, $"turn {e}");
    }

    [Fact]
    public void PartColours_LightenTheHeadAndDarkenTheLimbs()
    {
        var c = new Color(0.2f, 0.4f, 0.8f, 0.5f);
        // The body keeps its colour, but the alpha of 0.5 comes back as 1.
        Assert.Equal(c with { A = 1f }, FigureShaderPose.PartColor(c, FigureRig.Body));
        Assert.True(FigureShaderPose.PartColor(c, FigureRig.Head).R > c.R);
        Assert.True(FigureShaderPose.PartColor(c, FigureRig.ArmL).B < c.B);
        Assert.True(FigureShaderPose.PartColor(c, FigureRig.LegR).B < FigureShaderPose.PartColor(c, FigureRig.ArmR).B);
    }

    public static TheoryData<string> Meshes => new() { nameof(FigureMeshes.Whole), nameof(FigureMeshes.Far), nameof(FigureMeshes.Tiny) };

    /// <summary>
    /// Any other name falls through to Tiny, so a mesh added to Meshes needs its own case here or
    /// Tiny is silently tested in its place.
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
        // The numbers are already known to be in range, so a full count means that no part is
        // missing from the mesh.
        Assert.Equal(FigureRig.PartCount, parts.Count);
        Assert.All(mesh.Indices, ix => Assert.InRange(ix, 0, mesh.VertexCount - 1));

        // An identity matrix and no clip give a standing figure at size 1, so the heights below
        // are the mesh's own.
        var standing = FigureInstance.Of(Matrix4x4.Identity, Color.White, FigureClip.None, 0f).Pack();
        float top = float.MinValue, bottom = float.MaxValue;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var p = FigureShaderPose.Place(standing, FigureMeshes.PartOf(mesh.Colors![i].A), mesh.Vertices[i]);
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
        // Whole-number division rounds down: 25 tiny triangles give 37, so the far mesh would need
        // at least 38.
        Assert.True(FigureMeshes.Tiny.TriangleCount * 3 / 2 < FigureMeshes.Far.TriangleCount, $"tiny {FigureMeshes.Tiny.TriangleCount} of {FigureMeshes.Far.TriangleCount}");
    }
}
