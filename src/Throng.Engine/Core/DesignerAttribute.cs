namespace Throng.Engine.Core;

/// <summary>
/// Marks a non-public field as designer-set: content files may set it and copies of an object carry it.
/// Public instance fields are designer-set without the attribute.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DesignerAttribute : Attribute;

/// <summary>Keeps a public field out of content files and object copies (run-time state only).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeOnlyAttribute : Attribute;

/// <summary>
/// Marks a plain data class (not a component or asset) whose designer fields are copied member by
/// member when the object holding it is copied, so the copy never shares it.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class DesignerRecordAttribute : Attribute;

/// <summary>
/// Holds a designer number to a range: a content file giving a number outside it is refused with
/// the file, the JSON path and the range, so an absurd value never reaches the game.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DesignerRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;

    public double Max { get; } = max;
}
