/*
 * Checks what the marker components draw when selected and how MeshCombiner merges an object with
 * its children. The marker tests pass a RecordingDrawer to DrawSelected and read back the colour,
 * matrix and shapes it received, so nothing needs to be rendered. The combining test builds a
 * small hierarchy, runs Combine twice and compares vertex and triangle counts, bounds and active
 * states.
 */
using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Rendering;
using Throng.Game.Tests.Support;
using Utilities;
using Utilities.Debug;
using Utilities.Debug.Base;

namespace Throng.Game.Tests.Utilities.Debug;

public sealed class GizmoTests : GameTest
{
    [Fact]
    public void ACubeMarkerOnAScaledTurnedObject_DrawsAYellowBoxOfItsScale_TurnedWithIt()
    {
        var o = new SceneObject("Spot");
        o.Placement.Position = new Vector3(1f, 2f, 3f);
        o.Placement.LocalScale = new Vector3(2f, 1f, 3f);
        o.Placement.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        var drawer = new RecordingDrawer();
        o.AddComponent<GizmoCube>().DrawSelected(drawer);

        var (shape, color, matrix, center, size) = Assert.Single(drawer.Shapes);
        Assert.Equal("cube", shape);
        Assert.Equal(new Color(1f, 235f / 255f, 4f / 255f, 1f), color);
        // The box itself stays a unit cube at the origin, because position, turn and scale all
        // come from the matrix; a scaled size here would apply the scale twice.
        Assert.Equal((Vector3.Zero, Vector3.One), (center, size));
        // The unit box's corner (0.5, 0.5, 0.5) lands 1 x 0.5 x 1.5 from the centre, turned a quarter about y.
        var corner = Vector3.Transform(new Vector3(0.5f), matrix);
        // Scaled, the corner is (1, 0.5, 1.5). The quarter turn makes it (1.5, 0.5, -1), and
        // adding the position (1, 2, 3) gives (2.5, 2.5, 2).
        Assert.True(Vector3.Distance(new Vector3(1f + 1.5f, 2.5f, 3f - 1f), corner) < 1e-4f, corner.ToString());
    }

    /// <summary>
    /// A null shape means that the marker sets its colour and matrix but draws no shape.
    /// </summary>
    public static TheoryData<string, string?> Markers => new()
    {
        { nameof(GizmoSphere), "sphere" },
        { nameof(GizmoWireCube), "wire cube" },
        { nameof(GizmoWireSphere), null },
    };

    [Theory]
    [MemberData(nameof(Markers))]
    public void EachMarker_DrawsItsShapeInTheDesignersColour(string marker, string? shape)
    {
        var o = new SceneObject("Spot");
        // Names without an arm of their own fall through to the wire sphere, so a new row in
        // Markers needs a new arm here as well.
        GizmoBase gizmo = marker switch
        {
            nameof(GizmoSphere) => o.AddComponent<GizmoSphere>(),
            nameof(GizmoWireCube) => o.AddComponent<GizmoWireCube>(),
            _ => o.AddComponent<GizmoWireSphere>(),
        };
        gizmo.color = new Color(0.1f, 0.8f, 0.3f, 1f);
        var drawer = new RecordingDrawer();
        gizmo.DrawSelected(drawer);

        Assert.Equal(gizmo.color, drawer.Color);
        Assert.Equal(o.Placement.LocalToWorld, drawer.Matrix);
        if (shape is null) Assert.Empty(drawer.Shapes);
        else Assert.Equal(shape, Assert.Single(drawer.Shapes).Shape);
    }

    [Fact]
    public void Combine_MergesItsOwnAndItsChildrensMeshes_AndDeactivatesTheChildren()
    {
        var root = new SceneObject("Props");
        root.AddComponent<MeshRenderer>().mesh = PrimitiveMesh.Cube;
        root.AddComponent<MeshHolder>();
        var children = new List<SceneObject>();
        for (int i = 0; i < 3; i++)
        {
            var child = new SceneObject($"Part{i}");
            child.SetParent(root, keepWorldPlacement: false);
            // The parts sit at x = 2, 4 and 6. The last quad reaches half a unit further, which
            // gives the 6.5 expected in the merged bounds.
            child.Placement.LocalPosition = new Vector3(2f * (i + 1), 0f, 0f);
            child.AddComponent<MeshRenderer>().mesh = PrimitiveMesh.Quad;
            child.AddComponent<MeshHolder>();
            children.Add(child);
        }
        var hidden = new SceneObject("Hidden");
        hidden.SetParent(root, keepWorldPlacement: false);
        hidden.AddComponent<MeshRenderer>().mesh = PrimitiveMesh.Sphere;
        hidden.AddComponent<MeshHolder>();
        // Switched off before combining, so its sphere must stay out of the merged mesh; the
        // expected counts hold one cube and three quads.
        hidden.SetActive(false);
        var combiner = root.AddComponent<MeshCombiner>();

        combiner.Combine();
        var cube = PrimitiveMeshes.Get(PrimitiveMesh.Cube);
        var quad = PrimitiveMeshes.Get(PrimitiveMesh.Quad);
        var merged = root.GetComponent<MeshHolder>()!.SharedMesh!;
        Assert.True(root.ActiveSelf);
        Assert.All(children, c => Assert.False(c.ActiveSelf));
        Assert.Equal(cube.VertexCount + 3 * quad.VertexCount, merged.VertexCount);
        Assert.Equal(cube.TriangleCount + 3 * quad.TriangleCount, merged.TriangleCount);
        Assert.Equal(new Vector3(6.5f, 0.5f, 0.5f), merged.Bounds.Max);
        // The renderer has to receive the same mesh as the holder, or the object would go on
        // drawing its plain cube.
        Assert.Same(merged, root.GetComponent<MeshRenderer>()!.CustomMesh);

        // A second run finds only the combining object: its mesh is combined with itself alone.
        combiner.Combine();
        // An equal vertex count in a different mesh object shows that the second run built a new
        // mesh without adding the deactivated children again.
        var again = root.GetComponent<MeshHolder>()!.SharedMesh!;
        Assert.Equal(merged.VertexCount, again.VertexCount);
        Assert.NotSame(merged, again);
        Assert.False(hidden.ActiveSelf);
    }
}
