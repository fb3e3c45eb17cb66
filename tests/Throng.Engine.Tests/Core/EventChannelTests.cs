/*
 * Pins down how event channels treat their listeners, both those a component takes with Listen and
 * those subscribed directly. Component listeners have to come off without any code in the
 * component when it, its object or a parent is switched off or destroyed, and must not pile up
 * when it is switched on again. The tests raise a channel, compare what was heard, and then check
 * the counts on the channel and the component, because a leaked listener could stay silent. Tests
 * with components first make a runtime current through Start and keep it so until they end.
 */
using Throng.Engine.Core;

namespace Throng.Engine.Tests.Core;

public sealed class EventChannelTests
{
    /// <summary>Listens in its enable step and does nothing to take its listeners off again.</summary>
    private sealed class Hearer : Component
    {
        public EventChannel? Plain;
        public EventChannel<int>? Numbers;
        public readonly List<string> Heard = new();

        protected internal override void OnEnable()
        {
            // Both channels are still null while the component is being added, so that enable step
            // subscribes to nothing.
            if (Plain is not null) Listen(Plain, () => Heard.Add("plain"));
            if (Numbers is not null) Listen(Numbers, n => Heard.Add($"number {n}"));
        }
    }

    // Added first, then given its channels and switched off and on, so its enable step listens to them.
    private static Hearer Wire(SceneObject holder, EventChannel? plain, EventChannel<int>? numbers = null)
    {
        var hearer = holder.AddComponent<Hearer>();
        hearer.Plain = plain;
        hearer.Numbers = numbers;
        hearer.Enabled = false;
        hearer.Enabled = true;
        return hearer;
    }

    /// <summary>
    /// The caller must dispose Current at the end of the test, so the runtime does not stay current
    /// on the thread.
    /// </summary>
    private static (Runtime Runtime, IDisposable Current) Start()
    {
        var rt = new Runtime();
        return (rt, rt.MakeCurrent());
    }

    /// <summary>
    /// Each case is a different way to stop the component from being active; all must leave the
    /// same result.
    /// </summary>
    [Theory]
    [InlineData("component off")]
    [InlineData("object off")]
    [InlineData("parent off")]
    [InlineData("component destroyed")]
    [InlineData("object destroyed")]
    public void AListenerOfAComponentSwitchedOffOrDestroyed_HearsNothing(string how)
    {
        var (rt, current) = Start();
        using var _ = current;
        var plain = new EventChannel();
        var numbers = new EventChannel<int>();
        var parent = new SceneObject("parent", rt);
        var holder = new SceneObject("holder", rt);
        holder.SetParent(parent);
        var hearer = Wire(holder, plain, numbers);
        plain.Raise();
        numbers.Raise(1);

        switch (how)
        {
            case "component off": hearer.Enabled = false; break;
            case "object off": holder.SetActive(false); break;
            case "parent off": parent.SetActive(false); break;
            case "component destroyed": rt.Destroy(hearer); break;
            case "object destroyed": rt.Destroy(holder); break;
        }
        // One frame passes before the second raise, which gives a destroy asked for above the time
        // to take effect.
        rt.AdvanceFrames(1);
        plain.Raise();
        numbers.Raise(2);

        // Only the raises from before the switch are recorded; "number 2" would show a listener
        // left behind.
        Assert.Equal(["plain", "number 1"], hearer.Heard);
        Assert.Equal(0, plain.ListenerCount);
        Assert.Equal(0, numbers.ListenerCount);
        Assert.Equal(0, hearer.SubscriptionCount);
    }

    [Fact]
    public void AComponentOnAgain_ListensOnce()
    {
        var (rt, current) = Start();
        using var _ = current;
        var plain = new EventChannel();
        var hearer = Wire(new SceneObject("holder", rt), plain);

        // With the one in Wire, the enable step has subscribed four times by the end. If switching
        // off did not remove the listener, one raise would be heard four times.
        for (int i = 0; i < 3; i++)
        {
            hearer.Enabled = false;
            hearer.Enabled = true;
        }
        plain.Raise();

        Assert.Equal(["plain"], hearer.Heard);
        Assert.Equal(1, plain.ListenerCount);
    }

    [Fact]
    public void ARaise_CallsTheListenersInOrder_ThatWereThereWhenItBegan()
    {
        var channel = new EventChannel<int>();
        var heard = new List<string>();
        // Declared before the first handler, which captures it, and assigned before the raise, so
        // the handler never sees null.
        Subscription? second = null;
        channel.Subscribe(n =>
        {
            heard.Add($"first {n}");
            // Taken off and added during the raise: both count from the next raise.
            second!.Dispose();
            channel.Subscribe(m => heard.Add($"late {m}"));
        });
        second = channel.Subscribe(n => heard.Add($"second {n}"));

        channel.Raise(1);
        // The second listener is still called although the first disposed it during this raise,
        // and the late one is not called yet.
        Assert.Equal(["first 1", "second 1"], heard);
        Assert.False(second.IsActive);
    }

    [Fact]
    public void ASubscriptionDisposedEarly_ComesOffOnce_AndTheComponentsOthersStay()
    {
        var (rt, current) = Start();
        using var _ = current;
        var plain = new EventChannel();
        var other = new EventChannel();
        var heard = new List<string>();
        // This Hearer gets no channels, so its subscription count covers only the two Listen calls
        // below.
        var holder = new SceneObject("holder", rt).AddComponent<Hearer>();
        var early = holder.Listen(plain, () => heard.Add("plain"));
        holder.Listen(other, () => heard.Add("other"));

        early.Dispose();
        // Disposing again must change nothing: the count goes from 2 to 1 and stays there, leaving
        // the other listener in place.
        early.Dispose();
        plain.Raise();
        other.Raise();

        Assert.Equal(["other"], heard);
        Assert.Equal(1, holder.SubscriptionCount);
    }
}
