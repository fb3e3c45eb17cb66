using System.Numerics;
using Raylib_cs;

namespace Throng.Desktop.Window;

/// <summary>
/// The window's icon, drawn in code so the program needs no image file: a crowd of seven in its hexagonal
/// formation inside the ring it fights with, in the player's blue on the night sky of the game's background.
/// </summary>
internal static class WindowIcon
{
    public const int Size = 64;

    private static readonly Color Sky = new(28, 32, 44, 255);
    private static readonly Color Ring = new(245, 245, 235, 255);
    private static readonly Color Crowd = new(64, 140, 255, 255);
    private static readonly Color Head = new(255, 220, 180, 255);

    /// <summary>Sets the icon on the open window.</summary>
    public static unsafe void Apply()
    {
        var image = Raylib.GenImageColor(Size, Size, new Color(0, 0, 0, 0));
        Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
        int c = Size / 2;
        Raylib.ImageDrawCircle(&image, c, c, c - 1, Ring);
        Raylib.ImageDrawCircle(&image, c, c, c - 5, Sky);
        foreach (var at in Formation(c, 16f))
        {
            Raylib.ImageDrawCircle(&image, (int)at.X, (int)at.Y + 2, 6, Crowd);
            Raylib.ImageDrawCircle(&image, (int)at.X, (int)at.Y - 4, 3, Head);
        }
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>The centre and the six slots around it.</summary>
    private static IEnumerable<Vector2> Formation(int centre, float spacing)
    {
        yield return new Vector2(centre, centre);
        for (int i = 0; i < 6; i++)
        {
            float a = MathF.PI / 3f * i;
            yield return new Vector2(centre + spacing * MathF.Cos(a), centre + spacing * MathF.Sin(a));
        }
    }
}
