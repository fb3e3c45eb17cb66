namespace Throng.Engine.Audio;

/// <summary>
/// The samples between the mixer and the sound card. The game's thread adds each frame's mix and
/// another thread hands them on in whole blocks as the card's stream has room (<see cref="Pump"/>),
/// so the card is fed between frames too and the queue can stay short at any frame rate. A queue
/// that has grown past its most (the game ran ahead of the card: a hitch, or the two clocks apart)
/// loses its oldest samples back to the lead, so the sound never lags far behind the picture; a
/// queue that ran dry stays silent, which lets the lead build up again by itself.
/// </summary>
public sealed class SoundQueue
{
    private readonly object _gate = new();
    private readonly short[] _samples;
    private readonly short[] _block;
    private readonly int _lead;
    private readonly int _most;
    private int _queued;

    /// <param name="blockSamples">Samples of one block the stream takes.</param>
    /// <param name="leadSamples">Silence the queue starts with, and the level a trimmed queue keeps.</param>
    /// <param name="mostSamples">The longest queue a frame's mix may be added behind.</param>
    public SoundQueue(int blockSamples, int leadSamples, int mostSamples)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(blockSamples, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(leadSamples);
        ArgumentOutOfRangeException.ThrowIfLessThan(mostSamples, leadSamples);
        _block = new short[blockSamples];
        _lead = leadSamples;
        _most = mostSamples;
        // Room for the longest frame the runtime steps (a third of a second) behind a full queue.
        _samples = new short[mostSamples + blockSamples + AudioFormat.SampleRate];
        _queued = leadSamples;
        Added = leadSamples;
    }

    public int BlockSamples => _block.Length;

    /// <summary>Samples waiting now.</summary>
    public int Queued
    {
        get { lock (_gate) return _queued; }
    }

    /// <summary>Samples ever queued, the starting lead included.</summary>
    public long Added { get; private set; }

    /// <summary>Samples dropped to keep the queue short.</summary>
    public long Dropped { get; private set; }

    /// <summary>Adds a frame's mix (floats in [-1, 1]) behind what waits; on the game's thread.</summary>
    public void Add(ReadOnlySpan<float> samples)
    {
        lock (_gate)
        {
            if (_queued > _most) Drop(_queued - _lead);
            // A frame longer than the room keeps its newest part.
            if (samples.Length > _samples.Length) samples = samples[^_samples.Length..];
            if (_queued + samples.Length > _samples.Length) Drop(_queued + samples.Length - _samples.Length);
            for (int i = 0; i < samples.Length; i++) _samples[_queued + i] = AudioFormat.ToPcm16(samples[i]);
            _queued += samples.Length;
            Added += samples.Length;
        }
    }

    /// <summary>
    /// Hands <paramref name="stream"/> whole blocks while it has room and a block waits; the rest
    /// waits for the next frame's mix (a part block would reach the card padded with silence).
    /// Gives the number of blocks handed on.
    /// </summary>
    public int Pump(IBlockStream stream)
    {
        int blocks = 0;
        while (stream.WantsBlock)
        {
            lock (_gate)
            {
                if (_queued < _block.Length) break;
                Array.Copy(_samples, _block, _block.Length);
                Remove(_block.Length);
            }
            // Only this thread fills the block, so it is read outside the lock.
            stream.Submit(_block);
            blocks++;
        }
        return blocks;
    }

    private void Drop(int count)
    {
        Remove(count);
        Dropped += count;
    }

    private void Remove(int count)
    {
        Array.Copy(_samples, count, _samples, 0, _queued - count);
        _queued -= count;
    }
}
