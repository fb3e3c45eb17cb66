using System.Numerics;
using Raylib_cs;

namespace Throng.Desktop.Rendering;

/// <summary>
/// Smooths the scene's edges after it is drawn, instead of drawing it with several samples a
/// pixel: the scene goes into a picture of the window's size, and one pass over it blends each
/// pixel that sits on an edge (a step in brightness) along the edge with its neighbours. On a
/// software renderer this costs a fraction of multisampling, whose cost grows with every small
/// triangle of a crowd. The picture is remade when the window changes size.
/// </summary>
internal sealed class EdgeSmoothing : IDisposable
{
    private readonly Shader _shader;
    private readonly int _texel;
    private RenderTexture2D _target;
    private bool _drawing;

    public EdgeSmoothing()
    {
        _shader = Raylib.LoadShaderFromMemory(null, ShaderSources.EdgeSmoothingFragment);
        _texel = Raylib.GetShaderLocation(_shader, "texel");
    }

    public bool IsValid => Raylib.IsShaderValid(_shader);

    /// <summary>Sends what is drawn from here on into the picture, made or remade at this size.</summary>
    public void Begin(int width, int height)
    {
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(width, height);
            // Read between pixels, so the blend along an edge takes a share of each.
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
        }
        Raylib.BeginTextureMode(_target);
        _drawing = true;
    }

    /// <summary>Back to the window, and the picture onto it with its edges smoothed.</summary>
    public void End()
    {
        if (!_drawing) return;
        _drawing = false;
        Raylib.EndTextureMode();
        var size = new Vector2(_target.Texture.Width, _target.Texture.Height);
        Raylib.SetShaderValue(_shader, _texel, new Vector2(1f / size.X, 1f / size.Y), ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(_shader);
        // A quad over the whole window; the pass reads the picture pixel by pixel where it draws.
        Raylib.DrawTexture(_target.Texture, 0, 0, Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
        if (IsValid) Raylib.UnloadShader(_shader);
    }
}
