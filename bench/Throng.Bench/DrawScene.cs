using System.Numerics;
using Throng.Desktop.Hosting;
using Throng.Engine.Animation;
using Throng.Engine.Content;
using Throng.Engine.Core;
using Throng.Engine.Rendering;
using Throng.Engine.Scenes;

namespace Throng.Bench;

/// <summary>
/// A level-like scene for drawing: the shipped main scene's camera and lights and one shipped
/// environment scene, a walkable ground, the player's crowd running at enemy groups with their
/// detection rings, a patrol path, hazards, marks on the ground and an explosion, all with engine
/// components only. The fighters follow the figure contract: a root object with a model child
/// carrying an <see cref="Animator"/> and a <see cref="FigureRenderer"/>.
/// </summary>
internal sealed class DrawScene
{
    private static readonly Color Blue = Hex("#3C7DF0");
    private static readonly Color Red = Hex("#E8503A");
    private readonly Dictionary<string, AnimationControllerAsset> _controllers = new();
    private readonly GameRandom _random;

    private DrawScene(Runtime runtime)
    {
        Runtime = runtime;
        _random = runtime.Random;
    }

    public Runtime Runtime { get; }

    public Camera Camera { get; private set; } = null!;

    /// <summary>
    /// Builds the scene with <paramref name="fighters"/> fighters, about two fifths of them the
    /// player's; <paramref name="environment"/> names a shipped environment scene, or null for none.
    /// </summary>
    public static DrawScene Build(int fighters, string? environment, int seed = 7)
    {
        var runtime = new Runtime(seed);
        runtime.MakeCurrent(); // the benchmark's runtime, current on its thread until the next one is made
        var scene = new DrawScene(runtime);
        scene.LoadShipped(environment, fighters);
        scene.Fill(fighters);
        return scene;
    }

    private void LoadShipped(string? environment, int fighters)
    {
        var content = ContentFolder.FindDefault() ?? throw new InvalidOperationException("the shipped content folder was not found");
        new ContentLibrary(content, Runtime.Layers).Install(Runtime);
        var scenes = SceneManager.Of(Runtime);
        scenes.LoadScene("Main", LoadSceneMode.Additive);
        if (environment is not null) scenes.LoadScene(environment, LoadSceneMode.Additive);
        Runtime.AdvanceUntil(() => !scenes.IsBusy, 600);

        Camera = Camera.MainOf(Runtime) ?? new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // Where the crowd camera looks from: tilted down 36 degrees, the crowd in the lower half.
        Camera.fieldOfView = 50f;
        var target = new Vector3(0, 0, 8f);
        Camera.Placement.Rotation = EulerMath.FromEuler(36f, 0, 0);
        // Pulled back for big crowds, as the crowd camera does, so that every fighter is on screen.
        float distance = 24f * MathF.Max(1f, MathF.Sqrt(fighters / 300f) * 0.9f);
        Camera.Placement.Position = target - Camera.Placement.Forward * distance;
    }

    private void Fill(int fighters)
    {
        var level = new SceneObject("Level");
        Block(level, "Ground", new Vector3(0, -0.5f, 26), new Vector3(11, 1, 68), Hex("#9AA4AE")).SceneObject.AddComponent<GroundSurface>();
        Hazards(level);

        int player = Math.Max(1, fighters * 2 / 5);
        int rest = fighters - player;
        Crowd(level, "Player", new Vector3(0, 0, 1), player, Blue, "Run", facing: 0f);
        // Enemy groups: small ones to grow on, then the big one.
        int small = Math.Min(rest / 6, 12), middle = Math.Min(rest / 4, 40);
        Crowd(level, "Enemy A", new Vector3(-2.4f, 0, 10), small, Red, "Punch", facing: 180f);
        Crowd(level, "Enemy B", new Vector3(2.4f, 0, 15.5f), middle, Red, "Idle", facing: 200f);
        Crowd(level, "Enemy C", new Vector3(0, 0, 27), rest - small - middle, Red, "Dance", facing: 180f);

        // A few who met the hazards: knocked over, getting up, dropping into the hole.
        Loose(level, new Vector3(-1.2f, 0, 6.8f), Blue, "Fall", 0f);
        Loose(level, new Vector3(0.4f, 0, 7.6f), Blue, "GetUp", 40f).speed = 0.45f;
        Loose(level, new Vector3(3.1f, -0.4f, 7.1f), Blue, "FallHole", 0f);

        var path = new SceneObject("Patrol").AddComponent<LineRenderer>();
        path.SceneObject.SetParent(level, false);
        path.loop = true;
        path.width = 0.12f;
        path.Material.color = new Color(1, 1, 1, 0.75f);
        path.Material.unlit = true;
        foreach (var p in new[] { new Vector3(0.6f, 0, 13f), new Vector3(4.4f, 0, 13f), new Vector3(4.4f, 0, 18.5f), new Vector3(0.6f, 0, 18.5f) }) path.points.Add(p);
    }

