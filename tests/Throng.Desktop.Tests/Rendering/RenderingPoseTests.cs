/*
 * Checks figure poses without opening a window: clip names are looked up, poses are evaluated at a
 * progress from 0 to 1, and the resulting figure is measured. Points and Eyes take the same path
 * for this: FigurePoses.Evaluate gives a pose, FigureRig.Place turns it into one matrix per part,
 * and each mesh vertex is moved by the matrix of its part. The tests keep no state between them,
 * but the first one reads the fighters' controller from the content folder.
 */
using System.Numerics;
using Throng.Desktop.Hosting;
using Throng.Desktop.Rendering;
using Throng.Engine.Core;
using Throng.Engine.Rendering;

namespace Throng.Desktop.Tests.Rendering;

public sealed class RenderingPoseTests
{
    [Fact]
    public void EveryClipOfTheShippedFightersController_HasAPose()
    {
        // A clip renamed in content without a pose would leave the fighters standing in that state.
        var path = Path.Combine(ContentFolder.FindDefault()!, "Animation", "Fighter.asset.json");
        // The parser's defaults reject comments and trailing commas, so both are allowed here for
        // the hand-editable content file.
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path),
            new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var clips = doc.RootElement.GetProperty("states").EnumerateArray().Select(s => s.GetProperty("clip").GetString()!).ToList();
        // With no states the loop below would pass without having checked a single clip.
        Assert.NotEmpty(clips);
        foreach (var clip in clips) Assert.True(FigurePoses.ClipOf(clip) != FigureClip.None, $"clip \"{clip}\" has no pose");
    }

    /// <summary>
    /// "run" differs from the real clip "Run" only in case, so it fails if the lookup ever ignores
    /// case.
    /// </summary>
    [Theory]
    [InlineData("run")]
    [InlineData("")]
    [InlineData("Swim")]
    public void ClipNames_AreMatchedExactly_OthersHaveNoPose(string name) => Assert.Equal(FigureClip.None, FigurePoses.ClipOf(name));

    [Fact]
    public void UnknownClip_LeavesTheFigureStanding()
    {
        var pose = FigurePoses.Evaluate("Swim", 0.3f);
        Assert.Equal(default(Vector3), pose.RootTurn);
        Assert.Equal(default(Vector3), pose.LegLTurn);
        Assert.Equal(default(Vector3), pose.RootOffset);
        Assert.Equal(1f, pose.Shadow);
    }

    [Theory]
    [InlineData("Idle")]
    [InlineData("Run")]
    [InlineData("Punch")]
    [InlineData("Dance")]
    public void LoopingClips_EndWhereTheyBegin_SoLoopsDoNotJump(string clip)
    {
        var start = FigurePoses.Evaluate(clip, 0f);
        var end = FigurePoses.Evaluate(clip, 1f);
        // Turns are compared as plain numbers, so a joint that ends 360 degrees further on fails
        // even though it would look the same.
        for (int j = 0; j < FigurePoses.Count; j++)
            Assert.True(Vector3.Distance(start[j], end[j]) < 0.5f, $"{clip}: joint {j} goes from {start[j]} to {end[j]}");
        Assert.True(Vector3.Distance(start.RootOffset, end.RootOffset) < 1e-3f);
    }

    [Fact]
    public void Falls_EndLyingDown_GettingUpEndsStanding_AndFlyingOrHoleFallsCastNoShadow()
    {
        Assert.True(FigurePoses.Evaluate(FigureClip.Fall, 1f).RootTurn.X < -80f);
        // GetUp has to start on the ground, where Fall ends; otherwise the figure would jump
        // between the two clips.
        Assert.True(FigurePoses.Evaluate(FigureClip.GetUp, 0f).RootTurn.X < -80f);
        Assert.Equal(Vector3.Zero, FigurePoses.Evaluate(FigureClip.GetUp, 1f).RootTurn);
        Assert.Equal(0f, FigurePoses.Evaluate(FigureClip.FallExplosion, 0.1f).Shadow);
        Assert.Equal(0f, FigurePoses.Evaluate(FigureClip.FallHole, 0.5f).Shadow);
        // Together with the line above: the shadow is nearly full at the edge of the hole and gone
        // by half of the fall.
        Assert.True(FigurePoses.Evaluate(FigureClip.FallHole, 0f).Shadow > 0.9f);
    }

    /// <summary>Every vertex of the figure's parts, in world space.</summary>
    private static List<(int Part, Vector3 Point)> Points(FigureClip clip, float progress, Matrix4x4 model, float size)
    {
        Span<Matrix4x4> parts = stackalloc Matrix4x4[FigureRig.PartCount];
        FigureRig.Place(FigurePoses.Evaluate(clip, progress), model, size, parts);
        // The order must follow the rig's part numbers, because meshes[p] is paired with parts[p].
        // Left and right limbs share a mesh and differ only in their matrix.
        MeshData[] meshes = [FigureMeshes.Body, FigureMeshes.Head, FigureMeshes.Arm, FigureMeshes.Arm, FigureMeshes.Leg, FigureMeshes.Leg];
        var list = new List<(int, Vector3)>();
        for (int p = 0; p < FigureRig.PartCount; p++)
            foreach (var v in meshes[p].Vertices) list.Add((p, Vector3.Transform(v, parts[p])));
        return list;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.6f)]
    [InlineData(2.5f)]
    public void StandingFigure_IsItsSizeTall_OnItsOrigin_FacingItsForward(float size)
    {
        var at = new Vector3(3, 1, -2);
        var points = Points(FigureClip.None, 0f, Matrix4x4.CreateTranslation(at), size);
        float low = points.Min(p => p.Point.Y), high = points.Max(p => p.Point.Y);
        // The feet are compared at two decimals whatever the size, while the top may be off by 3
        // percent: 0.075 for size 2.5.
        Assert.Equal(at.Y, low, 2);
        Assert.True(MathF.Abs(high - at.Y - size) < 0.03f * size, $"top at {high - at.Y} for size {size}");

        Assert.True(Eyes(Matrix4x4.Identity).Z > 0.1f, "the eyes look backward");
        // Half a turn about the vertical axis takes +Z to -Z, so the eyes must change sign if the
        // model matrix reaches the head.
        var turned = Matrix4x4.CreateFromQuaternion(EulerMath.FromEuler(0, 180f, 0));
        Assert.True(Eyes(turned).Z < -0.1f, "a turned figure still looks forward");
    }

    // The middle of the dark vertices of the head.
    private static Vector3 Eyes(Matrix4x4 model)
    {
        Span<Matrix4x4> parts = stackalloc Matrix4x4[FigureRig.PartCount];
        FigureRig.Place(FigurePoses.Evaluate(FigureClip.None, 0f), model, 1f, parts);
        var head = FigureMeshes.Head;
        var sum = Vector3.Zero;
        int n = 0;
        for (int i = 0; i < head.VertexCount; i++)
        {
            // Brighter vertices are the rest of the head; only those with little red count as
            // eyes.
            if (head.Colors![i].R > 0.5f) continue;
            sum += Vector3.Transform(head.Vertices[i], parts[FigureRig.Head]);
            n++;
        }
        Assert.True(n > 0, "the head has no eyes");
        return sum / n;
    }

    [Fact]
    public void RunningFigure_SwingsLegsAndArmsOppositeWays()
    {
        var points = Points(FigureClip.Run, 0.25f, Matrix4x4.Identity, 1f);
        // The lowest vertex of a limb stands for its foot or hand. The model matrix is the
        // identity, so the sign of Z tells whether it is before or behind the figure's origin.
        float Foot(int part) => points.Where(p => p.Part == part).OrderBy(p => p.Point.Y).First().Point.Z;
        float Hand(int part) => points.Where(p => p.Part == part).OrderBy(p => p.Point.Y).First().Point.Z;
        // The product is negative only when one foot is in front and the other behind.
        Assert.True(Foot(FigureRig.LegL) * Foot(FigureRig.LegR) < 0, "the feet are on the same side");
        Assert.True(Hand(FigureRig.ArmL) * Hand(FigureRig.ArmR) < 0, "the hands are on the same side");
        // Each arm swings against the leg of its own side.
        Assert.True(Foot(FigureRig.LegL) * Hand(FigureRig.ArmL) < 0);
    }
}
