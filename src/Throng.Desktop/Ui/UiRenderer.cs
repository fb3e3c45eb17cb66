/*
 * Turns the UI items collected for a frame into raylib draw calls. The first Draw loads the fonts
 * and the measurer; the text path needs both, so DrawText and DrawGlyph run only under Draw. Each
 * later frame refills the shared item list and hands every visible item to the image or the text
 * path. Both paths put a matrix at a screen point, draw around (0, 0) and pop it, so a turn
 * applies about that point. Pictures load on first use and are kept by path until Dispose, which
 * must run while the window's GL context is still open.
 */
using System.Numerics;
using Raylib_cs;
using Throng.Engine.Core;
using Throng.Engine.UI;
using EngineColor = Throng.Engine.Core.Color;
using RlColor = Raylib_cs.Color;

namespace Throng.Desktop.Ui;

/// <summary>
/// Draws the UI of a runtime over the scene: every drawn canvas in the engine's draw-list order, its
/// images (shapes or pictures from the content folder) and its texts letter by letter with the effects'
/// offsets, turns, scales and colours, outlines and bold, all at the alpha their groups give them.
/// Uses the bundled typeface (<see cref="UiFonts"/>). Call <see cref="Draw"/> between BeginDrawing and EndDrawing, after the 3D scene.
/// </summary>
public sealed class UiRenderer : IWindowLayer, IDisposable
{
    private readonly string _contentRoot;
    private readonly List<UiDrawItem> _items = new();
    /// <summary>
    /// A null value records a path that was refused or failed to load, so its warning is logged
    /// once and the file is not tried again on each frame.
    /// </summary>
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private UiFonts? _fonts;
    private RaylibTextMeasurer? _measurer;

    /// <summary>The fonts text is drawn with; null until the first frame is drawn.</summary>
    public UiFonts? Fonts => _fonts;

    /// <param name="contentRoot">The content folder; image pictures are read from inside it only.</param>
    public UiRenderer(string contentRoot) => _contentRoot = Path.GetFullPath(contentRoot);

