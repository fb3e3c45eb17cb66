using System.Numerics;
using Characters;
using Characters.Animation;
using Characters.Base;
using Characters.Battle;
using Characters.Handler;
using Events;
using Settings;
using Throng.Engine.Animation;
using Throng.Engine.Content;
using Throng.Engine.Core;
using Throng.Engine.Navigation;
using Throng.Engine.Physics;
using Throng.Engine.Rendering;
using Throng.Engine.UI;
using Throng.Game.Tests.Support;
using UI.Utilities;

namespace Throng.Game.Tests.Support;

/// <summary>
/// Crowds built in code on a flat walkable ground: fighters like the shipped ones (agent, kinematic
/// body, tagged model with the fighters' controller, kill and attack zones), crowd roots with their
/// handler, events, fight controller, slot table, spawner and detection ring.
/// </summary>
public abstract class CrowdTest : GameTest
{
    public const int GroundLayer = 8, PlayerBodyLayer = 9, EnemyBodyLayer = 10, KillZoneLayer = 11, AttackZoneLayer = 12, DetectorLayer = 13, EnemyKillZoneLayer = 14;

    private static readonly AnimationControllerAsset Controller = LoadController();

    protected CrowdTest()
    {
        AnimationWorld.Of(Runtime).RegisterBehaviourAssembly(GameAssembly.Assembly);
        var layers = Runtime.Layers;
        layers.SetName(GroundLayer, "Ground");
        layers.SetName(PlayerBodyLayer, "PlayerBody");
        layers.SetName(EnemyBodyLayer, "EnemyBody");
        layers.SetName(KillZoneLayer, "KillZone");
        layers.SetName(AttackZoneLayer, "AttackZone");
        layers.SetName(DetectorLayer, "Detector");
        layers.SetName(EnemyKillZoneLayer, "EnemyKillZone");
        PlayerSettings = Settings(CharacterType.Player);
        EnemySettings = Settings(CharacterType.Enemy);
    }

    protected CharacterSettings PlayerSettings { get; }

    protected CharacterSettings EnemySettings { get; }

    /// <summary>A flat walkable block, its top at y = 0, of <paramref name="size"/> x <paramref name="size"/> around the origin.</summary>
    protected SceneObject Ground(float size = 60f)
    {
        var ground = new SceneObject("Ground") { Layer = GroundLayer };
        ground.Placement.LocalScale = new Vector3(size, 1f, size);
        var box = ground.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<NavSurfaceSource>();
        return ground;
    }

    /// <summary>The object named "SplashParent" that fighters put their splashes under.</summary>
    protected SceneObject SplashParent() => new(PlayerHandler.SplashParentName);

    /// <summary>An inactive fighter object that spawners copy.</summary>
    protected Character FighterTemplate(CharacterType type)
    {
        bool player = type == CharacterType.Player;
        var root = new SceneObject(player ? "PlayerCharacter" : "EnemyCharacter");
        root.SetActive(false);
        var model = Child(root, "Model");
        model.Tag = player ? "Player" : "Enemy";
        model.Layer = player ? PlayerBodyLayer : EnemyBodyLayer;
        var body = model.AddComponent<CapsuleCollider>();
        (body.isTrigger, body.center, body.radius, body.height) = (true, new Vector3(0, 0.5f, 0), 0.22f, 0.9f);
        model.AddComponent<Animator>().Controller = Controller;
        model.AddComponent<AnimationHandler>();
        var kill = Child(root, "KillZone");
        kill.Layer = player ? KillZoneLayer : EnemyKillZoneLayer;
        var killShape = kill.AddComponent<SphereCollider>();
        (killShape.isTrigger, killShape.center, killShape.radius) = (true, new Vector3(0, 0.5f, 0), 0.25f);
        var attack = Child(root, "AttackZone");
        var attackShape = attack.AddComponent<SphereCollider>();
        (attackShape.isTrigger, attackShape.center, attackShape.radius) = (true, new Vector3(0, 0.5f, 0), 0.45f);

        var character = root.AddComponent<Character>();
        character.settings = player ? PlayerSettings : EnemySettings;
        var agent = root.AddComponent<NavAgent>();
        (agent.speed, agent.acceleration, agent.angularSpeed, agent.stoppingDistance, agent.radius) = (7f, 40f, 900f, 0.05f, 0.2f);
        agent.Enabled = false;
        var rb = root.AddComponent<Rigidbody>();
        (rb.isKinematic, rb.useGravity) = (true, false);
        kill.AddComponent<KillZone>();
        attack.AddComponent<AttackZone>();
        return character;
    }

