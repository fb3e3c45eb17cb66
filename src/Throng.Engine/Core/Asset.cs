namespace Throng.Engine.Core;

/// <summary>
/// A designer-edited data asset loaded from content (settings and the like).
/// Assets are shared by reference: copying an object that points at one never copies the asset.
/// </summary>
public abstract class Asset
{
    /// <summary>The content path the asset was loaded from, or its name when made in code.</summary>
    public string Name { get; set; } = "";

    /// <summary>Checks what the fields alone cannot say, after the file's fields are set; an error refuses the file.</summary>
    protected internal virtual void Check(AssetCheck check) { }

    public override string ToString() => $"{GetType().Name}({Name})";
}
