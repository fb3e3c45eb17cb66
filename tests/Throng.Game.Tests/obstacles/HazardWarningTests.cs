/*
 * Loads each listed level with the shipped physics and times every strike against the last warning
 * of the same hazard over eight seconds. Both subscriptions are made before the level loads, so
 * early warnings and strikes are heard too. Late strikes are gathered in a list and checked at the
 * end, so one run names them all.
 */
using Obstacles;
using Obstacles.Base;
using Throng.Engine.Content;
using Throng.Engine.Physics;
using Throng.Game.Tests.Flow;
using Throng.Game.Tests.Support;

namespace Throng.Game.Tests.Obstacles;

/// <summary>Every rising spike and falling hammer of the shipped levels warns before it strikes.</summary>
public sealed class HazardWarningTests : GameTest
{
    public static TheoryData<string> LevelsWithTimedHazards() => new() { "Level04", "Level05", "Level10", "Level11", "Level14", "Level15" };

    [Theory]
    [MemberData(nameof(LevelsWithTimedHazards))]
    public void EachStrike_ComesAtLeastFourTenthsOfASecondAfterItsHazardsWarning(string level)
    {
        Throng.Engine.Animation.AnimationWorld.Of(Runtime).RegisterBehaviourAssembly(Throng.Game.GameAssembly.Assembly);
        var library = new ContentLibrary(FlowContent.Shipped(), Runtime.Layers, Throng.Game.GameAssembly.Assembly).Install(Runtime);
        PhysicsWorld.Of(Runtime).Apply(library.LoadAsset<PhysicsSettings>("Settings/Physics")!);
        var warned = new Dictionary<Obstacle, double>();
        var late = new List<string>();
        int strikes = 0;
        var hub = HazardWarnings.Of(Runtime);
        hub.Warned.Subscribe((hazard, seconds) =>
        {
            warned[hazard] = Runtime.Time.Time;
            Assert.InRange(seconds, 0.4f, 1f);
        });
        hub.Struck.Subscribe(hazard =>
        {
            strikes++;
            // Removing the entry lets a warning count for one strike only; a second strike without
            // a new warning gets -1 and is reported as never warned.
            double lead = warned.Remove(hazard, out double at) ? Runtime.Time.Time - at : -1;
            if (lead < 0.4 - 1e-3) late.Add($"{hazard.Name} at {Runtime.Time.Time:0.00} s: warned {(lead < 0 ? "never" : $"{lead:0.00} s")} before");
        });

        FlowContent.LoadAndWait(Runtime, level);
        int hazards = Runtime.FindAll<SpikeObstacle>().Count(s => !s.isStatic) + Runtime.FindAll<SmashingObstacle>().Count;
        Runtime.AdvanceSeconds(8f);

        // Without this minimum, a level in which nothing struck would leave the late list empty
        // and pass.
        Assert.True(strikes >= hazards, $"{strikes} strikes of {hazards} hazards");
        Assert.Empty(late);
    }
}
