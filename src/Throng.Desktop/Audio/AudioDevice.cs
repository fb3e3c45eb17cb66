using Raylib_cs;
using Throng.Engine.Audio;
using Throng.Engine.Core;

namespace Throng.Desktop.Audio;

/// <summary>
/// The window's sound card, fed by the game's own mix through one audio stream. Each frame's mix
/// goes into a short queue (<see cref="SoundQueue"/>) that a thread of the device's own hands to the
/// stream a block at a time as the card asks, between frames as well as at them, so a sound leaves
/// the queue within some 50 ms of its frame at 30 fps as at 60 without the card running short (the
/// audio-latency benchmark). The card plays what the mixer made, nothing more.
/// </summary>
internal sealed unsafe class AudioDevice : IAudioSink, IBlockStream, IDisposable
{
    /// <summary>Samples of one block the stream takes (about 21 ms); the stream holds two.</summary>
    public const int BlockSamples = 1024;

    /// <summary>
    /// Silence the queue starts with, and keeps when trimmed (64 ms with the stream's two blocks):
    /// what absorbs uneven frames, a feeding thread woken late and the part block that must wait
    /// for the next frame. Less gives short reads of the card at 30 fps (see the audio-latency benchmark).
    /// </summary>
    public const int LeadSamples = BlockSamples * 3;

    /// <summary>A queue longer than this before a frame's mix (about 85 ms) is trimmed back to the lead.</summary>
    public const int MostSamples = BlockSamples * 4;

    /// <summary>How often the feeding thread looks at the stream between frames.</summary>
    public static readonly TimeSpan PumpInterval = TimeSpan.FromMilliseconds(2);

    private readonly SoundQueue _queue = new(BlockSamples, LeadSamples, MostSamples);
    private readonly AutoResetEvent _wake = new(false);
    private Thread? _feeder;
    private volatile bool _stopping;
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
            device._queue.Pump(device);
            Raylib.PlayAudioStream(device._stream);
            device._feeder = new Thread(device.Feed) { IsBackground = true, Name = "Sound feeding" };
            device._feeder.Start();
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
        _queue.Add(samples);
        _wake.Set();
    }

    bool IBlockStream.WantsBlock => Raylib.IsAudioStreamProcessed(_stream);

    void IBlockStream.Submit(ReadOnlySpan<short> block)
    {
        fixed (short* p = block) Raylib.UpdateAudioStream(_stream, p, block.Length);
    }

    // Only this thread touches the stream once it plays; a frame's mix wakes it at once.
    private void Feed()
    {
        while (!_stopping)
        {
            _queue.Pump(this);
            _wake.WaitOne(PumpInterval);
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        _stopping = true;
        _wake.Set();
        _feeder?.Join();
        _wake.Dispose();
        if (Raylib.IsAudioStreamValid(_stream)) Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
