namespace Throng.Engine.Storage;

/// <summary>
/// Marks a field or property (private ones included) as stored by the save store. When a type has
/// any member marked so, those members are its whole stored content; otherwise its public fields and
/// properties are stored.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class StoredAttribute : Attribute
{
}
