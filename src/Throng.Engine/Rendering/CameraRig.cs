using Throng.Engine.Core;

namespace Throng.Engine.Rendering;

/// <summary>
/// Puts the main camera on the live virtual camera each frame, at the camera-rig phase (after the
/// late steps): the live one's body places it for its target, then the main camera takes its
/// position, rotation and field of view. A camera that has just gone live is placed at once.
/// </summary>
public sealed class CameraRig : IFrameSystem
{
    private readonly List<VirtualCamera> _cameras = new();
    private VirtualCamera? _shown;
    private long _enabledCount;

    private CameraRig() { }

    /// <summary>The runtime's camera rig, made and hooked into its camera-rig phase on first use.</summary>
    public static CameraRig Of(Runtime runtime) => runtime.GetOrAddService(static r =>
    {
        var rig = new CameraRig();
        r.AddSystem(FramePhase.CameraRig, rig);
        return rig;
    });

    /// <summary>
    /// The enabled virtual camera of highest priority; of equal ones, the one enabled last. Null when
    /// there is none.
    /// </summary>
    public VirtualCamera? LiveCamera
    {
        get
        {
            VirtualCamera? best = null;
            for (int i = 0; i < _cameras.Count; i++)
            {
                var c = _cameras[i];
                if (!c.IsActiveAndEnabled) continue;
                if (best is null || c.priority > best.priority || (c.priority == best.priority && c.EnabledOrder > best.EnabledOrder)) best = c;
            }
            return best;
        }
    }

    internal void Add(VirtualCamera c)
    {
        c.EnabledOrder = ++_enabledCount;
        if (!_cameras.Contains(c)) _cameras.Add(c);
    }

    internal void Remove(VirtualCamera c) => _cameras.Remove(c);

    void IFrameSystem.Step(Runtime runtime, FramePhase phase)
    {
        var live = LiveCamera;
        bool snap = !ReferenceEquals(live, _shown);
        _shown = live;
        if (live is null) return;

        var size = ScreenMetrics.Of(runtime).Size;
        float aspect = size.Y > 0 ? size.X / size.Y : 1f;
        var target = live.follow;
        var body = live.Body;
        if (body is not null && target is not null && target.IsAlive)
        {
            try { body.PlaceCamera(live, target.Placement.Position, runtime.Time.DeltaTime, snap, aspect); }
            catch (Exception ex) { runtime.ReportFault(body, "camera placement", ex); }
        }

        var main = Camera.MainOf(runtime);
        if (main is null) return;
        main.Placement.SetPositionAndRotation(live.Placement.Position, live.Placement.Rotation);
        main.fieldOfView = live.fieldOfView;
    }
}
