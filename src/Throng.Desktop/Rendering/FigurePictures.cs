using System.Numerics;

namespace Throng.Desktop.Rendering;

/// <summary>
/// Tiny figures drawn as flat pictures from the picture sheet (<see cref="FigurePictureLayout"/>):
/// one quad a figure, standing on its feet and facing the eye, showing the cell of its clip's step,
/// its turn against the eye and the eye's height. The quad's normal is the way to the eye, from which
/// the shader rebuilds the picture's own axes to light the normals the sheet holds; its colour is the
/// figure's. Two triangles and four vertices instead of a mesh of forty triangles.
/// </summary>
internal sealed class FigurePictures
{
    public const int VerticesPerFigure = 4;

    // The shadow quad's corners, in its order (FigureMeshes.ShadowQuad), across and up the picture.
    private static readonly Vector2[] Corners = Array.ConvertAll(FigureMeshes.ShadowQuad.Vertices, v => new Vector2(v.X + 0.5f, v.Z + 0.5f));

    public int Count { get; private set; }

    public Vector3[] Positions { get; private set; } = [];

    /// <summary>The way to the eye, the same at each corner.</summary>
    public Vector3[] Normals { get; private set; } = [];

    public Vector2[] TexCoords { get; private set; } = [];

    /// <summary>Colours as bytes R, G, B, A from the lowest.</summary>
    public uint[] Colors { get; private set; } = [];

    /// <summary>
    /// Writes the pictures of <paramref name="figures"/> seen from <paramref name="eye"/>, each quad
    /// the rectangle of its cell that its figure covers (<paramref name="bounds"/>, <see cref="FigurePictureLayout.Bounds"/>).
    /// </summary>
    public void Fill(ReadOnlySpan<FigureInstance> figures, Vector3 eye, Vector4[] bounds)
    {
        Resize(figures.Length);
        Fill(figures, 0, figures.Length, eye, bounds);
    }

    /// <summary>Makes room for the pictures of that many figures, to be written by <see cref="Fill(ReadOnlySpan{FigureInstance}, int, int, Vector3, Vector4[])"/>.</summary>
    public void Resize(int figures)
    {
        int needed = figures * VerticesPerFigure;
        if (Positions.Length < needed)
        {
            int size = Math.Max(needed, Positions.Length * 2);
            Positions = new Vector3[size];
            Normals = new Vector3[size];
            TexCoords = new Vector2[size];
            Colors = new uint[size];
        }
        Count = figures;
    }

    /// <summary>
    /// Writes the pictures of figures <paramref name="from"/> up to <paramref name="to"/> after a
    /// <see cref="Resize"/>; runs that do not overlap may be written on separate threads.
    /// </summary>
    public void Fill(ReadOnlySpan<FigureInstance> figures, int from, int to, Vector3 eye, Vector4[] bounds)
    {
        float sheet = FigurePictureLayout.SheetPixels;
        float perPixel = 1f / FigurePictureLayout.PixelsPerUnit;
        var feetPixels = FigurePictureLayout.Feet * FigurePictureLayout.PixelsPerUnit;
        for (int f = from, at = from * VerticesPerFigure; f < to; f++)
        {
            ref readonly var figure = ref figures[f];
            var m = figure.Figure;
            var feet = m.Translation;
            var up = new Vector3(m.M21, m.M22, m.M23);
            float height = up.Length();
            var toEye = eye - (feet + up * 0.5f);
            float distance = toEye.Length();
            var back = distance > 1e-5f ? toEye / distance : Vector3.UnitZ;
            // The picture's axes: right across the view, up square to it and to the way to the eye.
            var right = Vector3.Cross(Vector3.UnitY, back);
            right = right.LengthSquared() > 1e-8f ? Vector3.Normalize(right) : Vector3.UnitX;
            var across = Vector3.Cross(back, right);

            // The figure's facing against the way to the eye, both along the ground.
            var forward = new Vector3(m.M31, 0f, m.M33);
            var flatBack = new Vector3(back.X, 0f, back.Z);
            float turn = MathF.Atan2(Vector3.Cross(flatBack, forward).Y, Vector3.Dot(flatBack, forward));
            float elevation = MathF.Asin(Math.Clamp(back.Y, -1f, 1f)) * 180f / MathF.PI;
            int cell = FigurePictureLayout.Cell((int)figure.Clip, FigurePictureLayout.StepOf(figure.Progress),
                FigurePictureLayout.TurnOf(turn), FigurePictureLayout.ElevationOf(elevation));
            var (cx, cy) = FigurePictureLayout.Corner(cell);
            var box = bounds[cell];
            var low = new Vector2(box.X, box.Y);
            var size = new Vector2(box.Z - box.X, box.W - box.Y);

            var c = figure.Color;
            uint rgb = ShadowVertices.Byte(c.R) | (ShadowVertices.Byte(c.G) << 8) | (ShadowVertices.Byte(c.B) << 16) | 0xFF000000u;
            for (int i = 0; i < VerticesPerFigure; i++, at++)
            {
                // The corner in the cell's pixels, then in figure heights from the feet.
                var pixel = low + Corners[i] * size;
                var offset = (pixel - feetPixels) * (perPixel * height);
                Positions[at] = feet + right * offset.X + across * offset.Y;
                Normals[at] = back;
                TexCoords[at] = new Vector2((cx + pixel.X) / sheet, (cy + pixel.Y) / sheet);
                Colors[at] = rgb;
            }
        }
    }
}
