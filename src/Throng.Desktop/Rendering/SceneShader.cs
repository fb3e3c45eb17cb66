using System.Numerics;
using Raylib_cs;

namespace Throng.Desktop.Rendering;

/// <summary>
/// The one shader of the scene's meshes, always drawn instanced: lit by the sun and ambient light,
/// fogged, and with the modes of <see cref="DrawMode"/>. Front faces are clockwise on screen (see
/// <c>MeshData</c>), the opposite of OpenGL's default, and flat shapes are lit on the side seen.
/// </summary>
internal sealed partial class SceneShader : IDisposable
{
    private readonly int _mode, _params, _viewPos, _lightDirection, _lightColor, _ambientColor, _fogColor, _fogRange, _skyTop, _skyBottom, _depthBias;
    private int _lastMode = -1;
    private Vector2 _lastParams = new(float.NaN);
    private float _lastBias = float.NaN;

    public SceneShader()
    {
        var vs = VertexSource.Replace("// SHADING", Shading);
        Shader = Raylib.LoadShaderFromMemory(vs, FragmentSource.Replace("// SHADING", Shading));
        if (!Raylib.IsShaderValid(Shader)) return;
        unsafe
        {
            // raylib feeds instance matrices to the attribute at this slot.
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        }
        _mode = Raylib.GetShaderLocation(Shader, "mode");
        _params = Raylib.GetShaderLocation(Shader, "params");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambientColor = Raylib.GetShaderLocation(Shader, "ambientColor");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _skyTop = Raylib.GetShaderLocation(Shader, "skyTop");
        _skyBottom = Raylib.GetShaderLocation(Shader, "skyBottom");
        _depthBias = Raylib.GetShaderLocation(Shader, "depthBias");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }

    public Material Material;

    public bool IsValid => Raylib.IsShaderValid(Shader);

    /// <summary>The frame's light, fog and sky, and the eye for the fog distance.</summary>
    public void SetFrame(in SceneLighting lighting, Vector3 eye)
    {
        Set(_viewPos, eye);
        Set(_lightDirection, lighting.SunDirection);
        Set(_lightColor, lighting.SunColor);
        Set(_ambientColor, lighting.Ambient);
        var env = lighting.Environment;
        var fogColor = env is not null ? SceneLighting.Rgb(env.fogColor) : SceneLighting.Rgb(lighting.Background);
        Set(_fogColor, fogColor);
        Raylib.SetShaderValue(Shader, _fogRange, lighting.Fog, ShaderUniformDataType.Vec2);
        Set(_skyTop, env is not null ? SceneLighting.Rgb(env.skyTop) : fogColor);
        Set(_skyBottom, env is not null ? SceneLighting.Rgb(env.skyBottom) : fogColor);
        _lastMode = -1;
        _lastParams = new Vector2(float.NaN);
        _lastBias = float.NaN;
    }

    public void SetBatch(in BatchKey key, float depthBias)
    {
        int mode = (int)key.Mode;
        if (mode != _lastMode)
        {
            Raylib.SetShaderValue(Shader, _mode, mode, ShaderUniformDataType.Int);
            _lastMode = mode;
        }
        var p = new Vector2(key.ParamA, key.ParamB);
        if (p != _lastParams)
        {
            Raylib.SetShaderValue(Shader, _params, p, ShaderUniformDataType.Vec2);
            _lastParams = p;
        }
        if (depthBias != _lastBias)
        {
            Raylib.SetShaderValue(Shader, _depthBias, depthBias, ShaderUniformDataType.Float);
            _lastBias = depthBias;
        }
    }

    private void Set(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);

    public unsafe void Dispose()
    {
        if (!IsValid) return;
        // The material's shader is ours; unloading the material would unload it twice.
        Raylib.UnloadShader(Shader);
        if (Material.Maps is not null) Raylib.MemFree(Material.Maps);
    }
}