    private void Hazards(SceneObject level)
    {
        var steel = Hex("#3C4650");
        var warning = Hex("#F2C230");
        // A wall with a warning stripe, a hole with its rim, a button and a bomb with its area.
        Block(level, "Wall", new Vector3(-3.5f, 0.6f, 5.5f), new Vector3(3, 1.2f, 0.6f), steel);
        for (int i = 0; i < 3; i++)
            Block(level, "Stripe", new Vector3(-4.5f + i, 1.21f, 5.5f), new Vector3(0.45f, 0.02f, 0.62f), warning);
        Flat(level, "Hole", new Vector3(3.3f, 0.01f, 7f), 2.2f, PrimitiveMesh.Disc, Hex("#14181E"));
        Flat(level, "Hole Rim", new Vector3(3.3f, 0.015f, 7f), 2.5f, PrimitiveMesh.Ring, Hex("#2A3038"));
        var button = Shape(level, "Button", PrimitiveMesh.Cylinder, new Vector3(-0.5f, 0.05f, 20f), new Vector3(1.1f, 0.05f, 1.1f), Hex("#E83A3A"));
        button.SceneObject.AddComponent<BlobShadow>().radius = 0.6f;
        Shape(level, "Bomb", PrimitiveMesh.Sphere, new Vector3(-3f, 0.55f, 22f), new Vector3(1.1f), Hex("#1E2024")).SceneObject.AddComponent<BlobShadow>().radius = 0.6f;
        Shape(level, "Bomb Light", PrimitiveMesh.Sphere, new Vector3(-3f, 1.15f, 22f), new Vector3(0.25f), Hex("#FF2A2A")).Material.unlit = true;
        Flat(level, "Bomb Area", new Vector3(-3f, 0.02f, 22f), 5f, PrimitiveMesh.Disc, new Color(1f, 0.15f, 0.1f, 0.22f)).Material.unlit = true;
        // A hammer hanging over the way, its shadow below.
        var head = Shape(level, "Hammer", PrimitiveMesh.Cylinder, new Vector3(1.5f, 2.2f, 4f), new Vector3(0.9f, 0.8f, 0.9f), steel);
        head.Placement.Rotation = EulerMath.FromEuler(0, 0, 90f);
        head.SceneObject.AddComponent<BlobShadow>().radius = 0.8f;
        Shape(level, "Hammer Band", PrimitiveMesh.Cylinder, new Vector3(1.5f, 2.2f, 4f), new Vector3(0.95f, 0.15f, 0.95f), warning).Placement.Rotation = EulerMath.FromEuler(0, 0, 90f);

        // A scorch mark with an explosion over it, and splashes where fighters fell.
        var scorch = Flat(level, "Scorch", new Vector3(2.6f, 0.02f, 22f), 3.2f, PrimitiveMesh.Quad, new Color(0.08f, 0.06f, 0.05f, 0.85f));
        scorch.SceneObject.AddComponent<GroundMark>().raggedness = 0.8f;
        for (int i = 0; i < 4; i++)
        {
            var splash = Flat(level, "Splash", new Vector3(-1.5f + i * 1.3f, 0.02f, 5f + (i % 2) * 1.5f), 0.9f, PrimitiveMesh.Disc, (i % 2 == 0 ? Blue : Red).WithAlpha(0.7f));
            var mark = splash.SceneObject.AddComponent<GroundMark>();
            mark.raggedness = 1f;
            mark.softness = 0.25f;
        }
    }

    /// <summary>Puts the camera low behind the player's crowd, looking toward the horizon.</summary>
    public void LookFromLowDown()
    {
        Camera.Placement.Rotation = EulerMath.FromEuler(9f, 0, 0);
        Camera.Placement.Position = new Vector3(0, 4.5f, -7f);
    }

