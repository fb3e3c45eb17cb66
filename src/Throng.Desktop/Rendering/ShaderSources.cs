using System.Reflection;

namespace Throng.Desktop.Rendering;

/// <summary>
/// The GLSL sources in Rendering/Shaders, built into the program so a published folder needs no
/// files beside it and a source can never go missing or stale at run time.
/// </summary>
internal static class ShaderSources
{
    /// <summary>The scene's vertex stage, with SceneShader's marks for constants and shading.</summary>
    public static string SceneVertex { get; } = Read("Scene.vs");

    /// <summary>The scene's fragment stage.</summary>
    public static string SceneFragment { get; } = Read("Scene.fs");

    /// <summary>The light and fog both scene stages share.</summary>
    public static string Shading { get; } = Read("Shading.glsl");

    /// <summary>The edge-smoothing pass's fragment stage.</summary>
    public static string EdgeSmoothingFragment { get; } = Read("EdgeSmoothing.fs");

    /// <summary>Every source's name, as the project file embeds it.</summary>
    public static IReadOnlyList<string> Names { get; } = ["Scene.vs", "Scene.fs", "Shading.glsl", "EdgeSmoothing.fs"];

    private static string Read(string name)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Shaders/" + name)
            ?? throw new InvalidOperationException($"the shader source {name} is not built into the program");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
