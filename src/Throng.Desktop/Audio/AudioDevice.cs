using Raylib_cs;
using Throng.Engine.Audio;
using Throng.Engine.Core;

namespace Throng.Desktop.Audio;

/// <summary>
/// The window's sound card, fed by the game's own mix through one audio stream. Each frame's mix is
/// queued and handed to the stream a block at a time as the card asks for it; a short lead of silence
/// at the start absorbs uneven frames. The card plays what the mixer made, nothing more.
/// </summary>
internal sealed unsafe class AudioDevice : IAudioSink, IDisposable
{
    /// <summary>Samples of one block the stream takes (about 21 ms).</summary>
    public const int BlockSamples = 1024;

    // A queue longer than this means the game ran ahead of the card: the oldest samples go, so the
    // sound never lags far behind what is seen.
    private const int MaxQueued = BlockSamples * 6;
    private const int Lead = BlockSamples * 2;

    private readonly short[] _queue = new short[MaxQueued + BlockSamples * 4];
    private readonly short[] _block = new short[BlockSamples];
    private int _queued;
    private AudioStream _stream;
    private bool _open;

    private AudioDevice() { }

    /// <summary>Opens the default sound card, or gives null and says why (no card, no sound server).</summary>
    public static AudioDevice? TryOpen(out string? problem)
    {
        problem = null;
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                problem = "no audio device could be opened";
                return null;
            }
            Raylib.SetAudioStreamBufferSizeDefault(BlockSamples);
            var device = new AudioDevice { _open = true };
            device._stream = Raylib.LoadAudioStream(AudioFormat.SampleRate, AudioFormat.BitsPerSample, AudioFormat.Channels);
            if (!Raylib.IsAudioStreamValid(device._stream))
            {
                device.Dispose();
                problem = "the audio device took no stream";
                return null;
            }
            device._queued = Lead;
            Raylib.PlayAudioStream(device._stream);
            return device;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            problem = $"the audio library could not be loaded ({ex.Message})";
            return null;
        }
    }

    /// <summary>Opens the card, or logs once why there is none; the game then plays on in silence.</summary>
    public static AudioDevice? OpenOrSayWhy(Logger logger)
    {
        var device = TryOpen(out var problem);
        if (device is null) logger.Warning($"No sound: {problem}; the game plays on in silence");
        return device;
    }

    public void Write(ReadOnlySpan<float> samples)
    {
        if (!_open) return;
        if (_queued + samples.Length > _queue.Length)
        {
            int drop = _queued + samples.Length - MaxQueued;
            if (drop >= _queued) _queued = 0;
            else
            {
                Array.Copy(_queue, drop, _queue, 0, _queued - drop);
                _queued -= drop;
            }
        }
        int n = Math.Min(samples.Length, _queue.Length - _queued);
        for (int i = 0; i < n; i++) _queue[_queued + i] = AudioFormat.ToPcm16(samples[i]);
        _queued += n;
        Pump();
    }

    private void Pump()
    {
        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            int n = Math.Min(BlockSamples, _queued);
            Array.Copy(_queue, 0, _block, 0, n);
            // Short of a block, the rest is silence: a frame that came late.
            if (n < BlockSamples) Array.Clear(_block, n, BlockSamples - n);
            Array.Copy(_queue, n, _queue, 0, _queued - n);
            _queued -= n;
            fixed (short* p = _block) Raylib.UpdateAudioStream(_stream, p, BlockSamples);
            if (n < BlockSamples) break;
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        if (Raylib.IsAudioStreamValid(_stream)) Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