    /// <summary>
    /// A crowd root at <paramref name="at"/> (in its parent's space) with <paramref name="count"/> fighters to spawn on its first
    /// frame, under <paramref name="parent"/> if given (an enemy group under its <see cref="EnemyParent"/>).
    /// It is built as an inactive prototype and copied, so that, as with content, every field is set
    /// before the copy's creation steps run in hierarchy order.
    /// </summary>
    protected PlayerHandler Crowd(string name, CharacterType type, int count, Vector3 at, SceneObject? parent = null,
        float spacing = 0.6f, int maxCap = 1000, Character? template = null, Action<SceneObject>? extra = null)
    {
        var proto = new SceneObject(name);
        proto.SetActive(false);
        proto.Placement.LocalPosition = at;
        var positions = Child(proto, "Positions").AddComponent<PositionHandler>();
        positions.maxCap = maxCap;
        positions.spacing = spacing;
        Child(proto, "Spawner").AddComponent<PlayerSpawner>().playerModelTemplate = template ?? FighterTemplate(type);
        var follower = Child(proto, "Follower");
        var detector = Child(follower, "Detector");
        detector.Tag = PlayerDetector.DetectorTag;
        detector.Layer = DetectorLayer;
        var ring = detector.AddComponent<SphereCollider>();
        (ring.isTrigger, ring.radius) = (true, 1f);
        var ringBody = detector.AddComponent<Rigidbody>();
        (ringBody.isKinematic, ringBody.useGravity) = (true, false);
        Child(detector, "Ring").AddComponent<MeshRenderer>().material = new Material { color = new Color(0.2f, 0.5f, 1f, 0.3f) };
        detector.AddComponent<PlayerDetector>();
        proto.AddComponent<CharacterEvents>();
        var handler = proto.AddComponent<PlayerHandler>();
        handler.initialPlayerCount = count;
        handler.UIParent = follower;
        handler.textPopUpTemplate = PopUpTemplate();
        proto.AddComponent<Combat>().type = type;
        extra?.Invoke(proto);

        var root = Runtime.Instantiate(proto, parent, keepWorldPlacement: false);
        Runtime.DestroyNow(proto);
        root.SetActive(true);
        return root.GetComponent<PlayerHandler>()!;
    }

    /// <summary>The gain text's template: a world text with its popup (kept active; only copies are started).</summary>
    protected TextPopUp PopUpTemplate()
    {
        if (_popUp is not null) return _popUp;
        var o = new SceneObject("TextPopUp");
        o.AddComponent<WorldText>();
        return _popUp = o.AddComponent<TextPopUp>();
    }

    private TextPopUp? _popUp;

    /// <summary>The gain texts shown over a crowd so far.</summary>
    protected static List<string> GainTexts(PlayerHandler crowd) =>
        crowd.UIParent!.GetComponentsInChildren<TextPopUp>(includeInactive: true).Select(p => p.GetComponent<UiText>()!.text).ToList();

    /// <summary>The level's enemy groups' parent.</summary>
    protected EnemyParent Enemies() => new SceneObject("Enemies").AddComponent<EnemyParent>();

    protected static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.SetParent(parent, keepWorldPlacement: false);
        return child;
    }

    protected static List<Character> Alive(PlayerHandler crowd) => crowd.Spawner!.ActivePlayers.ToList();

    protected static CharacterSettings Settings(CharacterType type)
    {
        var s = new CharacterSettings { type = type };
        return s;
    }

    private static AnimationControllerAsset LoadController()
    {
        var library = new ContentLibrary(FlowContent.Shipped(), new LayerTable(), GameAssembly.Assembly);
        return library.LoadAsset<AnimationControllerAsset>("Animation/Fighter")
            ?? throw new InvalidOperationException("The shipped fighter controller did not load.");
    }
}
