namespace Throng.Desktop.Rendering;

/// <summary>
/// The instances of a batch whose vertices the processor writes (figures, shadows; see
/// <see cref="StreamedMesh"/>), kept in the form that writing reads, so nothing is packed for a
/// shader and unpacked again. The array grows to the largest frame seen and is reused.
/// </summary>
internal sealed class StreamedBatch<T> where T : struct
{
    public StreamedBatch(BatchKey key) => Key = key;

    public BatchKey Key { get; }

    public T[] Instances { get; private set; } = new T[16];

    public int Count { get; private set; }

    public ReadOnlySpan<T> Span => Instances.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void Add(in T instance)
    {
        if (Count == Instances.Length)
        {
            var grown = Instances;
            Array.Resize(ref grown, Count * 2);
            Instances = grown;
        }
        Instances[Count++] = instance;
    }
}
