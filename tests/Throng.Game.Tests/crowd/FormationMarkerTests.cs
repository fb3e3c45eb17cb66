/*
 * Lets the markers found in a running scene draw into a recorder, then checks the recorded shapes
 * by kind, number and place.
 */
using System.Numerics;
using Characters;
using Characters.Handler;
using Throng.Engine.Core;
using Throng.Engine.Rendering;
using Throng.Game.Tests.Support;
using Utilities.Debug;

namespace Throng.Game.Tests.Crowd;

/// <summary>The debug overlay finds the game's markers through the engine's marker interface alone.</summary>
public sealed class FormationMarkerTests : CrowdTest
{
    [Fact]
    public void TheRuntimesMarkers_DrawEachStandingFightersSlot_AndTheGizmos_ButNotInactiveOnes()
    {
        Ground();
        var crowd = Crowd("Crowd", CharacterType.Player, 5, new Vector3(2f, 0f, 3f));
        new SceneObject("Spot").AddComponent<GizmoCube>();
        var hidden = new SceneObject("Hidden");
        hidden.AddComponent<GizmoSphere>();
        // Switched off before the frames run, this object must be left out by FindAll, so its
        // sphere never reaches the recorder.
        hidden.SetActive(false);
        Runtime.AdvanceFrames(2);

        var drawer = new RecordingDrawer();
        foreach (var marker in Runtime.FindAll<IDebugMarker>()) marker.DrawMarker(drawer);

        var slots = crowd.GetComponentInChildren<PositionHandler>()!;
        var circles = drawer.Shapes.Where(s => s.Shape == "flat circle").Select(s => s.Center).ToList();
        // The sequences are compared in order, so the circles must come out by slot number, 0 to
        // 4. Each centre lies 0.05 above its slot.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => slots.PositionAt(i) + new Vector3(0f, 0.05f, 0f)), circles);
        Assert.Equal(2, drawer.Shapes.Count(s => s.Shape == "line"));
        Assert.Single(drawer.Shapes, s => s.Shape == "cube");
        Assert.DoesNotContain(drawer.Shapes, s => s.Shape == "sphere");
    }
}
