using Throng.Engine.Rendering;

namespace Throng.Desktop.Rendering;

/// <summary>
/// What instances must share to be drawn in one call: the mesh (a built-in shape, a figure part,
/// or a mesh of its own), the shader mode, the faces drawn and two small per-batch numbers.
/// </summary>
internal readonly record struct BatchKey(int Mesh, MeshData? Custom, DrawMode Mode, FaceCull Cull, int Param)
{
    /// <summary>Packs two numbers from 0 to 65 (kept to three decimals) into <see cref="Param"/>.</summary>
    public static int Params(float a, float b) => (Quantize(a) << 16) | Quantize(b);

    public float ParamA => ((Param >> 16) & 0xFFFF) / 1000f;

    public float ParamB => (Param & 0xFFFF) / 1000f;

    private static int Quantize(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 65.535f) * 1000f);
}
