using System.Numerics;

namespace Throng.Desktop.Rendering;

/// <summary>
/// The soft shadows of a frame as world-space quads (<see cref="FigureMeshes.ShadowQuad"/>), written
/// on the processor from the shadow batch's instances (<see cref="ShadowInstance"/>): four corners
/// each, with texture coordinates across the quad and the shadow's darkness in the colour's alpha.
/// </summary>
internal sealed class ShadowVertices
{
    public const int VerticesPerShadow = 4;

    /// <summary>The quad's corners from 0 to 1 across its X and Z, in its vertex order; also the pictures' (<see cref="FigurePictures"/>).</summary>
    public static readonly Vector2[] Corners = CornersOf();

    public int Count { get; private set; }

    public Vector3[] Positions { get; private set; } = [];

    public Vector2[] TexCoords { get; private set; } = [];

    /// <summary>Colours as bytes R, G, B, A from the lowest.</summary>
    public uint[] Colors { get; private set; } = [];

    /// <summary>Writes the quads of the batch's shadows.</summary>
    public void Fill(StreamedBatch<ShadowInstance> shadows)
    {
        int count = shadows.Count;
        int needed = count * VerticesPerShadow;
        if (Positions.Length < needed)
        {
            int size = Math.Max(needed, Positions.Length * 2);
            Positions = new Vector3[size];
            TexCoords = new Vector2[size];
            Colors = new uint[size];
            for (int i = 0; i < size; i++) TexCoords[i] = Corners[i % VerticesPerShadow];
        }
        var mesh = FigureMeshes.ShadowQuad.Vertices;
        var instances = shadows.Span;
        for (int s = 0, at = 0; s < count; s++)
        {
            ref readonly var shadow = ref instances[s];
            var scale = new Vector3(shadow.Width, 1f, shadow.Depth);
            uint c = Byte(shadow.Darkness) << 24;
            for (int i = 0; i < VerticesPerShadow; i++, at++)
            {
                Positions[at] = mesh[i] * scale + shadow.Centre;
                Colors[at] = c;
            }
        }
        Count = count;
    }

    // Across the quad's plane from 0 to 1, as every flat mesh's texture coordinates are.
    private static Vector2[] CornersOf()
    {
        var v = FigureMeshes.ShadowQuad.Vertices;
        var corners = new Vector2[VerticesPerShadow];
        for (int i = 0; i < corners.Length; i++) corners[i] = new Vector2(v[i].X + 0.5f, v[i].Z + 0.5f);
        return corners;
    }

    /// <summary>A colour channel of 0 to 1 as the byte the vertex colours carry.</summary>
    public static uint Byte(float v) => (uint)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
