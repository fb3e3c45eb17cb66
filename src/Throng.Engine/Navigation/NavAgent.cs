using System.Numerics;
using Throng.Engine.Core;

namespace Throng.Engine.Navigation;

/// <summary>
/// Walks its object over the walkable surface to a destination: the path is worked out at the
/// navigation phase of the frame the destination is set, then followed corner by corner at
/// <see cref="speed"/> with <see cref="acceleration"/>, stopping <see cref="stoppingDistance"/>
/// short of the end, turning toward the motion and keeping <see cref="radius"/> clear of other
/// agents. A disabled agent does not move its object and keeps no path.
/// </summary>
public sealed class NavAgent : Component
{
    /// <summary>Top speed, metres per second.</summary>
    public float speed = 3.5f;

    /// <summary>Metres per second squared, speeding up and braking.</summary>
    public float acceleration = 8f;

    /// <summary>Turning speed toward the motion, degrees per second.</summary>
    public float angularSpeed = 120f;

    /// <summary>The agent stops once its remaining distance is at most this.</summary>
    public float stoppingDistance;

    /// <summary>How far other agents are kept from its centre.</summary>
    public float radius = 0.5f;

    /// <summary>Whether the agent turns its object toward its motion.</summary>
    public bool updateRotation = true;

    internal NavigationWorld? World;
    internal int Index = -1;
    internal readonly NavPath Path = new();
    internal float[] Suffix = new float[8];   // path length from corner i to the end
    internal int Cursor;                      // the corner being walked to
    internal bool Pending;
    internal bool Queued;
    private Vector3 _destination;
    private bool _isStopped;

    /// <summary>Where the agent is going; setting it is <see cref="SetDestination"/>.</summary>
    public Vector3 destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>
    /// Sends the agent to <paramref name="target"/>; the path is worked out at this frame's
    /// navigation phase, or a later one when many agents were sent at once. False (and nothing changes) when the agent is not active and enabled.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (World is null || !IsActiveAndEnabled) return false;
        _destination = target;
        Pending = true;
        World.QueuePath(this);
        return true;
    }

    /// <summary>True from <see cref="SetDestination"/> until a navigation phase has worked the path out.</summary>
    public bool PathPending => Pending;

    /// <summary>The status of the current path (the last one while a new one is pending).</summary>
    public NavPathStatus PathStatus => Path.Status;

    /// <summary>True while the agent has a path (complete or partial).</summary>
    public bool HasPath => Path.CornerCount > 0;

    /// <summary>Length of the rest of the path, from where the agent stands; 0 without a path.</summary>
    public float RemainingDistance => World is not null && Index >= 0 ? World.RemainingOf(Index) : 0f;

    /// <summary>The corner points still ahead: the agent's position first, the path's end last.</summary>
    public ReadOnlySpan<Vector3> Corners
    {
        get
        {
            if (!HasPath) return ReadOnlySpan<Vector3>.Empty;
            // The first corner follows the agent only when asked for: the steps do not write it.
            if (World is not null && Index >= 0) World.PutStart(this);
            return Path.Corners[(Cursor - 1)..];
        }
    }

    /// <summary>The number of <see cref="Corners"/>.</summary>
    public int CornerCount => HasPath ? Path.CornerCount - Cursor + 1 : 0;

    /// <summary>The agent's current velocity (horizontal).</summary>
    public Vector3 Velocity => World is not null && Index >= 0 ? World.VelocityOf(Index) : Vector3.Zero;

    /// <summary>A stopped agent keeps its path but does not walk it.</summary>
    public bool IsStopped
    {
        get => _isStopped;
        set => _isStopped = value;
    }

    /// <summary>
    /// Puts the agent at once at the surface point nearest <paramref name="position"/>, without a
    /// path. False when the agent is not active or no surface lies near the point.
    /// </summary>
    public bool Warp(Vector3 position) => World is not null && Index >= 0 && World.Warp(this, position);

    /// <summary>Forgets the path; the agent stays where it is.</summary>
    public void ResetPath()
    {
        Path.Clear();
        Cursor = 0;
        Pending = false;
        if (World is not null && Index >= 0) World.ForgetPath(Index);
    }

    protected internal override void OnEnable()
    {
        World = NavigationWorld.Of(Runtime);
        World.AddAgent(this);
    }

    protected internal override void OnDisable()
    {
        ResetPath();
        World?.RemoveAgent(this);
        World = null;
    }
}
