using Throng.Engine.Core;

namespace Items.Base;

/// <summary>A one-shot prop of a level that acts when used; designer-wired events call <see cref="Use"/>.</summary>
public abstract class ItemBase : Component
{
    public virtual void Use()
    {
    }
}
