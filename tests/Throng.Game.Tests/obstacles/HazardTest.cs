using System.Numerics;
using Characters;
using Characters.Animation;
using Characters.Base;
using Characters.Handler;
using Events;
using Obstacles;
using Throng.Engine.Content;
using Throng.Engine.Core;
using Throng.Engine.Physics;
using Throng.Engine.Rendering;
using Throng.Game.Tests.Support;

namespace Throng.Game.Tests.Obstacles;

/// <summary>
/// Crowds on a ground with the shipped physics layers, whose fighters are built like the shipped
/// ones: the body on the tagged model, the shrink at the end of a fall clip, the fighter's physics
/// handling on its root, a splash to leave.
/// </summary>
public abstract class HazardTest : CrowdTest
{
    public const int ObstacleLayer = 15;

    private static readonly PhysicsSettings ShippedPhysics = LoadPhysics();

    protected HazardTest()
    {
        PhysicsWorld.Of(Runtime).Apply(ShippedPhysics);
        SplashTemplate = new SceneObject("SplashTemplate");
        SplashTemplate.SetActive(false);
        SplashTemplate.AddComponent<ParticleEffect>();
    }

    protected SceneObject SplashTemplate { get; }

    protected PhysicsWorld Physics => PhysicsWorld.Of(Runtime);

    /// <summary>A fighter template whose model carries its kinematic body, as the shipped fighters do.</summary>
    protected Character PhysicalFighter(CharacterType type)
    {
        var character = FighterTemplate(type);
        var root = character.SceneObject;
        // Outside a frame the root's body goes at once, before the model gets its own.
        Runtime.Destroy(root.GetComponent<Rigidbody>());
        var body = root.Find("Model")!.AddComponent<Rigidbody>();
        (body.isKinematic, body.useGravity, body.centerOfMass) = (true, false, new Vector3(0f, 0.5f, 0f));
        var shrink = root.Find("Model")!.AddComponent<AnimationEvents>();
        (shrink.duration, shrink.ease) = (0.25f, Throng.Engine.Tweening.Ease.InQuad);
        root.AddComponent<CharacterInteraction>();
        character.splashParticleSystem = SplashTemplate.GetComponent<ParticleEffect>();
        return character;
    }

    /// <summary>A crowd of such fighters, standing on their slots once the first frame has run.</summary>
    protected PlayerHandler HazardCrowd(string name, CharacterType type, int count, Vector3 at, float spacing = 0.6f)
    {
        var crowd = Crowd(name, type, count, at, spacing: spacing, template: PhysicalFighter(type));
        Runtime.AdvanceFrames(1);
        return crowd;
    }

    /// <summary>Counts the deaths that the crowd hears of.</summary>
    protected static Func<int> DeathCounter(PlayerHandler crowd)
    {
        int deaths = 0;
        crowd.GetComponent<CharacterEvents>()!.OnCharacterDeathAction += () => deaths++;
        return () => deaths;
    }

    protected static SceneObject Model(Character c) => c.SceneObject.Find("Model")!;

    protected static Rigidbody BodyOf(Character c) => Model(c).GetComponent<Rigidbody>()!;

    /// <summary>The splashes thrown so far under the splash parent (kept ones waiting for a death do not count).</summary>
    protected int Splashes(SceneObject splashParent)
    {
        int n = 0;
        foreach (var child in splashParent.Children)
            if (child.GetComponent<ParticleEffect>() is { IsPlaying: true }) n++;
        return n;
    }

    /// <summary>A loose physics body: an untagged solid box with a dynamic body and nothing of a fighter.</summary>
    protected Rigidbody LooseBody(Vector3 at, bool gravity = false)
    {
        var o = new SceneObject("Crate");
        o.Placement.Position = at;
        o.AddComponent<BoxCollider>().size = new Vector3(0.5f);
        var rb = o.AddComponent<Rigidbody>();
        rb.useGravity = gravity;
        return rb;
    }

    /// <summary>
    /// A hole at <paramref name="at"/>: an opening of 1.6 x 1.6 at floor level, its fall target 3 below,
    /// and the depth volume around the target with a body of its own (so the hole hears only its opening).
    /// </summary>
    protected HoleObstacle Hole(Vector3 at, float fallForce = 100f, bool withDepth = true)
    {
        var root = new SceneObject("Hole");
        root.SetActive(false);
        root.Placement.Position = at;
        var body = root.AddComponent<Rigidbody>();
        (body.isKinematic, body.useGravity) = (true, false);
        var opening = Child(root, "Opening");
        opening.Layer = ObstacleLayer;
        var box = opening.AddComponent<BoxCollider>();
        (box.isTrigger, box.center, box.size) = (true, new Vector3(0f, 0.25f, 0f), new Vector3(1.6f, 0.5f, 1.6f));
        var target = Child(root, "FallTarget");
        target.Placement.LocalPosition = new Vector3(0f, -3f, 0f);
        if (withDepth)
        {
            var depth = Child(root, "Depth");
            depth.Placement.LocalPosition = new Vector3(0f, -3f, 0f);
            var depthBox = depth.AddComponent<BoxCollider>();
            (depthBox.isTrigger, depthBox.size) = (true, new Vector3(2f, 1f, 2f));
            var depthBody = depth.AddComponent<Rigidbody>();
            (depthBody.isKinematic, depthBody.useGravity) = (true, false);
            depth.AddComponent<HoleObstacleDepth>();
        }
        var hole = root.AddComponent<HoleObstacle>();
        hole.model = opening.Placement;
        hole.fallTarget = target.Placement;
        hole.fallForce = fallForce;
        root.SetActive(true);
        return hole;
    }

    /// <summary>A trigger box of <paramref name="size"/> at <paramref name="at"/> carrying <typeparamref name="T"/>.</summary>
    protected T Volume<T>(Vector3 at, Vector3 size) where T : Component, new()
    {
        var o = new SceneObject(typeof(T).Name);
        o.SetActive(false);
        o.Placement.Position = at;
        var box = o.AddComponent<BoxCollider>();
        (box.isTrigger, box.size) = (true, size);
        var volume = o.AddComponent<T>();
        o.SetActive(true);
        return volume;
    }

    private static PhysicsSettings LoadPhysics()
    {
        var library = new ContentLibrary(FlowContent.Shipped(), new LayerTable(), GameAssembly.Assembly);
        return library.LoadAsset<PhysicsSettings>("Settings/Physics")
            ?? throw new InvalidOperationException("The shipped physics settings did not load.");
    }
}
