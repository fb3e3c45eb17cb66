using System.Reflection;
using Events;
using Throng.Engine.Core;
using Throng.Engine.Input;
using Throng.Engine.Scenes;
using Throng.Engine.UI;
using Throng.Game.Tests.Support;

namespace Throng.Game.Tests.Events;

/// <summary>
/// What a component adds to a hub while it is enabled it takes off when it is disabled: a listener
/// left behind acts for a component that is off (a tap moving a crowd whose input is disabled) and
/// is added twice when the component comes back.
/// </summary>
public sealed class ListenerTeardownTests : GameTest
{
    public static TheoryData<string> GameComponents()
    {
        var data = new TheoryData<string>();
        foreach (var type in Throng.Game.GameAssembly.Assembly.GetTypes())
            if (typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) is not null && type != typeof(CharacterEvents))
                data.Add(type.FullName!);
        return data;
    }

    [Theory]
    [MemberData(nameof(GameComponents))]
    public void AComponentSwitchedOff_LeavesNoListenerBehind_AndOnAgainAddsEachOnce(string typeName)
    {
        var type = Throng.Game.GameAssembly.Assembly.GetType(typeName)!;
        var holder = new SceneObject("Holder");
        // The crowd's own hub sits beside the crowd's components.
        var events = holder.AddComponent<CharacterEvents>();
        var before = Listeners(events);

        holder.AddComponent(type);
        Runtime.AdvanceFrames(1);
        var on = Listeners(events);
        holder.SetActive(false);
        Runtime.AdvanceFrames(1);
        AssertSame(before, Listeners(events), "switched off");

        holder.SetActive(true);
        Runtime.AdvanceFrames(1);
        AssertSame(on, Listeners(events), "switched on again");
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("object off")]
    [InlineData("destroyed")]
    public void AComponentOff_HearsNoRaise_AndOnAgainHearsIt(string how)
    {
        var holder = new SceneObject("Input");
        var touch = holder.AddComponent<global::Characters.Handler.TouchHandler>();
        // Screens are there, so a scene set loaded does not start play by itself.
        new SceneObject("Screens").AddComponent<global::UI.UIManager>();
        switch (how)
        {
            case "disabled": touch.Enabled = false; break;
            case "object off": holder.SetActive(false); break;
            case "destroyed": Runtime.Destroy(touch); break;
        }
        Runtime.AdvanceFrames(1);

        ProgressionEvents.SetProgress(Progress.Started);
        ProgressionState.Of(Runtime).SetProgress(Progress.Completed);
        Assert.False(touch.GameStarted || touch.GameFinished);
        if (how == "destroyed") return;

        touch.Enabled = true;
        holder.SetActive(true);
        ProgressionEvents.SetProgress(Progress.Started);
        Assert.True(touch.GameStarted);
    }

    private static void AssertSame(Dictionary<string, int> expected, Dictionary<string, int> actual, string when)
    {
        var wrong = expected.Where(e => actual[e.Key] != e.Value).Select(e => $"{e.Key}: {actual[e.Key]} listeners, not {e.Value}").ToList();
        Assert.True(wrong.Count == 0, $"{when}: {string.Join("; ", wrong)}");
    }

    // Every hub a component can listen to, with the number of listeners on each of its callbacks.
    private Dictionary<string, int> Listeners(CharacterEvents events)
    {
        var counts = new Dictionary<string, int>();
        void Count(string hub, object state, string? only = null)
        {
            foreach (var f in state.GetType().GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance))
            {
                if (only is not null && f.Name != only) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType))
                    counts[$"{hub}.{f.Name}"] = (f.GetValue(state) as Delegate)?.GetInvocationList().Length ?? 0;
                else if (IsChannel(f.FieldType))
                    counts[$"{hub}.{f.Name}"] = (int)f.FieldType.GetProperty(nameof(EventChannel.ListenerCount))!.GetValue(f.GetValue(state))!;
            }
        }
        Count("progression", ProgressionState.Of(Runtime));
        Count("level", LevelEventsState.Of(Runtime));
        // The tap source and the screens' clicks; their other hooks are the services' own wiring.
        Count("input", InputState.Of(Runtime), nameof(InputState.Tapped));
        Count("ui", UiWorld.Of(Runtime), nameof(UiWorld.Clicked));
        Count("crowd", events);
        Count("scenes", SceneManager.Of(Runtime));
        Assert.True(counts.Keys.Count(k => k.StartsWith("progression.")) == 6 && counts.Keys.Count(k => k.StartsWith("level.")) == 5,
            "every channel of the hubs is counted");
        return counts;
    }

    private static bool IsChannel(Type type) =>
        type == typeof(EventChannel) || type.IsGenericType && (type.GetGenericTypeDefinition() == typeof(EventChannel<>) || type.GetGenericTypeDefinition() == typeof(EventChannel<,>));
}
