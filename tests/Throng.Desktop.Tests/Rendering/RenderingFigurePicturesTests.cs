/*
 * Checks the sheet of small figure pictures and the quads that show them. FigurePictureLayout maps
 * a clip, step, turn and elevation to a cell and the cell to a pixel corner, FigurePictureSheet
 * poses a figure into each cell, and FigurePictures turns instances into textured quads facing the
 * eye. The tests follow that path: cells first, then the choice of step, turn and elevation, then
 * the posed vertices and last a finished quad.
 */
using System.Numerics;
using Throng.Desktop.Rendering;
using Throng.Engine.Core;

namespace Throng.Desktop.Tests.Rendering;

/// <summary>Tiny figures drawn as pictures from the picture sheet: the sheet's cells and the quads that show them.</summary>
public sealed class RenderingFigurePicturesTests
{
    [Fact]
    public void EveryCell_HasItsOwnPlaceInsideTheSheet()
    {
        // Corners already handed out; Add returns false for a repeat, so two cells that shared a
        // place would be caught at once.
        var corners = new HashSet<(int, int)>();
        for (int e = 0; e < FigurePictureLayout.Elevations.Length; e++)
            for (int t = 0; t < FigurePictureLayout.Turns; t++)
                for (int c = 0; c < FigurePictureLayout.Clips; c++)
                    for (int s = 0; s < FigurePictureLayout.Steps; s++)
                    {
                        var (x, y) = FigurePictureLayout.Corner(FigurePictureLayout.Cell(c, s, t, e));
                        Assert.InRange(x, 0, FigurePictureLayout.SheetPixels - FigurePictureLayout.CellPixels);
                        Assert.InRange(y, 0, FigurePictureLayout.SheetPixels - FigurePictureLayout.CellPixels);
                        Assert.True(corners.Add((x, y)), $"cell of clip {c} step {s} turn {t} elevation {e} taken twice");
                    }
        // The four loops reach as many cells as the layout says it has, so no cell is left without
        // a pose that selects it.
        Assert.Equal(FigurePictureLayout.CellCount, corners.Count);
    }

    /// <summary>
    /// The values fit eight equal steps: 0.3 x 8 = 2.4 falls in step 2 and 0.99 x 8 = 7.92 in step
    /// 7. Progress of exactly 1 would give 8, past the end, and is held at 7; negative progress is
    /// held at 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.99f, 7)]
    [InlineData(1f, 7)]
    [InlineData(-0.2f, 0)]
    [InlineData(0.3f, 2)]
    public void Progress_FallsInItsStep(float progress, int step) => Assert.Equal(step, FigurePictureLayout.StepOf(progress));

    /// <summary>
    /// The values fit eight turns of about 0.785 radians, each reaching half that to either side:
    /// 0.3 stays at turn 0 and 0.5 goes to 1. Angles wrap, so -0.5 is turn 7, 6.2 is back at 0, and
    /// 3.1 and -3.1 meet at turn 4.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.3f, 0)]
    [InlineData(0.5f, 1)]
    [InlineData(-0.5f, 7)]
    [InlineData(3.1f, 4)]
    [InlineData(-3.1f, 4)]
    [InlineData(6.2f, 0)]
    public void Facing_TakesTheNearestTurn(float radians, int turn) => Assert.Equal(turn, FigurePictureLayout.TurnOf(radians));

    /// <summary>
    /// The first elevation gives way to the second between 22 and 23 degrees. An eye below the
    /// figure, at -10, still takes the lowest one.
    /// </summary>
    [Theory]
    [InlineData(-10f, 0)]
    [InlineData(22f, 0)]
    [InlineData(23f, 1)]
    [InlineData(36f, 1)]
    [InlineData(80f, 2)]
    public void EyeHeight_TakesTheNearestElevation(float degrees, int elevation) => Assert.Equal(elevation, FigurePictureLayout.ElevationOf(degrees));

