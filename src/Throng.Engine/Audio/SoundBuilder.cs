namespace Throng.Engine.Audio;

/// <summary>
/// Synthesises a clip from layers of tones and noise laid over each other in time. The same calls
/// give the same samples (noise comes from a seeded generator), so the mix of a run can be compared.
/// </summary>
public sealed class SoundBuilder
{
    private readonly float[] _samples;
    private uint _noise;

    /// <param name="seconds">Length of the clip.</param>
    /// <param name="seed">Seed of the noise layers.</param>
    public SoundBuilder(float seconds, uint seed = 1)
    {
        if (!(seconds > 0f) || seconds > 60f) throw new ArgumentOutOfRangeException(nameof(seconds));
        _samples = new float[(int)MathF.Ceiling(seconds * AudioFormat.SampleRate)];
        _noise = seed == 0 ? 1u : seed;
    }

    /// <summary>The frequency of a MIDI note number (69 = A 440 Hz).</summary>
    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>
    /// Adds a tone from <paramref name="at"/> for <paramref name="length"/> seconds, its pitch gliding
    /// from <paramref name="fromHz"/> to <paramref name="toHz"/> (exponentially, as the ear hears it).
    /// </summary>
    public SoundBuilder Tone(Waveform wave, float fromHz, float toHz, float length, float volume, Envelope envelope, float at = 0f)
    {
        int start = (int)(at * AudioFormat.SampleRate);
        int count = (int)(length * AudioFormat.SampleRate);
        double phase = 0;
        float ratio = toHz / fromHz;
        for (int i = 0; i < count && start + i < _samples.Length; i++)
        {
            if (start + i < 0) continue;
            float t = i / (float)AudioFormat.SampleRate;
            float hz = fromHz * MathF.Pow(ratio, t / length);
            phase += hz / AudioFormat.SampleRate;
            phase -= Math.Floor(phase);
            _samples[start + i] += Shape(wave, (float)phase) * volume * envelope.At(t, length);
        }
        return this;
    }

    /// <summary>A note of a MIDI number; see <see cref="Tone"/>.</summary>
    public SoundBuilder Note(Waveform wave, float midi, float length, float volume, Envelope envelope, float at = 0f) =>
        Tone(wave, Midi(midi), Midi(midi), length, volume, envelope, at);

    /// <summary>
    /// Adds noise through a low-pass filter whose corner glides from <paramref name="fromHz"/> to
    /// <paramref name="toHz"/>: high corners hiss, low ones rumble.
    /// </summary>
    public SoundBuilder Noise(float fromHz, float toHz, float length, float volume, Envelope envelope, float at = 0f)
    {
        int start = (int)(at * AudioFormat.SampleRate);
        int count = (int)(length * AudioFormat.SampleRate);
        float low = 0f;
        for (int i = 0; i < count && start + i < _samples.Length; i++)
        {
            float t = i / (float)AudioFormat.SampleRate;
            float hz = fromHz + (toHz - fromHz) * (t / length);
            float k = 1f - MathF.Exp(-2f * MathF.PI * hz / AudioFormat.SampleRate);
            low += (NextNoise() - low) * k;
            if (start + i < 0) continue;
            _samples[start + i] += low * volume * envelope.At(t, length);
        }
        return this;
    }

    /// <summary>The clip, scaled so its loudest sample is <paramref name="peak"/>.</summary>
    public SoundClip Build(string name, float peak = 0.9f, int maxVoices = 4, float minInterval = 0f, AudioBus bus = AudioBus.Sound)
    {
        float max = 0f;
        foreach (float s in _samples) max = MathF.Max(max, MathF.Abs(s));
        var samples = (float[])_samples.Clone();
        if (max > 0f)
        {
            float gain = peak / max;
            for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
        }
        return new SoundClip(name, samples) { MaxVoices = maxVoices, MinInterval = minInterval, Bus = bus };
    }

    private float Shape(Waveform wave, float phase) => wave switch
    {
        Waveform.Sine => MathF.Sin(2f * MathF.PI * phase),
        Waveform.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
        Waveform.Square => phase < 0.5f ? 0.6f : -0.6f,
        Waveform.Saw => (2f * phase - 1f) * 0.7f,
        _ => NextNoise(),
    };

    private float NextNoise()
    {
        // xorshift32: cheap, and the same on every machine.
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return (_noise / (float)uint.MaxValue) * 2f - 1f;
    }
}
