using System.Numerics;
using Raylib_cs;

namespace Throng.Desktop.Rendering;

/// <summary>
/// The scene's shaders, drawn instanced but for figures and shadows (see <see cref="StreamedMesh"/>): lit by the sun and ambient light, fogged, and with
/// the modes of <see cref="DrawMode"/>. One source makes a program for each mode (and one for
/// figures lit a vertex at a time), with the mode a constant, so a draw runs only its own mode's
/// code. Front faces are clockwise on screen (see <c>MeshData</c>), the opposite of OpenGL's
/// default, and flat shapes are lit on the side seen.
/// </summary>
internal sealed class SceneShader : IDisposable
{
    private const int ModeCount = (int)DrawMode.PictureSheet + 1;

    // Programs by mode, then the one for figures lit a vertex at a time.
    private readonly Program[] _programs = new Program[ModeCount + 1];

    public SceneShader()
    {
        for (int i = 0; i < _programs.Length; i++)
        {
            bool instanced = i is not ((int)DrawMode.Figure or (int)DrawMode.Shadow or (int)DrawMode.Picture or (int)DrawMode.PictureSheet or ModeCount);
            var (vertex, fragment) = Sources(i);
            var program = new Program(vertex, fragment, instanced);
            _programs[i] = program;
            if (!program.IsValid) return;
        }
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = _programs[0].Shader;
    }

    /// <summary>The material of the draw calls; <see cref="SetBatch"/> puts the batch's program in it.</summary>
    public Material Material;

    public bool IsValid => Array.TrueForAll(_programs, p => p is { IsValid: true });

    /// <summary>How many programs there are: one a mode, then figures lit a vertex at a time.</summary>
    public static int ProgramCount => ModeCount + 1;

    /// <summary>The two stages' sources of one program, as compiled.</summary>
    public static (string Vertex, string Fragment) Sources(int program) =>
        (Specialised(ShaderSources.SceneVertex, program), Specialised(ShaderSources.SceneFragment, program));

    // Each program is the source for one mode, which is a constant there, so the compiler drops every
    // other mode's code: a software renderer would otherwise run it all. Whether figures are lit a
    // vertex at a time is a constant too.
    private static string Specialised(string source, int program)
    {
        int mode = program < ModeCount ? program : (int)DrawMode.Figure;
        bool small = program == ModeCount;
        string constants = $"const int mode = {mode};\nconst bool smallFigure = {(small ? "true" : "false")};\n";
        int line = source.IndexOf('\n') + 1;
        return string.Concat(source.AsSpan(0, line), constants, source.AsSpan(line).ToString().Replace("// SHADING", ShaderSources.Shading));
    }

    /// <summary>The frame's light, fog and sky, and the eye for the fog distance.</summary>
    public void SetFrame(in SceneLighting lighting, Vector3 eye)
    {
        foreach (var p in _programs) p.SetFrame(lighting, eye);
    }

    /// <summary>Makes the batch's program the material's and gives it the batch's numbers.</summary>
    public void SetBatch(in BatchKey key, float depthBias)
    {
        bool small = key.Mode == DrawMode.Figure && key.ParamA > 0.5f;
        var program = _programs[small ? ModeCount : (int)key.Mode];
        Material.Shader = program.Shader;
        program.SetBatch(new Vector2(key.ParamA, key.ParamB), depthBias);
    }

    public unsafe void Dispose()
    {
        foreach (var p in _programs) p?.Dispose();
        Array.Clear(_programs);
        // The material's shader is one of ours; unloading the material would unload it twice.
        if (Material.Maps is not null) Raylib.MemFree(Material.Maps);
        Material = default;
    }

    /// <summary>One compiled program and where its uniforms are.</summary>
    private sealed class Program : IDisposable
    {
        private readonly int _params, _viewPos, _lightDirection, _lightColor, _ambientColor, _fogColor, _fogRange, _skyTop, _skyBottom, _depthBias;
        private Vector2 _lastParams = new(float.NaN);
        private float _lastBias = float.NaN;

        public Program(string vertex, string fragment, bool instanced)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            if (!IsValid) return;
            unsafe
            {
                // raylib feeds instance matrices to the attribute at this slot; a program drawn
                // without instances has no model matrix at all (its vertices are in world space).
                Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = instanced ? Raylib.GetShaderLocationAttrib(Shader, "instanceTransform") : -1;
            }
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
        }

        public Shader Shader { get; }

        public bool IsValid => Shader.Id != 0 && Raylib.IsShaderValid(Shader);

        public void SetFrame(in SceneLighting lighting, Vector3 eye)
        {
            Set(_viewPos, eye);
            Set(_lightDirection, lighting.SunDirection);
            Set(_lightColor, lighting.SunColor);
            Set(_ambientColor, lighting.Ambient);
            var env = lighting.Environment;
            var fogColor = env is not null ? SceneLighting.Rgb(env.fogColor) : SceneLighting.Rgb(lighting.Background);
            Set(_fogColor, fogColor);
            if (_fogRange >= 0) Raylib.SetShaderValue(Shader, _fogRange, lighting.Fog, ShaderUniformDataType.Vec2);
            Set(_skyTop, env is not null ? SceneLighting.Rgb(env.skyTop) : fogColor);
            Set(_skyBottom, env is not null ? SceneLighting.Rgb(env.skyBottom) : fogColor);
            _lastParams = new Vector2(float.NaN);
            _lastBias = float.NaN;
        }

        public void SetBatch(Vector2 parameters, float depthBias)
        {
            if (parameters != _lastParams && _params >= 0)
            {
                Raylib.SetShaderValue(Shader, _params, parameters, ShaderUniformDataType.Vec2);
                _lastParams = parameters;
            }
            if (depthBias != _lastBias && _depthBias >= 0)
            {
                Raylib.SetShaderValue(Shader, _depthBias, depthBias, ShaderUniformDataType.Float);
                _lastBias = depthBias;
            }
        }

        // Uniforms a program's mode never reads are compiled away and have no location.
        private void Set(int location, Vector3 value)
        {
            if (location >= 0) Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
        }

        public void Dispose()
        {
            if (IsValid) Raylib.UnloadShader(Shader);
        }
    }
}
