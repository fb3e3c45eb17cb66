/*
 * Exercises buttons, bombs and decals built from the shipped prefabs, from the press through the
 * blast to what it leaves behind. Button and Bomb place instances, Wire links the two through a
 * designer call, and Effects gathers the explosions a bomb has spawned. The tests set off the
 * items by Use or by a body that runs into a button, then advance the runtime, since throws, fades
 * and deaths play out over simulated time.
 */
using System.Numerics;
using Characters;
using Items;
using Throng.Engine.Content;
using Throng.Engine.Core;
using Throng.Engine.Physics;
using Throng.Engine.Rendering;
using Throng.Game.Tests.Obstacles;
using Throng.Game.Tests.Support;
using VisualEffects;

namespace Throng.Game.Tests.Items;

public sealed class ItemTests : HazardTest
{
    private readonly ContentLibrary _content;

    public ItemTests() => _content = new ContentLibrary(FlowContent.Shipped(), Runtime.Layers, GameAssembly.Assembly);

    private ItemButton Button(Vector3 at) => Runtime.Instantiate(_content.LoadTemplate("Prefabs/Items/Button")!, null)
        .Also(o => o.Placement.Position = at).GetComponent<ItemButton>()!;

    private ItemExplosive Bomb(Vector3 at) => Runtime.Instantiate(_content.LoadTemplate("Prefabs/Items/Bomb")!, null)
        .Also(o => o.Placement.Position = at).GetComponent<ItemExplosive>()!;

    /// <summary>
    /// The call holds a target object plus the names of a component and a method; nameof keeps
    /// those names in step when the class or method is renamed.
    /// </summary>
    private static void Wire(ItemButton button, ItemExplosive bomb) =>
        button.onActivate.calls.Add(new DesignerCall { target = bomb.SceneObject, component = nameof(ItemExplosive), method = nameof(ItemExplosive.Use) });

    /// <summary>
    /// Inactive objects are included, so an effect that has already been switched off would still
    /// be counted.
    /// </summary>
    private static List<ExplodeEffect> Effects(ItemExplosive bomb) => bomb.SceneObject.GetComponentsInChildren<ExplodeEffect>(includeInactive: true);

    public static TheoryData<string> Pressers => new() { "player", "enemy", "crate" };

