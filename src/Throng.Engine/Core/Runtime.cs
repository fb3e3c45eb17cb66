
namespace Throng.Engine.Core;

/// <summary>
/// Runs a world of scene objects frame by frame. One frame: scene management, input, first-frame
/// steps, zero or more fixed physics steps (per-physics steps, then the physics systems), per-frame
/// steps, due delayed calls and routines, navigation, animation, tweens, late steps, the camera rig,
/// end-of-frame destruction, drawing. The same runtime drives the window, headless runs and tests.
/// </summary>
public sealed partial class Runtime
{
    [ThreadStatic] private static Runtime? _current;

    private object?[] _services = new object?[16];
    private readonly List<(FramePhase Phase, int Order, long Seq, IFrameSystem System)> _systems = new();
    private long _systemSeq;
    private double _fixedAccumulator;

    public Runtime(int seed = 1, Logger? logger = null)
    {
        Logger = logger ?? new Logger();
        Logger.FrameSource ??= () => Time.FrameCount;
        Random = new GameRandom(seed);
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCalls(this);
        _updates = new ComponentSlots(ComponentSlots.Kind.Update);
        _lates = new ComponentSlots(ComponentSlots.Kind.Late);
        _physics = new ComponentSlots(ComponentSlots.Kind.Physics);
        ActiveScene = CreateScene("Untitled", null);
        MarkSceneLoaded(ActiveScene);
    }

    /// <summary>
    /// The runtime whose frame or lifecycle step is running on this thread, or the one made current
    /// with <see cref="MakeCurrent"/>; none otherwise. Making a runtime does not make it current, so two
    /// runtimes in one process (a content check beside a game) never see each other's state.
    /// </summary>
    public static Runtime? Current => _current;

    public Logger Logger { get; }

    public GameTime Time { get; } = new();

    public GameRandom Random { get; }

    /// <summary>The names of the physics layers.</summary>
    public LayerTable Layers { get; } = new();

    public RoutineScheduler Routines { get; }

    public DelayedCalls DelayedCalls { get; }

    /// <summary>True while a frame is being stepped.</summary>
    public bool InFrame { get; private set; }

    /// <summary>
    /// Makes this runtime current on this thread until the scope is disposed, which brings back the
    /// one current before: <c>using (runtime.MakeCurrent()) { ... }</c>. Stepping a frame and the
    /// lifecycle steps make their runtime current by themselves.
    /// </summary>
    public CurrentRuntimeScope MakeCurrent()
    {
        var previous = _current;
        _current = this;
        return new CurrentRuntimeScope(previous);
    }

    internal static void RestoreCurrent(Runtime? previous) => _current = previous;

    // ---- services and systems ----

    /// <summary>The runtime's one instance of an engine service (physics world, tween registry, ...), made on first use.</summary>
    public T GetOrAddService<T>(Func<Runtime, T> create) where T : class
    {
        int slot = ServiceSlot<T>.Index;
        var services = _services;
        if (slot < services.Length && services[slot] is { } s) return (T)s;
        var made = create(this);
        SetService(made);
        return made;
    }

    public T? GetService<T>() where T : class
    {
        int slot = ServiceSlot<T>.Index;
        return slot < _services.Length ? (T?)_services[slot] : null;
    }

    public void SetService<T>(T service) where T : class
    {
        int slot = ServiceSlot<T>.Index;
        if (slot >= _services.Length) Array.Resize(ref _services, Math.Max(slot + 1, _services.Length * 2));
        _services[slot] = service;
    }

    /// <summary>Runs <paramref name="system"/> at <paramref name="phase"/> of every frame; lower order first.</summary>
    public void AddSystem(FramePhase phase, IFrameSystem system, int order = 0)
    {
        _systems.Add((phase, order, _systemSeq++, system));
        _systems.Sort(static (a, b) => a.Phase != b.Phase ? a.Phase.CompareTo(b.Phase) : a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Seq.CompareTo(b.Seq));
    }

    public void RemoveSystem(IFrameSystem system) => _systems.RemoveAll(s => ReferenceEquals(s.System, system));

