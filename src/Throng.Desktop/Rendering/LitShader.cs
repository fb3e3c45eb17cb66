/*
 * Compiles the mesh shader and wraps it in a default material, whose handle and colour slot it
 * then drives. Lights go in through SetLights, the two surface switches through SetSurface, and
 * the colour through the material, so all three must be set before the draw they are meant for. It
 * owns GPU and native memory, so Dispose has to run while the window is still open.
 */
using System.Numerics;
using Raylib_cs;

namespace Throng.Desktop.Rendering;

/// <summary>
/// Our one mesh shader: the material colour times the vertex colour, lit by a directional light and
/// ambient light, or left unlit. Front faces are clockwise on screen (see <c>MeshData</c>), the
/// opposite of OpenGL's default, and flat shapes are lit on whichever side is seen.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// The normal is transformed with w = 0, so the matrix turns it but never shifts it.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// lightDirection is the way the light travels, hence the minus sign. A face turned from it
    /// gets a negative dot product, clamped to 0, and keeps only the ambient light. Alpha is never
    /// lit.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform float unlit;
        uniform float mirrored;
        out vec4 finalColor;
        void main()
        {
            vec4 baseColor = colDiffuse * fragColor;
            vec3 light = vec3(1.0);
            if (unlit < 0.5)
            {
                vec3 n = normalize(fragNormal);
                // OpenGL's front is our back (and the other way round for a mirrored object).
                if (gl_FrontFacing != (mirrored > 0.5)) n = -n;
                light = ambientColor + lightColor * max(dot(n, -lightDirection), 0.0);
            }
            finalColor = vec4(baseColor.rgb * light, baseColor.a);
        }
        """;

    private readonly int _lightDirection, _lightColor, _ambientColor, _unlit, _mirrored;
    /// <summary>
    /// The switch values last sent; -1 matches neither 0 nor 1, so the next SetSurface sends both.
    /// </summary>
    private float _lastUnlit = -1f, _lastMirrored = -1f;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambientColor = Raylib.GetShaderLocation(Shader, "ambientColor");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        _mirrored = Raylib.GetShaderLocation(Shader, "mirrored");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }

    /// <summary>
    /// A field rather than a property, because Material is a struct and its members are assigned in
    /// place.
    /// </summary>
    public Material Material;

    public bool IsValid => Raylib.IsShaderValid(Shader);

    /// <summary>
    /// The direction must have length 1, as the shader does not normalize it.
    /// </summary>
    public void SetLights(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        Raylib.SetShaderValue(Shader, _lightDirection, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambientColor, ambient, ShaderUniformDataType.Vec3);
        _lastUnlit = _lastMirrored = -1f;
    }

    /// <summary>
    /// Sends a switch only when it differs from the last one sent: two unlit surfaces in a row
    /// upload 1 once.
    /// </summary>
    public void SetSurface(bool unlit, bool mirrored)
    {
        float u = unlit ? 1f : 0f, m = mirrored ? 1f : 0f;
        if (u != _lastUnlit) { Raylib.SetShaderValue(Shader, _unlit, u, ShaderUniformDataType.Float); _lastUnlit = u; }
        if (m != _lastMirrored) { Raylib.SetShaderValue(Shader, _mirrored, m, ShaderUniformDataType.Float); _lastMirrored = m; }
    }

    public unsafe void SetColor(Raylib_cs.Color color) => Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;

    public unsafe void Dispose()
    {
        // The material's shader is ours; unloading the material would unload it twice.
        Raylib.UnloadShader(Shader);
        // Only the map array that LoadMaterialDefault allocated is left to free.
        Raylib.MemFree(Material.Maps);
    }
}
