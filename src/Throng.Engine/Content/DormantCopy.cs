using Throng.Engine.Core;

namespace Throng.Engine.Content;

/// <summary>
/// Copies a template tree into a new dormant tree (no runtime, no steps), as the start of a template
/// instance in a content file. References inside the tree point into the copy.
/// </summary>
internal static class DormantCopy
{
    public static SceneObject Of(SceneObject template)
    {
        var map = new CloneMap();
        var root = CopyStructure(template, map);
        foreach (var (src, dst) in map.Components) ObjectCloner.CopyFields(src, dst, map);
        return root;
    }

    private static SceneObject CopyStructure(SceneObject src, CloneMap map)
    {
        var dst = SceneObject.CreateTemplate(src.Name);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        dst.SetActiveSelfSilently(src.ActiveSelf);
        dst.Placement.CopyLocalFrom(src.Placement);
        map.Objects[src] = dst;
        foreach (var c in src.Components)
        {
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            copy.SetEnabledSilently(c.Enabled);
            dst.AddComponentDormant(copy);
            map.Components[c] = copy;
        }
        foreach (var child in src.Children) dst.AttachTemplateChild(CopyStructure(child, map));
        return dst;
    }
}
