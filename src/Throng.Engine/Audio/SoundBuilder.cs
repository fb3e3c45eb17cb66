namespace Throng.Engine.Audio;

/// <summary>
/// Synthesises a clip from layers of tones and noise laid over each other in time. The same calls
/// give the same samples (noise comes from a seeded generator), so the mix of a run can be compared.
/// Every layer is band-limited: tones are summed from their harmonics below <see cref="TopHz"/> and
/// start at a zero crossing, noise is read from a loop filtered under it (each layer from a point its
/// seed picks), so nothing folds back from above half the
/// sample rate; and every layer fades in and out (see <see cref="Envelope"/>), so none clicks.
/// </summary>
public sealed class SoundBuilder
{
    /// <summary>The highest frequency a clip holds unless told otherwise.</summary>
    public const float DefaultTopHz = 16000f;

    private readonly float[] _samples;
    private uint _noise;

    /// <param name="seconds">Length of the clip.</param>
    /// <param name="seed">Seed of the noise layers.</param>
    /// <param name="topHz">
    /// The highest frequency the clip holds; lower it for a clip played faster than made (a pitch of
    /// 1.2 lifts 16 kHz to 19 kHz).
    /// </param>
    public SoundBuilder(float seconds, uint seed = 1, float topHz = DefaultTopHz)
    {
        if (!(seconds > 0f) || seconds > 60f) throw new ArgumentOutOfRangeException(nameof(seconds));
        if (!(topHz >= 1000f) || topHz > DefaultTopHz) throw new ArgumentOutOfRangeException(nameof(topHz));
        _samples = new float[(int)MathF.Ceiling(seconds * AudioFormat.SampleRate)];
        _noise = seed == 0 ? 1u : seed;
        TopHz = topHz;
    }

    /// <summary>No layer of the clip holds energy above this frequency.</summary>
    public float TopHz { get; }

    /// <summary>The frequency of a MIDI note number (69 = A 440 Hz).</summary>
    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>
    /// Adds a tone from <paramref name="at"/> for <paramref name="length"/> seconds, its pitch gliding
    /// from <paramref name="fromHz"/> to <paramref name="toHz"/> (exponentially, as the ear hears it).
    /// </summary>
    public SoundBuilder Tone(Waveform wave, float fromHz, float toHz, float length, float volume, Envelope envelope, float at = 0f)
    {
        if (wave == Waveform.Noise) return Noise(TopHz, TopHz, length, volume, envelope, at);
        int start = (int)(at * AudioFormat.SampleRate);
        int count = Fit(start, ref length);
        double phase = 0;
        float ratio = toHz / fromHz;
        var harmonics = new Harmonics(wave, TopHz);
        for (int i = 0; i < count && start + i < _samples.Length; i++)
        {
            float t = i / (float)AudioFormat.SampleRate;
            float hz = fromHz * MathF.Pow(ratio, t / length);
            // Sampled before the step: the first sample is at phase 0, where every harmonic is 0.
            double p = phase;
            phase += hz / AudioFormat.SampleRate;
            phase -= Math.Floor(phase);
            if (start + i < 0) continue;
            _samples[start + i] += harmonics.Sample(p, hz) * volume * envelope.At(t, length);
        }
        return this;
    }

    /// <summary>A note of a MIDI number; see <see cref="Tone"/>.</summary>
    public SoundBuilder Note(Waveform wave, float midi, float length, float volume, Envelope envelope, float at = 0f) =>
        Tone(wave, Midi(midi), Midi(midi), length, volume, envelope, at);

    /// <summary>
    /// Adds noise through a low-pass filter whose corner glides from <paramref name="fromHz"/> to
    /// <paramref name="toHz"/>: high corners hiss, low ones rumble. The noise is cut above
    /// <see cref="TopHz"/> before it is filtered.
    /// </summary>
    public SoundBuilder Noise(float fromHz, float toHz, float length, float volume, Envelope envelope, float at = 0f)
    {
        int start = (int)(at * AudioFormat.SampleRate);
        int count = Fit(start, ref length);
        var band = NoiseBand.For(TopHz);
        int from = NoiseBand.Start(NextRandom());
        float low = 0f;
        for (int i = 0; i < count && start + i < _samples.Length; i++)
        {
            float t = i / (float)AudioFormat.SampleRate;
            float hz = MathF.Min(TopHz, fromHz + (toHz - fromHz) * (t / length));
            float k = 1f - MathF.Exp(-2f * MathF.PI * hz / AudioFormat.SampleRate);
            low += (band.At(from, i) - low) * k;
            if (start + i < 0) continue;
            _samples[start + i] += low * volume * envelope.At(t, length);
        }
        return this;
    }

    // A layer running past the clip's end is cut to it, and its envelope with it, so it still fades out.
    private int Fit(int start, ref float length)
    {
        int count = (int)(length * AudioFormat.SampleRate);
        if (start + count <= _samples.Length) return count;
        count = Math.Max(0, _samples.Length - start);
        length = count / (float)AudioFormat.SampleRate;
        return count;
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

    private uint NextRandom()
    {
        NoiseBand.Xorshift(ref _noise);
        return _noise;
    }
}
