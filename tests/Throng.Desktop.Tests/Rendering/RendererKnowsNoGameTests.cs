/*
 * Walks the types of the program's rendering namespace, asks TypeReferences what each one names,
 * and fails with the full list when something belongs to the game's assembly.
 */
using Throng.Engine.Tests.Architecture;

namespace Throng.Desktop.Tests.Rendering;

/// <summary>The window's renderer draws engine data only: what the game wants drawn reaches it through engine types.</summary>
public sealed class RendererKnowsNoGameTests
{
    [Fact]
    public void NoRenderingTypeOfTheProgram_NamesAGameType()
    {
        // DebugOverlay and PositionHandler serve only to find their assemblies; another type of
        // the same assembly would do as well.
        var program = typeof(Throng.Desktop.Rendering.DebugOverlay).Assembly;
        var game = typeof(Characters.Handler.PositionHandler).Assembly;
        var named = new List<string>();
        foreach (var type in program.GetTypes())
        {
            if (type.Namespace != "Throng.Desktop.Rendering") continue;
            foreach (var (used, where) in TypeReferences.Of(type))
                if (used.Assembly == game) named.Add($"{type.FullName}.{where} names {used.FullName}");
        }
        Assert.True(named.Count == 0, "The renderer names game types:\n" + string.Join("\n", named));
    }
}
