/*
 * Checks how a manager is looked up, made on demand, disabled, replaced and kept unique, using
 * SettingsManager and DataManager as subjects. Reading Instance or Of creates nothing, while
 * EnsureInstance creates a manager when it finds none. The tests share the Runtime of GameTest,
 * and small helper components run code inside a creation step or an update, since the outcome
 * depends on when the lookup happens.
 */
using Managers;
using Managers.Data;
using Throng.Engine.Core;
using Throng.Game.Tests.Support;

namespace Throng.Game.Tests.Utilities;

public sealed class SingletonTests : GameTest
{
    private sealed class Passenger : Component;

    /// <summary>Runs a piece of test code in the middle of a frame, the way a scene load does.</summary>
    private sealed class InFrame : Component
    {
        /// <summary>
        /// Runs once: OnUpdate clears it after the call, so later frames do nothing until it is set
        /// again.
        /// </summary>
        public Action? Work;

        protected override void OnUpdate()
        {
            Work?.Invoke();
            Work = null;
        }
    }

    [Fact]
    public void Instance_WithNoneLoaded_MakesNothing_EnsureInstanceMakesOneNamedAfterItsType_KeptAcrossLoads()
    {
        Assert.Null(SettingsManager.Instance);
        Assert.Null(SettingsManager.Of(Runtime));
        // Inactive objects are searched too, so a manager made but left switched off by the two
        // lookups above would show up here.
        Assert.Empty(Runtime.FindAll<SettingsManager>(includeInactive: true));

        var first = SettingsManager.EnsureInstance(Runtime)!;
        var second = SettingsManager.Instance;

        Assert.Same(first, second);
        Assert.Equal("SettingsManager", first.SceneObject.Name);
        Assert.True(first.SceneObject.Scene!.IsPersistent);
        Assert.Single(Runtime.FindAll<SettingsManager>());
    }

    /// <summary>Asks for the data manager in its creation step, before the manager beside it has had its own.</summary>
    private sealed class EarlyAsker : Component
    {
        public DataManager? Found;

        protected override void OnCreate() => Found = DataManager.Instance;
    }

    [Fact]
    public void Instance_FindsTheOneInTheLoadedScenes_EvenBeforeItsCreationStep()
    {
        var template = SceneObject.CreateTemplate("Managers");
        // The asker is added before the manager so that its creation step comes first; in the
        // other order the early lookup would go untested.
        template.AddComponent<EarlyAsker>();
        template.AddComponent<DataManager>();

        var copy = Runtime.Instantiate(template);

        var data = copy.GetComponent<DataManager>();
        Assert.Same(data, copy.GetComponent<EarlyAsker>()!.Found);
        Assert.Same(data, DataManager.Instance);
        Assert.Single(Runtime.FindAll<DataManager>());
    }

    [Fact]
    public void Instance_AfterDisableThisSingleton_GivesNone()
    {
        var manager = SettingsManager.EnsureInstance()!;
        manager.DisableThisSingleton();

        Assert.Null(SettingsManager.Instance);
        // Even the creating call gives null after the disabling, though the component itself is
        // still alive.
        Assert.Null(SettingsManager.EnsureInstance(Runtime));
        Assert.False(manager.IsDestroyed);
    }

    [Fact]
    public void Instance_AfterItsObjectWasDestroyed_SearchesAgain()
    {
        var first = SettingsManager.EnsureInstance()!;
        Runtime.Destroy(first.SceneObject);
        var other = new SceneObject("Other").AddComponent<SettingsManager>();

        Assert.Same(other, SettingsManager.Instance);
    }

    [Fact]
    public void SecondCopy_LosesItsWholeObjectAtTheEndOfTheFrame()
    {
        var first = DataManager.EnsureInstance()!;
        // The 5 comes back as LevelCount at the end, showing that the surviving manager kept its
        // data when the duplicate appeared.
        first.SaveProgress(new ProgressionData(5, 1, 1, 0, 2));
        SceneObject? duplicate = null;
        bool aliveDuringFrame = false;
        new SceneObject("Driver").AddComponent<InFrame>().Work = () =>
        {
            duplicate = new SceneObject("Core copy");
            // A second component makes the object more than a holder for the manager, so the test
            // covers loss of the whole object.
            duplicate.AddComponent<Passenger>();
            duplicate.AddComponent<DataManager>();
            // Read right after the duplicate manager is added, still inside the update, because
            // removal is expected only once the frame is over.
            aliveDuringFrame = duplicate.IsAlive;
        };

        Runtime.AdvanceFrames(1);

        Assert.True(aliveDuringFrame);
        Assert.True(duplicate!.IsDestroyed);
        Assert.Same(first, DataManager.Instance);
        Assert.Equal(5, first.Progress.LevelCount);
    }
}