    [Fact]
    public void EveryPose_FitsInsideItsCell_AndItsBoundsHoldIt()
    {
        var figures = FigurePictureLayout.Figures();
        // Vertices lie cell after cell, with the same number for each, so vertex i of a cell is at
        // cell * per + i. Their positions are in pixels of the whole sheet, while the bounds are
        // measured from the cell's own corner.
        var (positions, _, colors) = FigurePictureSheet.Posed(figures);
        int per = FigureMeshes.Far.VertexCount;
        var bounds = FigurePictureLayout.Bounds(positions, per);
        for (int cell = 0; cell < figures.Length; cell++)
        {
            var (x, y) = FigurePictureLayout.Corner(cell);
            var box = bounds[cell];
            for (int i = 0; i < per; i++)
            {
                var p = positions[cell * per + i];
                string where = $"{figures[cell].Clip} at {figures[cell].Progress} in cell {cell}: vertex at {p.X - x}, {p.Y - y}";
                // The box holds its least X and Y in X and Y, and its greatest in Z and W.
                Assert.True(p.X - x >= box.X && p.X - x <= box.Z && p.Y - y >= box.Y && p.Y - y <= box.W, where + " outside its bounds");
                Assert.True(p.X - x >= 0 && p.X - x <= FigurePictureLayout.CellPixels && p.Y - y >= 0 && p.Y - y <= FigurePictureLayout.CellPixels, where);
            }
        }
        // Each vertex's share of the colour and added white: the body takes it all, the head adds white, the legs are darker.
        var parts = new Dictionary<int, uint>();
        for (int i = 0; i < per; i++) parts[FigureMeshes.PartOf(FigureMeshes.Far.Colors![i].A)] = colors[i];
        // The low byte is the share of the figure's colour and the next byte the white added. The
        // head's 184 and 71 add up to 255, so a white figure keeps a white head.
        Assert.Equal((255u, 0u), (parts[FigureRig.Body] & 255, (parts[FigureRig.Body] >> 8) & 255));
        Assert.Equal((184u, 71u), (parts[FigureRig.Head] & 255, (parts[FigureRig.Head] >> 8) & 255));
        Assert.Equal((179u, 0u), (parts[FigureRig.LegL] & 255, (parts[FigureRig.LegL] >> 8) & 255));
    }

    [Fact]
    public void Picture_StandsOnTheFiguresFeet_FacingTheEye_ShowingItsCell()
    {
        // A figure 1.5 tall at (4, 0, 10) facing the eye, which is up and back at about 30 degrees.
        var feet = new Vector3(4f, 0f, 10f);
        var eye = feet + new Vector3(0f, 0.75f, 0f) + Vector3.Normalize(new Vector3(0f, 0.5f, -0.866f)) * 20f;
        // The half turn makes the figure face -Z, which is where the eye stands; that is why turn
        // 0 is expected below.
        var figure = Matrix4x4.CreateScale(1.5f) * Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation(feet);
        var bounds = new Vector4[FigurePictureLayout.CellCount];
        // Bounds that span the full cell make the quad as large as the cell, so its size and
        // texture corners can be worked out from the layout alone.
        Array.Fill(bounds, new Vector4(0, 0, FigurePictureLayout.CellPixels, FigurePictureLayout.CellPixels));
        var pictures = new FigurePictures();
        pictures.Fill([FigureInstance.Of(figure, new Color(0.2f, 0.4f, 0.8f), FigureClip.Run, 0.3f)], eye, bounds);

        Assert.Equal(1, pictures.Count);
        var corners = pictures.Positions.AsSpan(0, 4).ToArray();
        // The direction is taken from the middle of the figure, 0.75 above its feet at a height of
        // 1.5.
        var toEye = Vector3.Normalize(eye - (feet + new Vector3(0, 0.75f, 0)));
        Assert.All(pictures.Normals.AsSpan(0, 4).ToArray(), n => Assert.True(Vector3.Dot(n, toEye) > 0.9999f));
        // Flat, square to the way to the eye, and as tall as the cell's box at the figure's size.
        Assert.All(corners, c => Assert.Equal(0f, Vector3.Dot(c - feet, toEye), 3));
        // Corner 0 is the lower corner of one side, corner 1 lies across from it and corner 3
        // above it.
        float tall = Vector3.Distance(corners[0], corners[3]);
        Assert.Equal(FigurePictureLayout.Height * 1.5f, tall, 3);
        // The feet lie where the cell puts them between the quad's corners.
        var across = Vector3.Normalize(corners[1] - corners[0]);
        var up = Vector3.Normalize(corners[3] - corners[0]);
        var fromCorner = feet - corners[0];
        Assert.Equal(FigurePictureLayout.Feet.X * 1.5f, Vector3.Dot(fromCorner, across), 3);
        Assert.Equal(FigurePictureLayout.Feet.Y * 1.5f, Vector3.Dot(fromCorner, up), 3);
        // A picture leaning back to face an eye 30 degrees up has an upward axis with Y at about
        // 0.866.
        Assert.True(up.Y > 0.8f, "the picture stands up");

        // Facing the eye (turn 0), the run's third step, the middle elevation.
        var (x, y) = FigurePictureLayout.Corner(FigurePictureLayout.Cell((int)FigureClip.Run, 2, 0, 1));
        float sheet = FigurePictureLayout.SheetPixels;
        // The lower corner takes the cell's least X and Y, and the corner diagonally opposite
        // takes the greatest, both as fractions of the sheet.
        Assert.Equal(new Vector2(x / sheet, y / sheet), pictures.TexCoords[0]);
        Assert.Equal(new Vector2((x + FigurePictureLayout.CellPixels) / sheet, (y + FigurePictureLayout.CellPixels) / sheet), pictures.TexCoords[2]);
        // Red is in the lowest byte: 0.2, 0.4 and 0.8 of 255 are 0x33, 0x66 and 0xCC, with full
        // alpha on top.
        Assert.Equal(0xFFCC6633u, pictures.Colors[0]);
    }
}
