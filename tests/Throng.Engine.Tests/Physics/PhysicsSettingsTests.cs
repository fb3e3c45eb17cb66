/*
 * Checks how `PhysicsWorld.Apply` turns a settings asset into layer names and a collision matrix.
 * One test applies a good asset, reads the result back and lets a physics step confirm it; the
 * other applies an asset with bad entries and reads the warnings from a log sink. Pairs are given
 * by layer name, so they rely on the names in the same asset.
 */
using System.Numerics;
using Throng.Engine.Logging;
using Throng.Engine.Physics;
using static Throng.Engine.Tests.Physics.PhysicsFixture;
using Throng.Engine.Core;

namespace Throng.Engine.Tests.Physics;

[Collection("TriggerLog")]
public sealed class PhysicsSettingsTests
{
    /// <summary>
    /// The log lines are shared by the tests that use `TriggerLog`, and xUnit constructs the class
    /// anew for each test, so every test starts with an empty log.
    /// </summary>
    public PhysicsSettingsTests() => TriggerLog.Lines.Clear();

    [Fact]
    public void Apply_NamesTheLayers_AndSetsTheMatrix()
    {
        var rt = NewRuntime();
        var world = PhysicsWorld.Of(rt);
        world.IgnoreLayerCollision(1, 2); // an earlier matrix is replaced, not added to
        var settings = new PhysicsSettings
        {
            Name = "Settings/Physics",
            layers = [new() { index = 8, name = "AttackZone" }, new() { index = 9, name = "Obstacle" }, new() { index = 10, name = "Ground" }],
            nonCollidingPairs = [new() { first = "AttackZone", second = "Ground" }, new() { first = "Obstacle", second = "Obstacle" }],
        };

        world.Apply(settings);

        Assert.Equal(8, LayerMask.Of(rt).NameToLayer("AttackZone"));
        Assert.Equal("Ground", rt.Layers[10]);
        Assert.False(world.LayersCollide(8, 10));
        // One entry blocks the pair in both orders.
        Assert.False(world.LayersCollide(10, 8));
        Assert.False(world.LayersCollide(9, 9));
        Assert.True(world.LayersCollide(8, 9));
        Assert.True(world.LayersCollide(1, 2));

        // The matrix decides pairing: an attack zone over the ground reports nothing.
        var zone = Object("zone", Vector3.Zero, layer: 8);
        zone.Body(kinematic: true);
        zone.Sphere(0.5f, trigger: true);
        zone.AddComponent<TriggerLog>();
        Ground(layer: 10);
        rt.AdvanceFrames(2);
        Assert.Empty(TriggerLog.Lines);
    }

    [Fact]
    public void Apply_SkipsBadEntries_WithAWarningThatNamesTheAssetAndTheEntry()
    {
        var sink = new MemoryLogSink();
        var rt = NewRuntime(sink);
        var settings = new PhysicsSettings
        {
            Name = "content/Settings/Physics.asset.json",
            layers = [new() { index = 40, name = "Far" }, new() { index = 8, name = "AttackZone" }],
            nonCollidingPairs = [new() { first = "AttackZone", second = "Nope" }],
        };

        PhysicsWorld.Of(rt).Apply(settings);

        // The bad entry comes first in the list, so this shows that loading goes on after it.
        Assert.Equal(8, rt.Layers.NameToLayer("AttackZone"));
        var warnings = sink.Lines(LogLevel.Warning).ToList();
        Assert.Contains(warnings, l => l.Contains("content/Settings/Physics.asset.json: $.layers[0]: expected a layer index from 0 to 31"));
        // One unknown name is enough to drop the pair, even though "AttackZone" is valid.
        Assert.Contains(warnings, l => l.Contains("content/Settings/Physics.asset.json: $.nonCollidingPairs[0]: expected two layer names, got \"AttackZone\" and \"Nope\""));
    }
}
