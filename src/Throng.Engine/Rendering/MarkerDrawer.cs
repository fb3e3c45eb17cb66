using System.Numerics;
using Throng.Engine.Core;

namespace Throng.Engine.Rendering;

/// <summary>
/// Where debug markers draw: a colour and a matrix (row vectors, local to world) that apply to every
/// shape drawn after them, as in an editor's marker drawing. The window's debug overlay draws them;
/// tests record them.
/// </summary>
public abstract class MarkerDrawer
{
    public Color Color { get; set; } = Color.White;

    public Matrix4x4 Matrix { get; set; } = Matrix4x4.Identity;

    public abstract void DrawCube(Vector3 center, Vector3 size);

    public abstract void DrawWireCube(Vector3 center, Vector3 size);

    public abstract void DrawSphere(Vector3 center, float radius);

    public abstract void DrawWireSphere(Vector3 center, float radius);

    public abstract void DrawLine(Vector3 from, Vector3 to);

    /// <summary>A circle lying flat (in the x-z plane) around <paramref name="center"/>.</summary>
    public abstract void DrawFlatCircle(Vector3 center, float radius);
}
