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
    private readonly List<int> _queuedKeySources = new();
    private readonly List<Vector2> _queuedTaps = new();
    private readonly List<int> _queuedTapSources = new();
    private readonly List<Vector2> _taps = new();
    private readonly List<int> _tapSources = new();
    private readonly List<int> _unusedTapSources = new();
    private readonly List<(Key Key, int Source)> _sourcedPresses = new();
    private readonly bool[] _asked = new bool[KeyCount];

    private static readonly int KeyCount = (int)Enum.GetValues<Key>().Max() + 1;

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
    public readonly EventChannel<Vector2> Tapped = new();

    /// <summary>
    /// True while the tap being reported was claimed during its <see cref="TapClaimCheck"/> (it pressed
    /// a screen button), so that listeners of <see cref="Tapped"/> can leave it alone.
    /// </summary>
    public bool TapClaimed { get; private set; }

    /// <summary>Marks the tap being checked as claimed; call it from a <see cref="TapClaimCheck"/> handler.</summary>
    public void ClaimTap() => TapClaimed = true;

    private bool _tapHeard;

    /// <summary>
    /// Tells that the tap being reported came when its listener could take taps (a level running, a
    /// screen with buttons), whether or not it did anything with it; a tap no listener marks or claims
    /// is unused (<see cref="CollectUnused"/>).
    /// </summary>
    public void MarkTapHeard() => _tapHeard = true;

    /// <param name="screenPosition">Where, in screen pixels.</param>
    /// <param name="source">Who sent it (a script's line, say); non-zero sources are told apart by <see cref="CollectUnused"/>.</param>
    public void QueueTap(Vector2 screenPosition, int source = 0)
    {
        _queuedTaps.Add(screenPosition);
        _queuedTapSources.Add(source);
    }

    /// <param name="source">Who sent it; see <see cref="QueueTap"/>.</param>
    public void QueueKey(Key key, bool down, int source = 0)
    {
        _queuedKeys.Add((key, down));
        _queuedKeySources.Add(source);
    }

    /// <summary>Taps queued for the next frame, in order (a recorder reads them just before the frame).</summary>
    public IReadOnlyList<Vector2> QueuedTaps => _queuedTaps;

    /// <summary>Key changes queued for the next frame, in order.</summary>
    public IReadOnlyList<(Key Key, bool Down)> QueuedKeys => _queuedKeys;

    public void SetPointer(Vector2 screenPosition) => PointerPosition = screenPosition;

    public bool IsHeld(Key key) => Ask(key) && _held.Contains(key);

    public bool WasPressed(Key key) => Ask(key) && _pressed.Contains(key);

    public bool WasReleased(Key key) => Ask(key) && _released.Contains(key);

    // Which keys were read this frame, so that a key sent when nothing reads it can be told.
    private bool Ask(Key key)
    {
        if ((uint)key < (uint)_asked.Length) _asked[(int)key] = true;
        return true;
    }

    /// <summary>
    /// Adds the sources of this frame's input that no part of the game could take: taps that no
    /// listener marked heard (<see cref="MarkTapHeard"/>) and no screen button claimed, and keys gone
    /// down that nothing read. Call after the frame
    /// and whatever reads the input after it; input of source 0 is not told.
    /// </summary>
    public void CollectUnused(List<int> sources)
    {
        sources.AddRange(_unusedTapSources);
        _unusedTapSources.Clear();
        foreach (var (key, source) in _sourcedPresses)
            if ((uint)key < (uint)_asked.Length && !_asked[(int)key]) sources.Add(source);
        _sourcedPresses.Clear();
    }

    void IFrameSystem.Step(Runtime runtime, FramePhase phase)
    {
        _pressed.Clear();
        _released.Clear();
        _taps.Clear();
        _unusedTapSources.Clear();
        _sourcedPresses.Clear();
        Array.Clear(_asked);
        for (int i = 0; i < _queuedKeys.Count; i++)
        {
            var (key, down) = _queuedKeys[i];
            if (down)
            {
                if (_held.Add(key)) _pressed.Add(key);
                if (_queuedKeySources[i] != 0) _sourcedPresses.Add((key, _queuedKeySources[i]));
            }
            else if (_held.Remove(key)) _released.Add(key);
        }
        _queuedKeys.Clear();
        _queuedKeySources.Clear();
        if (_queuedTaps.Count == 0) return;
        _taps.AddRange(_queuedTaps);
        _queuedTaps.Clear();
        // Copied first: a tap listener may queue taps for the next frame.
        _tapSources.Clear();
        _tapSources.AddRange(_queuedTapSources);
        _queuedTapSources.Clear();
        for (int i = 0; i < _taps.Count; i++)
        {
            var tap = _taps[i];
            PointerPosition = tap;
            TapClaimed = false;
            _tapHeard = false;
            Raise(TapClaimCheck, tap, runtime);
            Raise(Tapped.Listeners, tap, runtime);
            if (!TapClaimed && !_tapHeard && _tapSources[i] != 0) _unusedTapSources.Add(_tapSources[i]);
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
