/*
 * Builds the world the game scenarios measure and counts the objects in it. NewRuntime comes
 * first: it makes a runtime current on the thread and installs the content from which Ground and
 * Crowd load their prefabs. Wall takes no runtime and relies on the current one. The content
 * folder is found from the source tree, so the benchmark has to run from somewhere inside it.
 */
using System.Numerics;
using Characters.Handler;
using Throng.Engine.Animation;
using Throng.Engine.Content;
using Throng.Engine.Core;
using Throng.Engine.Navigation;
using Throng.Engine.Physics;
using Throng.Game;

namespace Throng.Bench;

/// <summary>What the game scenarios share: a runtime over the shipped content, ground, crowds.</summary>
internal static class GameBench
{
    public const float FrameTime = 1f / 60f;

    public static Runtime NewRuntime(out ContentLibrary library)
    {
        // The fixed seed gives runs the same random sequence, and the log level drops entries
        // below warnings.
        var runtime = new Runtime(1, new Logger { MinimumLevel = LogLevel.Warning });
        runtime.MakeCurrent(); // the benchmark's runtime, current on its thread until the next one is made
        AnimationWorld.Of(runtime).RegisterBehaviourAssembly(GameAssembly.Assembly);
        library = new ContentLibrary(ContentFolder(), runtime.Layers, GameAssembly.Assembly).Install(runtime);
        // The settings asset comes from the library, so this has to follow the install.
        PhysicsWorld.Of(runtime).Apply(library.LoadAsset<PhysicsSettings>("Settings/Physics")!);
        return runtime;
    }

    public static SceneObject Ground(Runtime runtime, Vector3 top, float x, float z)
    {
        var ground = runtime.Instantiate(Resources.Load(runtime, "Prefabs/Ground")!);
        ground.Placement.Position = top;
        ground.Placement.LocalScale = new Vector3(x, 1, z);
        return ground;
    }

    /// <summary>
    /// Adds only a navigation carver, x by z on the ground plane, with no mesh or collider.
    /// </summary>
    public static void Wall(Vector3 centre, float x, float z)
    {
        var o = new SceneObject("Wall");
        o.Placement.Position = centre;
        o.AddComponent<NavCarver>().size = new Vector2(x, z);
    }

    public static PlayerHandler Crowd(Runtime runtime, string path, int count, Vector3 at, SceneObject? parent)
    {
        var template = Resources.Load(runtime, path)!;
        // Set on the template before instantiating, so the copy starts with this count; each call
        // overwrites the last one's value.
        template.GetComponent<PlayerHandler>()!.initialPlayerCount = count;
        var crowd = runtime.Instantiate(template, at, Quaternion.Identity, parent);
        return crowd.GetComponent<PlayerHandler>()!;
    }

    public static string RepoRoot()
    {
        // Parent is null at the drive root, which ends the search.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Throng.sln"))) return dir.FullName;
        throw new InvalidOperationException("The source tree (Throng.sln) was not found above the benchmark.");
    }

    public static string ContentFolder() => Path.Combine(RepoRoot(), "content");

    /// <summary>Scene objects in the loaded scenes, below their roots included.</summary>
    public static int LiveObjects(Runtime runtime)
    {
        int n = 0;
        foreach (var scene in runtime.LoadedScenes)
            foreach (var root in scene.RootObjects) n += Count(root);
        return n;
    }

    /// <summary>
    /// Counts the object itself plus its descendants: a root with two childless children gives 3.
    /// </summary>
    private static int Count(SceneObject o)
    {
        int n = 1;
        foreach (var c in o.Children) n += Count(c);
        return n;
    }
}