    /// <summary>Sets off an explosion over the scorch mark; its burst shows for about a second.</summary>
    public void Explode()
    {
        var o = new SceneObject("Explosion");
        o.Placement.Position = new Vector3(2.6f, 0.4f, 22f);
        var fx = o.AddComponent<ParticleEffect>();
        fx.count = 60;
        fx.speed = 6f;
        fx.spread = 70f;
        fx.gravity = 6f;
        fx.lifetime = 1.1f;
        fx.radius = 0.4f;
        fx.startColor = Hex("#FFD25A");
        fx.endColor = Hex("#E8503A").WithAlpha(0f);
        fx.startSize = 0.6f;
        fx.endSize = 0.2f;
    }

    private void Crowd(SceneObject level, string name, Vector3 centre, int count, Color color, string clip, float facing)
    {
        if (count <= 0) return;
        var root = new SceneObject(name);
        root.SetParent(level, false);
        const float spacing = 0.7f;
        int rings = 0;
        for (int i = 0; i < count; i++)
        {
            var at = centre + Hex(i, spacing, out int ring);
            rings = Math.Max(rings, ring);
            var fighter = new SceneObject(name + " Fighter");
            fighter.SetParent(root, false);
            fighter.Placement.Position = at + new Vector3(_random.Range(-0.08f, 0.08f), 0, _random.Range(-0.08f, 0.08f));
            fighter.Placement.Rotation = EulerMath.FromEuler(0, facing + _random.Range(-12f, 12f), 0);
            var model = new SceneObject("Model");
            model.SetParent(fighter, false);
            var animator = model.AddComponent<Animator>();
            animator.speed = _random.Range(0.85f, 1.15f);
            animator.Controller = Controller(clip);
            model.AddComponent<FigureRenderer>().Material.color = color;
        }
        // The detection ring: a soft disc of the side's colour around the crowd.
        float radius = (rings + 1.6f) * spacing;
        var disc = Flat(root, "Detection Ring", new Vector3(centre.X, 0.01f, centre.Z), radius * 2f, PrimitiveMesh.Disc, color.WithAlpha(0.3f));
        disc.Material.unlit = true;
    }

    private Animator Loose(SceneObject level, Vector3 at, Color color, string clip, float facing)
    {
        var fighter = new SceneObject("Fighter");
        fighter.SetParent(level, false);
        fighter.Placement.Position = at;
        fighter.Placement.Rotation = EulerMath.FromEuler(0, facing, 0);
        var model = new SceneObject("Model");
        model.SetParent(fighter, false);
        var animator = model.AddComponent<Animator>();
        animator.Controller = Controller(clip);
        model.AddComponent<FigureRenderer>().Material.color = color;
        return animator;
    }

    // Slot i of a hexagonal formation: the centre, then ring after ring of 6k slots.
    private static Vector3 Hex(int i, float spacing, out int ring)
    {
        ring = 0;
        if (i == 0) return Vector3.Zero;
        int k = 1, first = 1;
        while (i >= first + 6 * k) { first += 6 * k; k++; }
        ring = k;
        int along = i - first, side = along / k, step = along % k;
        float a0 = MathF.PI / 3f * side, a1 = MathF.PI / 3f * (side + 1);
        var c0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * k;
        var c1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * k;
        return Vector3.Lerp(c0, c1, (float)step / k) * spacing;
    }

    private AnimationControllerAsset Controller(string clip)
    {
        if (_controllers.TryGetValue(clip, out var c)) return c;
        c = new AnimationControllerAsset { Name = clip };
        bool once = clip is "Fall" or "GetUp" or "FallHole";
        c.State(clip, length: clip == "Run" ? 0.6f : clip == "Punch" ? 0.7f : once ? 1.2f : 1.6f, loop: !once);
        c.entryState = clip;
        _controllers[clip] = c;
        return c;
    }

    private static MeshRenderer Block(SceneObject parent, string name, Vector3 position, Vector3 scale, Color color) =>
        Shape(parent, name, PrimitiveMesh.Cube, position, scale, color);

    private static MeshRenderer Flat(SceneObject parent, string name, Vector3 position, float size, PrimitiveMesh mesh, Color color)
    {
        var r = Shape(parent, name, mesh, position, new Vector3(size, size, 1f), color);
        // Discs and quads face -Z: turned down onto the ground they face up.
        r.Placement.Rotation = EulerMath.FromEuler(90f, 0, 0);
        return r;
    }

    private static MeshRenderer Shape(SceneObject parent, string name, PrimitiveMesh mesh, Vector3 position, Vector3 scale, Color color)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, false);
        o.Placement.Position = position;
        o.Placement.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.Material.color = color;
        return r;
    }

    private static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;
}
