using System.Numerics;
using Throng.Engine.Core;

namespace Throng.Engine.Navigation;

public sealed partial class NavigationWorld
{
    // An agent that reached its stop still gives way a little to one walking past.
    private const float ArrivedWeight = 0.25f;
    private const float WalkingWeight = 1f;
    private const float ArriveMargin = 1e-3f;

    private NavAgent[] _agents = new NavAgent[64];
    private Placement[] _placements = new Placement[64];   // the agents' objects' placements, in agent order
    private NavAgentState[] _states = new NavAgentState[64];
    private int _count;
    private readonly List<NavAgent> _queue = new();
    private int _queueHead;

    /// <summary>
    /// At most this many agents' paths are worked out in one navigation phase; the others wait,
    /// pending, for the next frames in the order they were sent. At least 1.
    /// </summary>
    public int PathsPerFrame
    {
        get => _pathsPerFrame;
        set => _pathsPerFrame = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    private int _pathsPerFrame = 250;

    /// <summary>The number of enabled agents.</summary>
    public int AgentCount => _count;

    internal void AddAgent(NavAgent agent)
    {
        if (agent.Index >= 0) return;
        if (_count == _agents.Length)
        {
            Array.Resize(ref _agents, _count * 2);
            Array.Resize(ref _placements, _count * 2);
            Array.Resize(ref _states, _count * 2);
        }
        agent.Index = _count;
        _agents[_count] = agent;
        _placements[_count] = agent.Placement;
        // No triangle and a version the placement is not expected to have make the next sync
        // locate the agent on the surface.
        _states[_count] = new NavAgentState { Tri = -1, SeenVersion = int.MinValue, Weight = ArrivedWeight };
        _count++;
    }

    internal void RemoveAgent(NavAgent agent)
    {
        int i = agent.Index;
        if (i < 0) return;
        int last = --_count;
        // The last agent fills the gap, so removal takes constant time but changes the order.
        // Removing slot 1 of 5 moves the agent in slot 4 to slot 1, so an index must not be kept
        // across a removal.
        if (i != last)
        {
            _agents[i] = _agents[last];
            _states[i] = _states[last];
            _placements[i] = _placements[last];
            _agents[i].Index = i;
        }
        _agents[last] = null!;
        _placements[last] = null!;
        agent.Index = -1;
    }

    internal void QueuePath(NavAgent agent)
    {
        if (agent.Queued) return;
        agent.Queued = true;
        _queue.Add(agent);
    }

    internal Vector3 VelocityOf(int i)
    {
        ref readonly var s = ref _states[i];
        return new Vector3(s.Dir.X * s.Speed, 0, s.Dir.Y * s.Speed);
    }

    internal float RemainingOf(int i) => _states[i].Remaining;

    /// <summary>The path's corner behind the agent, where its corners start, set to where the agent stands.</summary>
    internal void PutStart(NavAgent agent)
    {
        ref readonly var s = ref _states[agent.Index];
        // Plan starts the cursor at 1 and ForgetPath clears the corner count along with it, so
        // Cursor - 1 is a valid corner whenever there are corners.
        if (s.CornerCount > 0) agent.Path.Buffer[s.Cursor - 1] = NavMath.Lift(s.Pos, s.Y);
    }

    internal void ForgetPath(int i)
    {
        ref var s = ref _states[i];
        s.CornerCount = 0;
        s.Cursor = 0;
        s.Remaining = 0;
    }

    internal bool Warp(NavAgent agent, Vector3 position)
    {
        var flat = NavMath.Flat(position);
        int t = _surface.Locate(flat, -1);
        // Gives up before anything is changed, so a failed warp leaves the agent's path and place
        // as they were.
        if (t < 0 && !_surface.Nearest(flat, MaxSnapDistance, -1, out flat, out t)) return false;
        agent.ResetPath();
        ref var s = ref _states[agent.Index];
        s.Pos = flat;
        s.Tri = t;
        s.Y = _surface.Heights[t];
        s.Speed = 0;
        var placement = agent.Placement;
        placement.Position = NavMath.Lift(flat, s.Y);
        // Read after the position is set, so the next sync does not take the warp for a move by
        // something else.
        s.SeenVersion = placement.Version;
        s.Moved = false;
        return true;
    }

    private void OnSurfaceRebuilt()
    {
        for (int i = 0; i < _count; i++)
        {
            // Triangle numbers belong to the old surface. Clearing them and the seen version
            // forces a fresh lookup, and agents with a path are queued to plan again.
            _states[i].Tri = -1;
            _states[i].SeenVersion = int.MinValue;
            var a = _agents[i];
            if (a.HasPath || a.Pending)
            {
                a.Pending = true;
                QueuePath(a);
            }
        }
    }

    private void StepAgents(float dt)
    {
        _finder.BeginFrame();
        for (int i = 0; i < _count; i++)
        {
            PrefetchAgent(i + FetchAhead);
            SyncFromAgent(i);
        }
        // A burst of new destinations (a whole crowd re-routed) is spread over frames, oldest first;
        // the agents left over keep their path pending and walk the old one meanwhile.
        // The queue is read from its head; its taken front is dropped only once it is half the
        // queue, so a long queue is not shifted down every frame.
        int budget = PathsPerFrame;
        int k = _queueHead;
        for (; k < _queue.Count && budget > 0; k++)
        {
            var a = _queue[k];
            _queue[k] = null!;
            a.Queued = false;
            if (a.Index < 0 || !a.Pending) continue;
            Plan(a);
            budget--;
        }
        _queueHead = k;
        if (k == _queue.Count)
        {
            _queue.Clear();
            _queueHead = 0;
        }
        else if (k > _queue.Count / 2)
        {
            _queue.RemoveRange(0, k);
            _queueHead = 0;
        }
        if (dt > 0)
        {
            for (int i = 0; i < _count; i++) Steer(i, dt);
            Separate();
        }
        for (int i = 0; i < _count; i++)
        {
            PrefetchPlacement(i + FetchAhead);
            WriteBack(i, dt);
        }
    }

    // The agent's settings are fields anyone may set at any time: taken once a frame, before the
    // paths are worked out. The object may have been moved by something else (a tween, a teleport):
    // take its position.
    private void SyncFromAgent(int i)
    {
        ref var s = ref _states[i];
        var a = _agents[i];
        s.Radius = a.radius;
        s.TopSpeed = MathF.Max(0, a.speed);
        s.Accel = a.acceleration > 0 ? a.acceleration : 1e6f;
        s.Stop = MathF.Max(0, a.stoppingDistance);
        s.TurnRate = a.angularSpeed * (MathF.PI / 180f);
        s.Turns = a.updateRotation;
        s.Stopped = a.IsStopped;
        var placement = _placements[i];
        if (placement.Version == s.SeenVersion) return;
        var p = placement.Position;
        var flat = NavMath.Flat(p);
        int t = _surface.Locate(flat, s.Tri);
        if (t < 0 && _surface.Nearest(flat, MaxSnapDistance, -1, out var snapped, out t))
        {
            flat = snapped;
            s.Moved = true;
        }
        s.Pos = flat;
        s.Tri = t;
        s.Y = t >= 0 ? _surface.Heights[t] : p.Y;
        if (t >= 0 && p.Y != s.Y) s.Moved = true;
        var forward = placement.Forward;
        if (forward.X * forward.X + forward.Z * forward.Z > 1e-8f) s.Yaw = PortableMath.Atan2(forward.X, forward.Z);
        s.SeenVersion = placement.Version;
    }

    private void Plan(NavAgent a)
    {
        ref var s = ref _states[a.Index];
        a.Pending = false;
        var path = a.Path;
        var status = _finder.Find(s.Pos, s.Tri, NavMath.Flat(a.destination), path, useCache: true);
        if (status == NavPathStatus.Invalid)
        {
            a.Cursor = 0;
            s.Cursor = 0;
            s.CornerCount = 0;
            s.Remaining = 0;
            return;
        }
        int n = path.CornerCount;
        if (a.Suffix.Length < n) a.Suffix = new float[Math.Max(n, a.Suffix.Length * 2)];
        var c = path.Buffer;
        a.Suffix[n - 1] = 0;
        // Adds up leg lengths from the end, so each entry is the distance from that corner to the
        // goal: legs of 3 and 4 give 7, 4, 0.
        for (int k = n - 2; k >= 0; k--) a.Suffix[k] = a.Suffix[k + 1] + Vector2.Distance(NavMath.Flat(c[k]), NavMath.Flat(c[k + 1]));
        s.CornerCount = n;
        WalkTo(a, ref s, 1);
        s.Remaining = a.Suffix[0];
    }

    // The corner being walked to changes only at a corner: only then are the agent's path and
    // lengths read.
    private static void WalkTo(NavAgent a, ref NavAgentState s, int corner)
    {
        a.Cursor = corner;
        s.Cursor = corner;
        s.Next = NavMath.Flat(a.Path.Buffer[corner]);
        s.NextSuffix = a.Suffix[corner];
    }

    private void Steer(int i, float dt)
    {
        ref var s = ref _states[i];
        s.Weight = ArrivedWeight;
        if (s.Tri < 0 || s.CornerCount == 0 || s.Stopped)
        {
            s.Speed = 0;
            return;
        }
        int last = s.CornerCount - 1;
        var pos = s.Pos;
        while (s.Cursor < last && Vector2.DistanceSquared(pos, s.Next) < 1e-6f) WalkTo(_agents[i], ref s, s.Cursor + 1);
        float remaining = Vector2.Distance(pos, s.Next) + s.NextSuffix;
        float toGo = remaining - s.Stop;
        if (toGo <= 0)
        {
            s.Speed = 0;
            return;
        }
        s.Weight = WalkingWeight;
        float accel = s.Accel;
        // The highest speed from which the agent can still brake within the distance left: with an
        // acceleration of 8 and 1 to go, it is 4. Speed builds up gradually but drops to this
        // limit at once.
        float target = MathF.Min(s.TopSpeed, MathF.Sqrt(2f * accel * toGo));
        s.Speed = s.Speed < target ? MathF.Min(target, s.Speed + accel * dt) : target;
        float step = s.Speed * dt;
        bool arrive = step >= toGo;
        // Goes up to a millimetre past the stopping point, but not past the goal, so that rounding
        // does not leave a tiny rest to walk next frame.
        if (arrive) step = toGo + MathF.Min(ArriveMargin, s.Stop);
        // One step may pass several corners: a step of 5 over legs of 3 and 4 uses 3 on the first
        // and ends 2 along the second.
        while (step > 1e-7f)
        {
            var d = s.Next - pos;
            float len = d.Length();
            if (len <= step)
            {
                pos = s.Next;
                step -= len;
                if (len > 1e-6f) s.Dir = d / len;
                if (s.Cursor < last) WalkTo(_agents[i], ref s, s.Cursor + 1);
                else break;
            }
            else
            {
                s.Dir = d / len;
                pos += s.Dir * step;
                break;
            }
        }
        if (arrive) s.Speed = 0;
        // Path legs lie on the surface; only an agent pushed beside its line can leave it, and then slides.
        int tri = _surface.Locate(pos, s.Tri);
        if (tri >= 0)
        {
            s.Tri = tri;
            s.Pos = pos;
        }
        else s.Pos = _surface.Slide(ref s.Tri, s.Pos, pos);
        s.Moved = true;
    }

    private void WriteBack(int i, float dt)
    {
        ref var s = ref _states[i];
        if (s.Tri >= 0)
        {
            float y = _surface.Heights[s.Tri];
            if (y != s.Y) { s.Y = y; s.Moved = true; }
        }
        if (s.CornerCount > 0) s.Remaining = Vector2.Distance(s.Pos, s.Next) + s.NextSuffix;
        bool turned = false;
        if (s.Turns && s.Speed > 1e-3f && dt > 0)
        {
            float want = PortableMath.Atan2(s.Dir.X, s.Dir.Y);
            float delta = want - s.Yaw;
            if (delta > MathF.PI) delta -= 2 * MathF.PI;
            else if (delta < -MathF.PI) delta += 2 * MathF.PI;
            float max = s.TurnRate * dt;
            if (delta != 0)
            {
                s.Yaw = MathF.Abs(delta) <= max ? want : s.Yaw + MathF.CopySign(max, delta);
                turned = true;
            }
        }
        if (!s.Moved && !turned) return;
        var placement = _placements[i];
        if (!turned) placement.Position = NavMath.Lift(s.Pos, s.Y);
        else if (!s.Moved) placement.Rotation = PortableMath.AxisAngle(Vector3.UnitY, s.Yaw);
        else placement.SetPositionAndRotation(NavMath.Lift(s.Pos, s.Y), PortableMath.AxisAngle(Vector3.UnitY, s.Yaw));
        s.Moved = false;
        s.SeenVersion = placement.Version;
    }
}
