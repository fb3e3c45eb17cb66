/*
 * Runs the real game content from the boot scene, with saves and analytics going to a temporary
 * folder. The constructor installs the content library, the save store and both analytics clients
 * on the runtime before any scene is loaded, since the scenes' own code runs against them. The
 * tests then check the content for errors, read one level's spikes, or load the boot scene and
 * step frames until UIManager exists, which marks the end of the start-up.
 */
using Managers.Data;
using Managers.Level.Controllers;
using Throng.Engine.Analytics;
using Throng.Engine.Content;
using Throng.Engine.Input;
using Throng.Engine.Scenes;
using Throng.Engine.Storage;
using Throng.Game.Tests.Support;
using UI;
using Throng.Engine.Core;

namespace Throng.Game.Tests.Flow;

/// <summary>The shipped content from the boot scene on, as the program runs it headless.</summary>
public sealed class ShippedContentTests : GameTest
{
    private readonly string _data;

    public ShippedContentTests()
    {
        _data = TempFolder();
        new ContentLibrary(FlowContent.Shipped(), Runtime.Layers, Throng.Game.GameAssembly.Assembly).Install(Runtime);
        Runtime.SetService(SaveStore.Open(_data, Logger));
        GameAnalyticsClient.Install(Runtime, _data);
        AppEventsClient.Install(Runtime, _data);
    }

    [Fact]
    public void ContentHasNoErrors()
    {
        Assert.Empty(ContentLibrary.Of(Runtime).CheckAllLines());
    }

    [Theory]
    [InlineData("SpikesStaticLeft", 0f)]
    [InlineData("SpikesStaticRight", 0f)]
    [InlineData("SpikesLeft", -0.6f)]
    [InlineData("SpikesRight", 0f)]
    public void SpikesOfTheHazardLevel_StandWhereTheirInstanceSays_StaticOnesUpWhereTheyKill(string name, float modelY)
    {
        var scene = ContentLibrary.Of(Runtime).ReadScene("Level10");
        Assert.False(scene.HasErrors);
        // The name is looked for at the roots and below them. Single fails when no root has it,
        // and also when two roots do, so a renamed or doubled spike cannot pass unnoticed.
        var spikes = scene.Roots.Select(r => r.Name == name ? r : r.FindDescendant(name)).Single(o => o is not null)!
            .GetComponent<global::Obstacles.SpikeObstacle>()!;

        Assert.Equal(modelY, spikes.model!.LocalPosition.Y, 3);
    }

    [Fact]
    public void Boot_LoadsCore_ThenTheFirstSet_ThenMakesTheScreens()
    {
        const string ProgressLine = "[Throng][LevelManager] Progression Data: Count 1, SceneInd 0, EnvInd 0, Win 0, Fail 0";
        const string LevelLine = "[Throng][LevelManager] Level Info: Name Level 1, Number 1, Scene Scene Level01";
        SceneManager.Of(Runtime).LoadScene(Throng.Game.GameAssembly.BootScene, LoadSceneMode.Single);
        Assert.True(Runtime.AdvanceUntil(() => SceneManager.Of(Runtime).IsLoaded("Core"), 200));
        // Bounds the game clock on both sides: Core arriving too early fails just as a slow start
        // does.
        Assert.InRange(Runtime.Time.Time, 1.5, 1.6);

        Assert.True(Runtime.AdvanceUntil(() => UIManager.Instance is not null, 60));

        Assert.Equal(["Core", "Main", "Level01", "Environment01"], SceneManager.Of(Runtime).LoadedScenes.Select(s => s.Name));
        // The progress and level lines are expected twice: once after Core has loaded, before the
        // rest of the set, and again when Environment01 is in, just before SceneLoaded. Since the
        // whole list is compared, a new log line during start-up has to be added here.
        Assert.Equal(
            ["[Throng][SceneController] Loaded Core", ProgressLine, LevelLine, "App events: initialized",
             "[Throng][SceneController] Loaded Main", "[Throng][SceneController] Loaded Level01",
             "[Throng][SceneController] Loaded Environment01", ProgressLine, LevelLine,
             "[ProgressionEvents] <color=#FFFFFF>SceneLoaded</color>"],
            Journal.Logs());
        Assert.Empty(Journal.Logs("warning"));
    }

    [Fact]
    public void DebugKeys_DriveTheStates_AndAnalyticsFilesHoldTheStart()
    {
        SceneManager.Of(Runtime).LoadScene(Throng.Game.GameAssembly.BootScene, LoadSceneMode.Single);
        Assert.True(Runtime.AdvanceUntil(() => UIManager.Instance is not null, 200));
        // Removes the start-up lines, so that just the states caused by the keys remain.
        Journal.Clear();
        var input = InputState.Of(Runtime);

        // No key is released in this test, so Shift is still down when C follows a frame later. S
        // is held as well, yet Started is expected once: holding the key must not repeat it.
        input.QueueKey(Key.LeftShift, true);
        input.QueueKey(Key.S, true);
        Runtime.AdvanceFrames(1);
        input.QueueKey(Key.C, true);
        Runtime.AdvanceFrames(1);

        // Two key presses give three states, as Ended follows Completed without a key of its own.
        Assert.Equal(
            ["[ProgressionEvents] <color=#00FF00>Started</color>", "[ProgressionEvents] <color=#00FFFF>Completed</color>",
             "[ProgressionEvents] <color=#FF00FF>Ended</color>"],
            Journal.Logs());
        // The files are read while the runtime is still alive, so the clients must have written
        // these events by now and not hold them back until shutdown.
        var analytics = Path.Combine(_data, "analytics");
        Assert.Contains("\"id\":\"AppStarted\"", File.ReadAllText(Path.Combine(analytics, GameAnalyticsClient.FileName)));
        Assert.Contains("\"event\":\"activateApp\"", File.ReadAllText(Path.Combine(analytics, AppEventsClient.FileName)));
    }
}