    private void RunSystems(FramePhase phase)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            var (p, _, _, system) = _systems[i];
            if (p != phase) continue;
            try { system.Step(this, phase); }
            catch (Exception ex) { Logger.Error($"{system.GetType().Name} failed in {phase}: {ex.GetType().Name}: {ex.Message}{TopFrame(ex)}"); }
        }
    }

    // ---- the frame ----

    /// <summary>Steps one frame of <paramref name="unscaledDeltaSeconds"/> real time.</summary>
    public void Step(float unscaledDeltaSeconds)
    {
        var previous = _current;
        _current = this;
        InFrame = true;
        try
        {
            Time.BeginFrame(unscaledDeltaSeconds);
            RunSystems(FramePhase.SceneManagement);
            RunSystems(FramePhase.Input);
            RunFirstFrameSteps();
            RunPhysicsSteps();
            RunStep(_updates, StepKind.Update);
            DelayedCalls.RunDue();
            Routines.StepAll();
            RunSystems(FramePhase.Navigation);
            RunSystems(FramePhase.Animation);
            RunSystems(FramePhase.Tweens);
            RunStep(_lates, StepKind.Late);
            RunSystems(FramePhase.CameraRig);
            ProcessDestroyQueue();
            _updates.Compact();
            _lates.Compact();
            _physics.Compact();
            RunSystems(FramePhase.Draw);
        }
        finally
        {
            InFrame = false;
            _current = previous;
        }
    }

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="frameSeconds"/> each.</summary>
    public void AdvanceFrames(int frames, float frameSeconds = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(frameSeconds);
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void AdvanceSeconds(float seconds, float frameSeconds = 1f / 60f)
    {
        int frames = (int)Math.Ceiling(seconds / frameSeconds - 1e-4);
        AdvanceFrames(frames, frameSeconds);
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool AdvanceUntil(Func<bool> condition, int maxFrames = 6000, float frameSeconds = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(frameSeconds);
        }
        return condition();
    }

    private void RunPhysicsSteps()
    {
        float step = Time.FixedDeltaTime;
        _fixedAccumulator += Time.FrameDeltaTime;
        while (_fixedAccumulator >= step - 1e-7)
        {
            _fixedAccumulator -= step;
            Time.InPhysicsStep = true;
            try
            {
                RunStep(_physics, StepKind.Physics);
                RunSystems(FramePhase.Physics);
            }
            finally
            {
                Time.InPhysicsStep = false;
            }
            Time.FixedTime += step;
        }
    }

    private enum StepKind { Update, Late, Physics }

    // One loop per kind keeps the virtual call the only work per component; a throw resumes with the next one.
    private const int StepFetchAhead = 12;
    private const int StepFetchBytes = 256;

    private void RunStep(ComponentSlots slots, StepKind kind)
    {
        int n = slots.Count;
        int i = 0;
        while (i < n)
        {
            try
            {
                switch (kind)
                {
                    case StepKind.Update:
                        // Thousands of fighters' components lie scattered over the heap: ask for
                        // those a few slots ahead, so that their waits on memory overlap.
                        for (; i < n; i++)
                        {
                            if (i + StepFetchAhead < n) MemoryHint.Prefetch(slots[i + StepFetchAhead], StepFetchBytes);
                            slots[i]?.OnUpdate();
                        }
                        break;
                    case StepKind.Late:
                        for (; i < n; i++) slots[i]?.OnLateUpdate();
                        break;
                    default:
                        for (; i < n; i++) slots[i]?.OnPhysicsStep();
                        break;
                }
            }
            catch (Exception ex)
            {
                ReportFault(slots[i]!, kind switch { StepKind.Update => "per-frame step", StepKind.Late => "late step", _ => "physics step" }, ex);
                i++;
            }
        }
    }

    // ---- faults ----

    /// <summary>Logs a component step that threw, with the component's type and object; the frame goes on.</summary>
    public void ReportFault(Component component, string step, Exception ex)
    {
        if (ex is System.Reflection.TargetInvocationException { InnerException: { } inner }) ex = inner;
        Logger.Error($"{component.GetType().Name} on '{component.Name}' failed in {step}: {ex.GetType().Name}: {ex.Message}{TopFrame(ex)}");
    }

    private static string TopFrame(Exception ex)
    {
        var trace = ex.StackTrace;
        if (string.IsNullOrEmpty(trace)) return "";
        int nl = trace.IndexOf('\n');
        return " |" + (nl < 0 ? trace : trace[..nl]).TrimEnd();
    }

    /// <summary>Calls a no-argument method of a component by reflection, reporting what it throws.</summary>
    public static void SafeInvoke(Component component, System.Reflection.MethodInfo method, string what)
    {
        // The call runs with the component's own runtime current, whoever raised it.
        var previous = _current;
        var own = component.SceneObject.Runtime;
        if (own is not null) _current = own;
        try { method.Invoke(component, null); }
        catch (Exception ex)
        {
            var runtime = own ?? previous;
            if (runtime is not null) runtime.ReportFault(component, what, ex);
            else Log.Error($"{component.GetType().Name} failed in {what}: {ex.Message}");
        }
        finally { _current = previous; }
    }

    // Lifecycle steps run with their runtime current, whoever asked for them (a test, a tool, another runtime's code).
    private void SafeStep(Component c, string step, Action<Component> call)
    {
        var previous = _current;
        _current = this;
        try { call(c); }
        catch (Exception ex) { ReportFault(c, step, ex); }
        finally { _current = previous; }
    }
}
