/*
 * Gives tests components whose effects can be read from outside: a log of lifecycle steps, a set
 * of references and values to compare after copying, and an update that fails. StepRecorder writes
 * to one static list shared by its instances, so a test must clear it first and must not run
 * beside another that uses it.
 */
using Throng.Engine.Core;

namespace Throng.Engine.Tests.Core;

/// <summary>Writes every step it receives to a shared journal as "name:step".</summary>
public sealed class StepRecorder : Component
{
    public static List<string> Journal { get; } = new();

    public string label = "";

    /// <summary>
    /// Worked out at each entry, so a label set later applies to the steps after it; an empty label
    /// falls back to Name.
    /// </summary>
    private string Id => label.Length > 0 ? label : Name;

    protected internal override void OnCreate() => Journal.Add($"{Id}:create");
    protected internal override void OnEnable() => Journal.Add($"{Id}:enable");
    protected internal override void OnFirstFrame() => Journal.Add($"{Id}:first");
    protected internal override void OnUpdate() => Journal.Add($"{Id}:update");
    protected internal override void OnLateUpdate() => Journal.Add($"{Id}:late");
    protected internal override void OnDisable() => Journal.Add($"{Id}:disable");
    protected internal override void OnDestroy() => Journal.Add($"{Id}:destroy");

    /// <summary>
    /// Public and without parameters, so tests can have it called by name through CallLater.
    /// </summary>
    public void Ping() => Journal.Add($"{Id}:ping");
}

/// <summary>Holds references, to check that copies point into the copied tree.</summary>
public sealed class Linker : Component
{
    public SceneObject? other;
    public StepRecorder? recorder;
    public List<SceneObject> many = new();
    public int number;
    [Designer] private float _hidden = 1f;
    public int runtimeOnlyCounter;

    public float Hidden => _hidden;

    public void SetHidden(float v) => _hidden = v;
}

public sealed class Thrower : Component
{
    public int updates;

    protected internal override void OnUpdate()
    {
        // Counted before the throw, so the number shows how often the update was entered although
        // none of them finishes.
        updates++;
        throw new InvalidOperationException("boom");
    }
}
