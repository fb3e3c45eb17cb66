using System.Numerics;
using Throng.Engine.Core;

namespace Throng.Engine.Tests.Content;

public enum Side { Player, Enemy }

[Flags]
public enum Marks { None = 0, Red = 1, Blue = 2 }

[DesignerRecord]
public sealed class Span
{
    public float min;
    /// <summary>
    /// The default differs from float's own 0, so a Span created without running its initialisers
    /// would show up as max 0.
    /// </summary>
    public float max = 1f;
}

/// <summary>A component with a field of every kind content can set.</summary>
public sealed class Probe : Component
{
    public int count;
    public float speed = 1f;
    public double precise;
    public byte small;
    public bool flag;
    public string label = "";
    public Side side;
    public Marks marks;
    public Vector2 size;
    public Vector3 offset;
    public Vector4 plane;
    public Quaternion turn = Quaternion.Identity;
    public Color tint = Color.White;
    public int[] numbers = [];
    public List<string> names = new();
    public Span span = new();
    public List<Span> spans = new();
    public SceneObject? other;
    public Placement? anchor;
    public Probe? peer;
    public StepRecorderHolder? holder;
    public SceneObject? prefab;
    public Probe? prefabProbe;
    public ProbeSettings? settings;
    public DesignerEvent onPing = new();
    public Dictionary<string, int>? table;
    /// <summary>
    /// Private but marked as a designer field, so content can set it; tests read the result through
    /// Hidden.
    /// </summary>
    [Designer] private float _hidden = 0f;

    /// <summary>
    /// Raised by OnDesignerEdit, so after loading it tells how many times the hook ran.
    /// </summary>
    [RuntimeOnly] public int edits;
    [RuntimeOnly] public int pings;

    public float Hidden => _hidden;

    protected internal override void OnDesignerEdit() => edits++;

    public void Ping() => pings++;

    public void PingWith(int times) => pings += times;

    /// <summary>
    /// Lowers the count that Ping raises, so a call that reaches this method is visible in pings.
    /// </summary>
    private void Secret() => pings--;

    internal void CallSecret() => Secret();
}

/// <summary>A second component type, to tell component references apart.</summary>
public sealed class StepRecorderHolder : Component
{
    public int value;
}

/// <summary>Refuses its file from its content check: at its own place, or in the asset it uses when that asset's level is below zero.</summary>
public sealed class CheckingProbe : Component
{
    public bool refuse;
    public ProbeSettings? settings;

    protected internal override void CheckContent(ComponentCheck check)
    {
        if (refuse) check.Error("refused by its own check");
        if (settings is { level: < 0 }) check.ErrorIn(settings, "$.level", "a level below zero is of no use here");
    }
}

/// <summary>
/// Its edit hook throws, so whatever runs the hook on this component meets an
/// InvalidOperationException with the message "bad edit".
/// </summary>
public sealed class FaultyEdit : Component
{
    protected internal override void OnDesignerEdit() => throw new InvalidOperationException("bad edit");
}

public sealed class ProbeSettings : Asset
{
    public int level;
    public List<string> scenes = new();
    /// <summary>
    /// Lets one asset refer to another of the same type; the reading tests follow it from level 3
    /// to level 4.
    /// </summary>
    public ProbeSettings? next;
    public SceneObject? prefab;
}

public sealed class OtherSettings : Asset
{
    public float volume;
}

/// <summary>A component and an asset with a designer field named "type", which content names under "$type".</summary>
public sealed class SidedProbe : Component
{
    public Side type;
}

public sealed class SidedSettings : Asset
{
    public Side type;
}
