namespace Throng.Engine.Core;

/// <summary>The names of the 32 physics layers of a runtime ("Default" is layer 0).</summary>
public sealed class LayerTable
{
    public const int Count = 32;

    private readonly string[] _names = new string[Count];

    public LayerTable()
    {
        for (int i = 0; i < Count; i++) _names[i] = "";
        _names[0] = "Default";
    }

    public string this[int layer] => (uint)layer < Count ? _names[layer] : "";

    /// <summary>The name of a layer, or "" when it has none.</summary>
    public string LayerToName(int layer) => this[layer];

    public void SetName(int layer, string name)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer));
        _names[layer] = name ?? "";
    }

    /// <summary>The layer with that name, or -1.</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++) if (_names[i] == name) return i;
        return -1;
    }

    /// <summary>A mask of the named layers; unknown names add nothing.</summary>
    public int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}
