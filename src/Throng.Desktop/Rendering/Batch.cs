using System.Numerics;
using Throng.Engine.Core;

namespace Throng.Desktop.Rendering;

/// <summary>
/// The instances of one draw call. Each instance is its world matrix, transposed for raylib, with
/// its colour in the matrix's last row (which is 0, 0, 0, 1 for every placement): the shader takes
/// the colour out and puts the row back, so a batch of many colours is still one call.
/// </summary>
internal sealed class Batch
{
    public Batch(BatchKey key) => Key = key;

    public BatchKey Key { get; private set; }

    public Matrix4x4[] Instances { get; private set; } = new Matrix4x4[16];

    public int Count { get; private set; }

    /// <summary>The last frame this batch had instances.</summary>
    public long UsedFrame { get; set; }

    public void Clear() => Count = 0;

    /// <summary>Makes the batch one for another key (a pooled run of see-through instances).</summary>
    public void Reset(BatchKey key)
    {
        Key = key;
        Count = 0;
    }

    public void Add(in Matrix4x4 world, Color color) => AddPacked(Pack(world, color));

    public void AddPacked(in Matrix4x4 packed)
    {
        if (Count == Instances.Length)
        {
            var grown = Instances;
            Array.Resize(ref grown, Count * 2);
            Instances = grown;
        }
        Instances[Count++] = packed;
    }

    public static Matrix4x4 Pack(in Matrix4x4 world, Color color)
    {
        var m = Matrix4x4.Transpose(world);
        m.M41 = color.R;
        m.M42 = color.G;
        m.M43 = color.B;
        m.M44 = color.A;
        return m;
    }

    /// <summary>What the shader does with a packed instance: the world matrix and the colour back.</summary>
    public static (Matrix4x4 World, Color Color) Unpack(in Matrix4x4 packed)
    {
        var color = new Color(packed.M41, packed.M42, packed.M43, packed.M44);
        var m = packed;
        m.M41 = m.M42 = m.M43 = 0f;
        m.M44 = 1f;
        return (Matrix4x4.Transpose(m), color);
    }
}
