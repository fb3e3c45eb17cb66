using System.Numerics;

namespace Throng.Desktop.Rendering;

/// <summary>
/// The soft shadows of a frame, written on the processor from the shadow batch's instances
/// (<see cref="ShadowInstance"/>): each one triangle around its disc in world space, with texture
/// coordinates running 0 to 1 across the disc and the shadow's darkness in the colour's alpha. One
/// triangle instead of a quad's two: a software renderer pays for every triangle it sets up, and the
/// shader rounds the shadow off inside the disc either way, so it looks the same.
/// </summary>
internal sealed class ShadowVertices
{
    public const int VerticesPerShadow = 3;

    /// <summary>The triangle's one copy, into its <see cref="VerticesPerShadow"/> corners.</summary>
    public static readonly int[] Indices = [0, 1, 2];

    // The corners on the ground of a shadow 1 across, centred: the triangle whose inner circle is
    // the shadow's disc (its corners twice the disc's radius from the middle).
    private static readonly Vector3[] Triangle =
    [
        new(0f, 0f, 1f),
        new(-0.8660254f, 0f, -0.5f),
        new(0.8660254f, 0f, -0.5f),
    ];

    /// <summary>The corners' texture coordinates, with the ground's X and Z, 0 to 1 across the disc.</summary>
    public static readonly Vector2[] Corners = Array.ConvertAll(Triangle, v => new Vector2(v.X + 0.5f, v.Z + 0.5f));

    public int Count { get; private set; }

    public Vector3[] Positions { get; private set; } = [];

    public Vector2[] TexCoords { get; private set; } = [];

    /// <summary>Colours as bytes R, G, B, A from the lowest.</summary>
    public uint[] Colors { get; private set; } = [];

    /// <summary>Writes the triangles of the batch's shadows.</summary>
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
        var mesh = Triangle;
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

    /// <summary>A colour channel of 0 to 1 as the byte the vertex colours carry.</summary>
    public static uint Byte(float v) => (uint)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
