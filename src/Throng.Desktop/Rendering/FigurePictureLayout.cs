using System.Numerics;
using Throng.Engine.Core;

namespace Throng.Desktop.Rendering;

/// <summary>
/// Where each picture of a tiny figure lies in the figures' picture sheet (<see cref="FigurePictureSheet"/>):
/// one square cell for every clip, eight steps through the clip, eight turns of the figure
/// against the eye and three heights of the eye above the ground. A cell holds the far mesh
/// (<see cref="FigureMeshes.Far"/>) posed and seen that way, drawn flat (orthographic), its feet at
/// <see cref="Feet"/> in the cell; the picture is a world-space box <see cref="Width"/> by
/// <see cref="Height"/> figure heights, so a figure one unit tall is <see cref="PixelsPerUnit"/> pixels.
/// </summary>
internal static class FigurePictureLayout
{
    public const int Clips = (int)FigureClip.Dance + 1;
    public const int Steps = 8;
    public const int Turns = 8;

    /// <summary>The eye's heights above the ground the pictures are seen from, degrees.</summary>
    public static readonly float[] Elevations = [15f, 30f, 45f];

    public const int CellPixels = 48;

    /// <summary>The box a cell shows, in figure heights: across, and from below the feet to above the head.</summary>
    public const float Width = 2f, Height = 2f;

    /// <summary>The feet's place in a cell, in figure heights from its bottom left corner.</summary>
    public static readonly Vector2 Feet = new(1f, 0.7f);

    public const float PixelsPerUnit = CellPixels / Height;

    public static int CellCount => Clips * Steps * Turns * Elevations.Length;

    public static int Columns => (int)MathF.Ceiling(MathF.Sqrt(CellCount));

    /// <summary>The sheet's width and height in pixels.</summary>
    public static int SheetPixels => Columns * CellPixels;

    /// <summary>The cell of a clip's step, a turn and an elevation (each counted from 0).</summary>
    public static int Cell(int clip, int step, int turn, int elevation) =>
        ((elevation * Turns + turn) * Clips + clip) * Steps + step;

    /// <summary>The cell's bottom left corner in pixels (rows counted upward).</summary>
    public static (int X, int Y) Corner(int cell) => (cell % Columns * CellPixels, cell / Columns * CellPixels);

    /// <summary>The step a progress (0 to 1) through a clip falls in.</summary>
    public static int StepOf(float progress) => Math.Clamp((int)(progress * Steps), 0, Steps - 1);

    /// <summary>The progress a step's picture shows: the middle of the step.</summary>
    public static float ProgressOf(int step) => (step + 0.5f) / Steps;

    /// <summary>The nearest turn to <paramref name="radians"/>, the figure's facing from the way to the eye (about +Y, +Z toward +X).</summary>
    public static int TurnOf(float radians)
    {
        int turn = (int)MathF.Round(radians / (2f * MathF.PI / Turns));
        return ((turn % Turns) + Turns) % Turns;
    }

    public static float RadiansOf(int turn) => turn * 2f * MathF.PI / Turns;

    /// <summary>The nearest elevation to <paramref name="degrees"/> of the eye above the figure's middle.</summary>
    public static int ElevationOf(float degrees)
    {
        int best = 0;
        for (int i = 1; i < Elevations.Length; i++)
            if (MathF.Abs(Elevations[i] - degrees) < MathF.Abs(Elevations[best] - degrees)) best = i;
        return best;
    }

    /// <summary>
    /// Where the figure of a cell stands in the sheet: turned, seen from the elevation, scaled to
    /// pixels and moved to its feet in the cell (X right and Y up in the sheet, Z toward the eye).
    /// </summary>
    public static Matrix4x4 Placement(int cell, int turn, int elevation)
    {
        var (x, y) = Corner(cell);
        float tilt = Elevations[elevation] * MathF.PI / 180f;
        return Matrix4x4.CreateRotationY(RadiansOf(turn)) * Matrix4x4.CreateRotationX(tilt) * Matrix4x4.CreateScale(PixelsPerUnit)
            * Matrix4x4.CreateTranslation(x + Feet.X * PixelsPerUnit, y + Feet.Y * PixelsPerUnit, 0f);
    }

    /// <summary>The figure of every cell, in cell order, as the posing takes it.</summary>
    public static FigureInstance[] Figures()
    {
        var figures = new FigureInstance[CellCount];
        for (int e = 0; e < Elevations.Length; e++)
            for (int t = 0; t < Turns; t++)
                for (int c = 0; c < Clips; c++)
                    for (int s = 0; s < Steps; s++)
                    {
                        int cell = Cell(c, s, t, e);
                        figures[cell] = FigureInstance.Of(Placement(cell, t, e), Color.White, (FigureClip)c, ProgressOf(s));
                    }
        return figures;
    }

    /// <summary>
    /// The pixels each cell's figure covers, as the rectangle (left, bottom, right, top) from the
    /// cell's corner, a pixel wider all round and kept inside the cell: a picture's quad covers only
    /// that, since every pixel of the quad costs the renderer even where the figure is not.
    /// </summary>
    public static Vector4[] Bounds(ReadOnlySpan<Vector3> positions, int verticesPerFigure)
    {
        var bounds = new Vector4[CellCount];
        for (int cell = 0; cell < CellCount; cell++)
        {
            var (x, y) = Corner(cell);
            var low = new Vector2(float.MaxValue);
            var high = new Vector2(float.MinValue);
            foreach (var p in positions.Slice(cell * verticesPerFigure, verticesPerFigure))
            {
                low = Vector2.Min(low, new Vector2(p.X - x, p.Y - y));
                high = Vector2.Max(high, new Vector2(p.X - x, p.Y - y));
            }
            low = Vector2.Clamp(new Vector2(MathF.Floor(low.X - 1f), MathF.Floor(low.Y - 1f)), Vector2.Zero, new Vector2(CellPixels));
            high = Vector2.Clamp(new Vector2(MathF.Ceiling(high.X + 1f), MathF.Ceiling(high.Y + 1f)), Vector2.Zero, new Vector2(CellPixels));
            bounds[cell] = new Vector4(low, high.X, high.Y);
        }
        return bounds;
    }
}
