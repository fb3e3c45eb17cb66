/// <summary>Marks a designer field whose texts are scene names, so editing tools offer a scene picker. No run-time effect.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneAttribute : Attribute
{
}