    [Theory]
    [MemberData(nameof(Pressers))]
    public void TheFirstBodyOnAButton_PressesIt_AndLaterOnesDoNothing(string presser)
    {
        Ground();
        var button = Button(new Vector3(0f, 0f, 3f));
        int raised = 0;
        button.onActivate.AddListener(() => raised++);
        if (presser == "crate")
        {
            // Loose bodies have no gravity by default, so the crate glides level; at 4 units per
            // second it needs about 0.75 s for the 3 units to the button.
            LooseBody(new Vector3(0f, 0.25f, 0f)).Velocity = new Vector3(0f, 0f, 4f);
        }
        else
        {
            var crowd = HazardCrowd("Crowd", presser == "player" ? CharacterType.Player : CharacterType.Enemy, 2, Vector3.Zero, spacing: 3f);
            var f = crowd.Spawner!.Players[0];
            // The goal at z = 5 lies beyond the button at z = 3, so the fighter's way leads over
            // it.
            f.SetNavmeshPos(new Vector3(0f, 0f, 5f));
        }
        Assert.True(Runtime.AdvanceUntil(() => raised > 0, maxFrames: 300));
        Runtime.AdvanceSeconds(0.6f);
        var model = button.model!;
        Assert.Equal(0f, model.LocalPosition.Y, 1e-4f);
        Assert.Equal(button.activatedColor, model.SceneObject.GetComponent<MeshRenderer>()!.Color);

        // This body starts 1.5 units short of the button and gets there in about half a second, so
        // the full second that follows is long enough to show a second press.
        LooseBody(new Vector3(0f, 0.25f, 1.5f)).Velocity = new Vector3(0f, 0f, 3f);
        Runtime.AdvanceSeconds(1f);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void ABombWiredToTwoButtons_ExplodesOnce()
    {
        Ground();
        var bomb = Bomb(new Vector3(6f, 0f, 6f));
        var crate = LooseBody(new Vector3(6f, 0.5f, 6.5f));
        var a = Button(new Vector3(0f, 0f, 0f));
        var b = Button(new Vector3(3f, 0f, 0f));
        Wire(a, bomb);
        Wire(b, bomb);
        // The same bomb and crate once more, set off by one button only.
        var single = Bomb(new Vector3(-6f, 0f, 6f));
        var control = LooseBody(new Vector3(-6f, 0.5f, 6.5f));
        var c = Button(new Vector3(-3f, 0f, 0f));
        Wire(c, single);

        a.Use();
        b.Use();
        c.Use();
        Runtime.AdvanceFrames(2);
        Assert.True(bomb.IsTriggered);
        Assert.Single(Effects(bomb));
        Assert.True(crate.Velocity.Y > 1f);
        // Crate and control lie at the same offset from their bombs, so one blast each gives equal
        // velocities; a second explosion of the twice-wired bomb would make them differ.
        Assert.Equal(control.Velocity, crate.Velocity);
    }

    [Fact]
    public void ABombWithNothingInRange_HidesItsModel_FadesItsArea_AndSpawnsItsEffectAndDecal()
    {
        Ground();
        var bomb = Bomb(new Vector3(1f, 0f, 2f));
        var area = bomb.areaIndicator!;
        // Taken before Use, because the area grows by 0.5 on each axis while it fades.
        var startScale = area.LocalScale;
        bomb.Use();

        Assert.False(bomb.model!.ActiveSelf);
        var effect = Assert.Single(Effects(bomb));
        Assert.Same(bomb.SceneObject, effect.SceneObject.Parent);
        Assert.Equal(bomb.model.Placement.LocalPosition + bomb.effectOffset, effect.Placement.LocalPosition);
        Assert.Equal(new Vector3(1.5f), effect.Placement.LocalScale);
        // Long enough for the area's fade and for the decal, which is full grown 0.25 + 0.12 =
        // 0.37 s after the effect, at a scale of 1.5 x 2 = 3.
        Runtime.AdvanceSeconds(0.55f);
        Assert.Equal(startScale + new Vector3(0.5f), area.LocalScale);
        Assert.Equal(0f, area.SceneObject.GetComponent<MeshRenderer>()!.Color.A);

        // The decal: dropped 0.25 s after the effect, grown to the effect's scale times two in 0.12 s.
        var decal = Assert.Single(bomb.SceneObject.GetComponentsInChildren<Decal>(includeInactive: true));
        Assert.Same(bomb.SceneObject, decal.SceneObject.Parent);
        Assert.True(Vector3.Distance(new Vector3(1f, 0.04f, 2f), decal.Placement.Position) < 1e-4f);
        Assert.Equal(new Vector3(3f), decal.Placement.LocalScale);
    }

    [Fact]
    public void AnEffectWithNoGroundBelow_DropsNoDecal()
    {
        // No Ground call comes first, so there is nothing below for a decal to land on; the one
        // second waited is well past the 0.25 s at which it would drop.
        var bomb = Bomb(new Vector3(0f, 0f, 0f));
        bomb.Use();
        Runtime.AdvanceSeconds(1f);
        Assert.Single(Effects(bomb));
        Assert.Empty(bomb.SceneObject.GetComponentsInChildren<Decal>(includeInactive: true));
    }

    [Fact]
    public void ABlast_ThrowsAndLaterKillsTheFightersInRange_AndJustPushesALooseBody()
    {
        Ground();
        var splashParent = SplashParent();
        var crowd = HazardCrowd("Crowd", CharacterType.Enemy, 3, Vector3.Zero, spacing: 1f);
        var far = HazardCrowd("Far", CharacterType.Enemy, 1, new Vector3(0f, 0f, 8f));
        var deaths = DeathCounter(crowd);
        var crate = LooseBody(new Vector3(1f, 0.25f, -1f));
        var bomb = Bomb(new Vector3(0f, 0f, -1.5f));
        double start = Runtime.Time.Time;
        bomb.Use();

        // The fighters' bodies turn dynamic within Use itself, so this holds before a frame has
        // run, while the crate's velocity is read one frame later.
        Assert.All(crowd.Spawner!.Players, c => Assert.True(BodyOf(c).IsDynamic));
        // This fighter stands at z = 8 and the bomb at z = -1.5, so 9.5 units lie between them and
        // its body stays kinematic.
        Assert.True(BodyOf(far.Spawner!.Players[0]).isKinematic);
        Runtime.AdvanceFrames(1);
        Assert.True(crate.Velocity.Y > 1f);
        Assert.True(Runtime.AdvanceUntil(() => deaths() == 3, maxFrames: 120));
        Assert.InRange(Runtime.Time.Time - start, 1.2, 1.25);
        Assert.Equal(3, Splashes(splashParent));
        Assert.Equal(1, far.Spawner.ActivePlayers.Count);
        Assert.True(crate.SceneObject.ActiveSelf);
        Assert.Empty(Journal.Logs("error"));
    }

    [Fact]
    public void ADecalWithTheDefaults_IsGoneBetweenOneAndAQuarterAndOneAndAHalfSecondsAfterItsFirstFrame()
    {
        var template = _content.LoadTemplate("Prefabs/Effects/Decal")!;
        var decals = Enumerable.Range(0, 12).Select(_ => Runtime.Instantiate(template, null)).ToList();
        Runtime.AdvanceFrames(1);
        double first = Runtime.Time.Time;
        // Zero means still showing. Each decal's time is written once, and one that never goes
        // keeps its zero and fails the range check below.
        var gone = new double[decals.Count];
        // Runs a little past the latest time allowed, about 1.52 s, so that a late decal is
        // recorded with its real time.
        while (Runtime.Time.Time - first < 1.6)
        {
            Runtime.AdvanceFrames(1);
            for (int i = 0; i < decals.Count; i++)
                if (gone[i] == 0 && !decals[i].ActiveSelf)
                {
                    gone[i] = Runtime.Time.Time - first;
                    Assert.Equal(0f, decals[i].GetComponent<MeshRenderer>()!.Color.A, 1e-4f);
                }
        }
        // The extra sixtieth of a second is one frame: a decal's end is only noticed once the
        // frame in which it falls has run.
        Assert.All(gone, t => Assert.InRange(t, 1.25, 1.5 + 1.0 / 60));
        Assert.True(gone.Max() - gone.Min() > 0.05, "the lifetimes are drawn at random");
    }

    [Theory]
    [InlineData(1f, 3f)]
    [InlineData(2.5f, 7.5f)]
    [InlineData(2f, 3f)]
    public void ABombsDiscAndDashedRing_CoverExactlyItsBlastsReach_AtAnyScale(float scale, float radius)
    {
        var bomb = Bomb(Vector3.Zero);
        bomb.Placement.LocalScale = new Vector3(scale);
        bomb.explosionRadius = radius;
        // Scale and radius are changed after the bomb is made, so a frame has to run before its
        // markings are measured.
        Runtime.AdvanceFrames(1);

        var area = bomb.areaIndicator!;
        // The disc's local scale is a diameter, so its world size is halved. Under a parent scale
        // of 2.5, a radius of 7.5 needs a local scale of 6, as 6 x 2.5 / 2 = 7.5.
        Assert.Equal(radius, area.LocalScale.X * area.SceneObject.Parent!.Placement.LossyScale.X / 2f, 3);
        var ring = bomb.model!.FindDescendant("Warning")!;
        // DashRingRadius is the ring's radius at scale 1, so multiplying it by the world scale
        // gives the reach that the ring shows.
        Assert.Equal(radius, ItemExplosive.DashRingRadius * ring.Placement.LossyScale.X, 3);
    }

    [Fact]
    public void AButtonAndTheBombsItSetsOff_ShareAColourAndLetter_AndADashedLineThatGoesWhenItIsPressed()
    {
        Ground();
        var first = Button(new Vector3(-4f, 0f, 0f));
        var second = Button(new Vector3(4f, 0f, 0f));
        var a1 = Bomb(new Vector3(-4f, 0f, 10f));
        var a2 = Bomb(new Vector3(0f, 0f, 12f));
        var b = Bomb(new Vector3(6f, 0f, 10f));
        Wire(first, a1);
        Wire(first, a2);
        Wire(second, b);
        Runtime.AdvanceFrames(2);

        global::UI.Markers.EdgeMarker Marker(Component c) => c.GetComponent<global::UI.Markers.EdgeMarker>()!;
        // Letters go by button: the first and both its bombs share A, the second and its single
        // bomb share B.
        Assert.Equal(["A", "A", "A", "B", "B"], new Component[] { first, a1, a2, second, b }.Select(c => Marker(c).symbol));
        Assert.Equal(Marker(first).color, Marker(a2).color);
        Assert.NotEqual(Marker(first).color, Marker(second).color);
        Assert.Equal(Marker(first).color, a1.model!.FindDescendant("Band")!.GetComponent<MeshRenderer>()!.Color);
        int Dashes(ItemButton button) => button.SceneObject.GetComponentsInChildren<LineRenderer>().Count;
        // The first button's lines run to two bombs, about 10 and 12.6 units away, the second's to
        // one about 10.2 away, so the first needs more dashes.
        Assert.True(Dashes(first) > Dashes(second) && Dashes(second) > 0);

        first.Use();
        Runtime.AdvanceFrames(2);
        // Only the pressed button loses its line; the other one's dashes must remain.
        Assert.Equal(0, Dashes(first));
        Assert.True(Dashes(second) > 0);
    }
}

internal static class SceneObjectSetup
{
    /// <summary>
    /// Hands back the same object after the setup has run, so Button and Bomb can place an instance
    /// in the middle of a single expression.
    /// </summary>
    public static SceneObject Also(this SceneObject o, Action<SceneObject> setup)
    {
        setup(o);
        return o;
    }
}
