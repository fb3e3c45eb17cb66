using System.Numerics;
using Throng.Engine.Input;

namespace Throng.Desktop.Scripts;

/// <summary>One line of an input script: at <see cref="Frame"/>, do <see cref="Verb"/>.</summary>
public sealed record ScriptStep(int Line, long Frame, ScriptVerb Verb)
{
    public Vector2 ScreenPoint { get; init; }
    public Vector3 WorldPoint { get; init; }
    public Key Key { get; init; }
    public string? Path { get; init; }

    /// <summary>Of <c>focus</c>: the window has the focus.</summary>
    public bool On { get; init; }
}
