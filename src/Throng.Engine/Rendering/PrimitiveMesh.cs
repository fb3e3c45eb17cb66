namespace Throng.Engine.Rendering;

/// <summary>The built-in shapes (sizes as <see cref="PrimitiveMeshes"/> makes them).</summary>
public enum PrimitiveMesh
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Quad,
    Disc,
    Ring,
    Cone,
}
