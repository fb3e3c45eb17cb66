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
    private const string Source = """
        #version 330
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;

        const vec3 LUMA = vec3(0.299, 0.587, 0.114);
        // How far along an edge a pixel may borrow, in pixels, and how little a step counts.
        const float SPAN = 8.0;
        const float REDUCE_MUL = 1.0 / 8.0;
        const float REDUCE_MIN = 1.0 / 128.0;

        void main()
        {
            // The picture was drawn as the window would be, so a pixel's own texel is where it sits;
            // the neighbours are read whole (cheap), only the blend along the edge between texels.
            ivec2 at = ivec2(gl_FragCoord.xy);
            vec2 uv = gl_FragCoord.xy * texel;
            // Along the picture's border the neighbours outside are the border's own pixels.
            ivec2 lo = max(at - ivec2(1), ivec2(0)), hi = min(at + ivec2(1), textureSize(texture0, 0) - ivec2(1));
            float nw = dot(texelFetch(texture0, ivec2(lo.x, lo.y), 0).rgb, LUMA);
            float ne = dot(texelFetch(texture0, ivec2(hi.x, lo.y), 0).rgb, LUMA);
            float sw = dot(texelFetch(texture0, ivec2(lo.x, hi.y), 0).rgb, LUMA);
            float se = dot(texelFetch(texture0, ivec2(hi.x, hi.y), 0).rgb, LUMA);

            // Across the step is where brightness changes most; the blend runs along the edge.
            vec2 dir = vec2((sw + se) - (nw + ne), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * 0.25 * REDUCE_MUL, REDUCE_MIN);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-SPAN), vec2(SPAN)) * texel;

            // Two reads a third of the way out along the edge, either side: each takes a share of the
            // texels it falls between, so together they blend the step along the edge.
            vec3 a = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            finalColor = vec4(a, 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _texel;
    private RenderTexture2D _target;
    private bool _drawing;

    public EdgeSmoothing()
    {
        _shader = Raylib.LoadShaderFromMemory(null, Source);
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
