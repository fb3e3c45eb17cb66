/*
 * Runs the shader sources through two separate checks, an outside GLSL validator and the GL of a
 * real window, and confirms that the sources are embedded in the assembly. The validator test
 * walks the list from Stages; the window test builds the renderer's own objects and asks whether
 * they are valid.
 */
using Throng.Desktop.Rendering;

namespace Throng.Desktop.Tests.Rendering;

/// <summary>Every shader program the renderer makes compiles: under the GLSL compiler where installed, and under the virtual screen's GL.</summary>
[Collection("Window")]
public sealed class ShaderCompileTests(VirtualScreen screen)
{
    // Each scene program (one a draw mode, then figures lit a vertex at a time) and the edge-smoothing pass.
    private static IEnumerable<(string Name, string Source, string Stage)> Stages()
    {
        for (int i = 0; i < SceneShader.ProgramCount; i++)
        {
            var (vertex, fragment) = SceneShader.Sources(i);
            // Program numbers double as DrawMode values except the last, which has no draw mode
            // and needs a name of its own.
            string name = i < SceneShader.ProgramCount - 1 ? ((DrawMode)i).ToString() : "small figures";
            yield return ($"scene {name}", vertex, "vert");
            yield return ($"scene {name}", fragment, "frag");
        }
        yield return ("edge smoothing", ShaderSources.EdgeSmoothingFragment, "frag");
    }

    [ValidatorFact]
    public void EveryProgram_CompilesUnderTheGlslCompiler()
    {
        var failures = new List<string>();
        foreach (var (name, source, stage) in Stages())
        {
            // Check gives null for a source that compiles. Failures are gathered so that one run
            // reports them all.
            if (GlslValidator.Check(source, stage) is { } errors) failures.Add($"{name} ({stage}):\n{errors}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [WindowFact]
    public void EveryProgram_CompilesAndLinksUnderTheWindowsGl()
    {
        // Opened first because the programs need its GL context; disposal runs in reverse, so they
        // go before it.
        using var window = RenderingWindow.Open(screen);
        using var scene = new SceneShader();
        using var edges = new EdgeSmoothing();
        Assert.True(scene.IsValid, "a scene program did not compile or link (raylib's log names it)");
        Assert.True(edges.IsValid, "the edge-smoothing pass did not compile or link");
    }

    [Fact]
    public void EverySource_IsBuiltIntoTheProgram()
    {
        foreach (var name in ShaderSources.Names) Assert.NotNull(typeof(ShaderSources).Assembly.GetManifestResourceStream("Shaders/" + name));
        Assert.Contains("// SHADING", ShaderSources.SceneVertex);
        Assert.Contains("// SHADING", ShaderSources.SceneFragment);
    }
}