    public void Draw(Runtime runtime, int width, int height)
    {
        // Done here and not in the constructor, because loading fonts needs an open GL context.
        if (_measurer is null)
        {
            _fonts = UiFonts.Load(_contentRoot, message => runtime.Logger.Warning(message));
            // The bundled face is heavy already: bold draws it once.
            _measurer = new RaylibTextMeasurer(_fonts.Reference, _fonts.Spacing, _fonts.IsBundled ? 0f : RaylibTextMeasurer.DefaultBoldWiden);
        }
        UiWorld.Of(runtime).Collect(new Vector2(width, height), _items);
        float time = UiText.EffectTime(runtime);
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.Alpha <= 0f) continue;
            switch (item.Element)
            {
                case UiImage image: DrawImage(image, item, runtime); break;
                case UiText text: DrawText(text, item, time); break;
            }
        }
    }

    private void DrawImage(UiImage image, in UiDrawItem item, Runtime runtime)
    {
        var frame = item.Frame;
        var scale = frame.PixelScale;
        // The frame's Y grows upwards and the screen's downwards, so the top edge comes from the
        // negated Max.Y. With Min (-50, -20), Max (50, 20) and a scale of 2, the rectangle starts
        // at (-100, -40).
        var rect = new Rectangle(frame.Min.X * scale.X, -frame.Max.Y * scale.Y, frame.Size.X * scale.X, frame.Size.Y * scale.Y);
        // Also keeps a zero side out of the roundness division below. These early returns come
        // before PushMatrix, so the matrix stack stays balanced.
        if (rect.Width < 0.5f || rect.Height < 0.5f) return;
        var tint = ToRaylib(image.color, item.Alpha);
        if (tint.A == 0) return;
        Rlgl.PushMatrix();
        Rlgl.Translatef(frame.Origin.X, frame.Origin.Y, 0f);
        Rlgl.Rotatef(frame.ScreenRotation, 0f, 0f, 1f);
        if (image.texture.Length > 0 && TextureOf(image, runtime) is { } texture)
        {
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), rect, Vector2.Zero, 0f, tint);
        }
        else
        {
            switch (image.shape)
            {
                case UiShape.Circle:
                    Raylib.DrawEllipse((int)MathF.Round(rect.X + rect.Width / 2f), (int)MathF.Round(rect.Y + rect.Height / 2f), rect.Width / 2f, rect.Height / 2f, tint);
                    break;
                case UiShape.Star:
                    DrawStar(rect, tint);
                    break;
                case UiShape.RoundedRectangle:
                    float radius = MathF.Max(0f, image.cornerRadius) * MathF.Min(scale.X, scale.Y);
                    // Raylib takes the rounding as a share of half the shorter side. A 10 pixel
                    // radius on a 100 by 40 rectangle gives 20 / 40 = 0.5; a radius of 20 or more
                    // gives 1, fully round ends.
                    float roundness = Math.Clamp(2f * radius / MathF.Min(rect.Width, rect.Height), 0f, 1f);
                    Raylib.DrawRectangleRounded(rect, roundness, 12, tint);
                    break;
                case UiShape.Triangle:
                    // Counter-clockwise on the screen, as raylib fills it.
                    Raylib.DrawTriangle(new Vector2(rect.X + rect.Width / 2f, rect.Y), new Vector2(rect.X, rect.Y + rect.Height),
                        new Vector2(rect.X + rect.Width, rect.Y + rect.Height), tint);
                    break;
                default:
                    Raylib.DrawRectangleRec(rect, tint);
                    break;
            }
        }
        Rlgl.PopMatrix();
    }

    // Ten slices from the middle, alternating the outer and inner radius; Raylib fills counter-clockwise triangles.
    private static void DrawStar(Rectangle rect, RlColor tint)
    {
        var centre = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        // The shorter side sets the radius, so a star in an oblong frame keeps its proportions.
        float outer = MathF.Min(rect.Width, rect.Height) / 2f;
        float inner = outer * 0.45f;
        Span<Vector2> points = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts straight up, as screen Y grows downwards, and steps 36 degrees clockwise:
            // even points are tips, odd ones notches.
            float angle = -MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? outer : inner;
            points[i] = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        }
        // The points run clockwise on the screen, so the later one is passed first to make each
        // triangle counter-clockwise. The remainder joins the tenth point back to the first.
        for (int i = 0; i < 10; i++) Raylib.DrawTriangle(centre, points[(i + 1) % 10], points[i], tint);
    }

    private void DrawText(UiText text, in UiDrawItem item, float time)
    {
        var frame = item.Frame;
        var layout = text.GetLayout(frame.Min, frame.Max, _measurer);
        var glyphs = layout.Glyphs;
        if (glyphs.Count == 0) return;
        var scale = frame.PixelScale;
        float frameTurn = frame.ScreenRotation;
        float outline = MathF.Max(0f, text.outlineWidth) * scale.Y;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (char.IsWhiteSpace(g.Char)) continue;
            var state = text.EvaluateGlyph(g, time);
            float pixelSize = g.Size * scale.Y * state.Scale;
            if (pixelSize < 1f) continue;
            var colour = ToRaylib(state.Color, item.Alpha);
            if (colour.A == 0) continue;

            // Turn and scale about the glyph's pivot; the pen starts at the top left of its box.
            var box = g.BoxSize;
            // Glyph positions are the lower left of the box in the frame's Y-up units. The offset
            // moves the pivot itself and cancels out of topLeft, which is only the way from pivot
            // to top left corner. A 10 by 20 box with its pivot in the middle, at a pixel scale of
            // 2 and a glyph scale of 1, gives (-10, -20).
            var pivot = g.Position + box * state.Pivot + state.Offset;
            var at = frame.ToScreenPoint(pivot);
            var topLeft = new Vector2((g.Position.X + state.Offset.X - pivot.X) * scale.X * state.Scale,
                -(g.Position.Y + box.Y + state.Offset.Y - pivot.Y) * scale.Y * state.Scale);
            Rlgl.PushMatrix();
            Rlgl.Translatef(at.X, at.Y, 0f);
            // Positive angles turn clockwise on the screen here, so subtracting makes a positive
            // glyph rotation turn counter-clockwise.
            Rlgl.Rotatef(frameTurn - state.Rotation, 0f, 0f, 1f);
            if (outline >= 0.5f)
            {
                // Multiplied by the glyph's own alpha, so the outline fades together with its
                // letter.
                var edge = ToRaylib(text.outlineColor, item.Alpha * state.Color.A);
                float o = outline * state.Scale;
                // Eight copies, 45 degrees apart, go down before the face so that it covers their
                // middles.
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4f;
                    DrawGlyph(g, topLeft + new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, pixelSize, edge);
                }
            }
            DrawGlyph(g, topLeft, pixelSize, colour);
            Rlgl.PopMatrix();
        }
    }

    private void DrawGlyph(in LaidGlyph g, Vector2 topLeft, float pixelSize, RlColor colour)
    {
        var font = _fonts!.For(pixelSize);
        Raylib.DrawTextCodepoint(font, g.Char, topLeft, pixelSize, colour);
        // Bold in a light face: the same glyph again, a little to the right.
        float widen = _measurer!.BoldWiden;
        // The shift is at least one pixel, or small bold text would look the same as plain: 20
        // pixels times 0.03 is 0.6, raised to 1.
        if (g.Bold && widen > 0f) Raylib.DrawTextCodepoint(font, g.Char, topLeft + new Vector2(MathF.Max(1f, pixelSize * widen), 0f), pixelSize, colour);
    }

    private Texture2D? TextureOf(UiImage image, Runtime runtime)
    {
        var path = image.texture;
        if (_textures.TryGetValue(path, out var known)) return known;
        Texture2D? loaded = null;
        if (!UiImage.IsContentPath(path))
        {
            runtime.Logger.Warning($"{nameof(UiImage)} on '{image.Name}': texture path \"{path}\" is not a relative path inside the content folder; drawn as a shape.");
        }
        else
        {
            var full = Path.GetFullPath(Path.Combine(_contentRoot, path));
            // The separator is part of the prefix so that a sibling folder does not match: with a
            // root of /game/content, /game/content2/a.png is refused.
            if (!full.StartsWith(_contentRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(full))
            {
                runtime.Logger.Warning($"{nameof(UiImage)} on '{image.Name}': no texture at content/{path}; drawn as a shape.");
            }
            else
            {
                var texture = Raylib.LoadTexture(full);
                if (Raylib.IsTextureValid(texture))
                {
                    Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                    loaded = texture;
                }
                else runtime.Logger.Warning($"{nameof(UiImage)} on '{image.Name}': content/{path} is not a picture Raylib can read; drawn as a shape.");
            }
        }
        // Stored for failures too, which is what keeps the warnings above to one per path.
        _textures[path] = loaded;
        return loaded;
    }

    private static RlColor ToRaylib(EngineColor c, float alpha)
    {
        // NaN and infinities become 0 before the clamp, since NaN would pass through it and has no
        // defined byte value.
        static byte B(float v) => (byte)MathF.Round(Math.Clamp(float.IsFinite(v) ? v : 0f, 0f, 1f) * 255f);
        // Alpha is clamped after the multiplication, so a colour alpha of 2 under a group alpha of
        // 0.5 still gives 255.
        return new RlColor(B(c.R), B(c.G), B(c.B), B(c.A * alpha));
    }

    public void Dispose()
    {
        _fonts?.Dispose();
        _fonts = null;
        foreach (var t in _textures.Values)
            if (t is { } texture) Raylib.UnloadTexture(texture);
        _textures.Clear();
    }
}
