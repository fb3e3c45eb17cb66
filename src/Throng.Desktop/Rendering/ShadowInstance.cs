using System.Numerics;

namespace Throng.Desktop.Rendering;

/// <summary>
/// One soft shadow on the ground: the middle of its disc (drawn by <see cref="ShadowVertices"/>),
/// its size across X and Z in world units and how dark it is (0 to 1).
/// </summary>
internal readonly record struct ShadowInstance(Vector3 Centre, float Width, float Depth, float Darkness);
