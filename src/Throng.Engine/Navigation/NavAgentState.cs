using System.Numerics;

namespace Throng.Engine.Navigation;

/// <summary>The per-frame motion data of one agent, kept in an array by the navigation world.</summary>
internal struct NavAgentState
{
    public Vector2 Pos;
    public float Y;
    public int Tri;              // triangle under the agent, -1 when off the surface
    public int SeenVersion;      // placement version last read or written; another value means it was moved
    public float Speed;          // current speed along Dir
    public Vector2 Dir;          // heading of the last motion
    public float Yaw;            // radians about +Y, 0 facing +Z
    public float Radius;
    public float Weight;         // share of a separation push it takes: moving agents give way more than arrived ones
    public bool Moved;

    // The path as it is walked, so that a step reads no more than this: the corner being walked
    // to, its index, the path's length beyond it, the number of corners and what is left from here.
    public Vector2 Next;
    public int Cursor;
    public float NextSuffix;
    public int CornerCount;
    public float Remaining;

    // The agent's settings, taken from it at the start of each step.
    public float TopSpeed;
    public float Accel;          // never 0: an agent without a limit speeds up at once
    public float Stop;           // stopping distance, at least 0
    public float TurnRate;       // radians per second
    public bool Turns;
    public bool Stopped;
}
