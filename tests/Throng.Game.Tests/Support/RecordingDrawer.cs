using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Rendering;

namespace Throng.Game.Tests.Support;

/// <summary>Keeps what the debug markers draw, each shape with the colour and matrix in force.</summary>
internal sealed class RecordingDrawer : MarkerDrawer
{
    public readonly List<(string Shape, Color Color, Matrix4x4 Matrix, Vector3 Center, Vector3 Size)> Shapes = new();

    public override void DrawCube(Vector3 center, Vector3 size) => Shapes.Add(("cube", Color, Matrix, center, size));

    public override void DrawWireCube(Vector3 center, Vector3 size) => Shapes.Add(("wire cube", Color, Matrix, center, size));

    public override void DrawSphere(Vector3 center, float radius) => Shapes.Add(("sphere", Color, Matrix, center, new Vector3(radius)));

    public override void DrawWireSphere(Vector3 center, float radius) => Shapes.Add(("wire sphere", Color, Matrix, center, new Vector3(radius)));

    // A line keeps its two ends as centre and size.
    public override void DrawLine(Vector3 from, Vector3 to) => Shapes.Add(("line", Color, Matrix, from, to));

    public override void DrawFlatCircle(Vector3 center, float radius) => Shapes.Add(("flat circle", Color, Matrix, center, new Vector3(radius)));
}
