using System.Numerics;
using Throng.Engine.Core;

namespace Throng.Engine.Input;

/// <summary>
/// The input of a runtime: taps with their screen position (the tap source) and keys held or pressed
/// this frame. A window backend or a script queues events; they take effect at the input phase of
/// the next frame, so a run with the same script gives the same frames.
/// </summary>
public sealed class InputState : IFrameSystem
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly HashSet<Key> _released = new();
    private readonly List<(Key Key, bool Down)> _queuedKeys = new();
    private readonly List<Vector2> _queuedTaps = new();
    private readonly List<Vector2> _taps = new();

    private InputState() { }

    /// <summary>The runtime's input, made and hooked into its input phase on first use.</summary>
    public static InputState Of(Runtime runtime) => runtime.GetOrAddService(static r =>
    {
        var input = new InputState();
        r.AddSystem(FramePhase.Input, input);
        return input;
    });

    /// <summary>False while the window is in the background; headless runs always have the focus.</summary>
    public bool HasFocus { get; set; } = true;

    /// <summary>The last known pointer position in screen pixels.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Taps of this frame, in the order they came.</summary>
    public IReadOnlyList<Vector2> Taps => _taps;

    /// <summary>
    /// Handlers that may claim a tap before the tap source reports it (screen buttons). A claimed tap
    /// still reaches <see cref="Tapped"/>: the tap source hears every tap.
    /// </summary>
    public event Action<Vector2>? TapClaimCheck;

    /// <summary>The tap source: raised once per tap with its screen position.</summary>
    public event Action<Vector2>? Tapped;

    /// <summary>
    /// True while the tap being reported was claimed during its <see cref="TapClaimCheck"/> (it pressed
    /// a screen button), so that listeners of <see cref="Tapped"/> can leave it alone.
    /// </summary>
    public bool TapClaimed { get; private set; }

    /// <summary>Marks the tap being checked as claimed; call it from a <see cref="TapClaimCheck"/> handler.</summary>
    public void ClaimTap() => TapClaimed = true;

    public void QueueTap(Vector2 screenPosition) => _queuedTaps.Add(screenPosition);

    public void QueueKey(Key key, bool down) => _queuedKeys.Add((key, down));

    public void SetPointer(Vector2 screenPosition) => PointerPosition = screenPosition;

    public bool IsHeld(Key key) => _held.Contains(key);

    public bool WasPressed(Key key) => _pressed.Contains(key);

    public bool WasReleased(Key key) => _released.Contains(key);

    void IFrameSystem.Step(Runtime runtime, FramePhase phase)
    {
        _pressed.Clear();
        _released.Clear();
        _taps.Clear();
        foreach (var (key, down) in _queuedKeys)
        {
            if (down)
            {
                if (_held.Add(key)) _pressed.Add(key);
            }
            else if (_held.Remove(key)) _released.Add(key);
        }
        _queuedKeys.Clear();
        if (_queuedTaps.Count == 0) return;
        _taps.AddRange(_queuedTaps);
        _queuedTaps.Clear();
        foreach (var tap in _taps)
        {
            PointerPosition = tap;
            TapClaimed = false;
            Raise(TapClaimCheck, tap, runtime);
            Raise(Tapped, tap, runtime);
        }
        TapClaimed = false;
    }

    private static void Raise(Action<Vector2>? handlers, Vector2 tap, Runtime runtime)
    {
        if (handlers is null) return;
        foreach (Action<Vector2> h in handlers.GetInvocationList())
        {
            try { h(tap); }
            catch (Exception ex) { runtime.Logger.Error($"Tap handler {h.Method.DeclaringType?.Name}.{h.Method.Name} failed: {ex.GetType().Name}: {ex.Message}"); }
        }
    }
}
