using System.Collections.Concurrent;

namespace Throng.Engine.Audio;

/// <summary>
/// White noise under a top frequency, made once for each top: a loop of seeded noise through a
/// windowed-sinc low-pass (Blackman, more than 70 dB down from the top up), read from any point.
/// The loop (2.7 s) is longer than any noise layer, and filtered round its join, so it has no seam.
/// </summary>
internal sealed class NoiseBand
{
    private const int Taps = 161;
    private const int Length = 1 << 17;

    private static readonly ConcurrentDictionary<float, NoiseBand> Made = new();
    private readonly float[] _noise = new float[Length];

    private NoiseBand(float topHz)
    {
        // The Blackman window's transition is about 5.5 / Taps of the rate wide (1.6 kHz at 48 kHz):
        // the corner sits below the top by half of it, and a little more.
        var taps = new float[Taps];
        double corner = (topHz - 1000.0) / AudioFormat.SampleRate;
        int mid = Taps / 2;
        double sum = 0;
        for (int i = 0; i < Taps; i++)
        {
            int n = i - mid;
            double sinc = n == 0 ? 2 * corner : Math.Sin(2 * Math.PI * corner * n) / (Math.PI * n);
            double w = 0.42 - 0.5 * Math.Cos(2 * Math.PI * i / (Taps - 1)) + 0.08 * Math.Cos(4 * Math.PI * i / (Taps - 1));
            taps[i] = (float)(sinc * w);
            sum += taps[i];
        }
        for (int i = 0; i < Taps; i++) taps[i] = (float)(taps[i] / sum);

        var white = new float[Length + Taps];
        uint state = 0x9E3779B9u;
        for (int i = 0; i < Length; i++) white[i] = Xorshift(ref state);
        for (int i = 0; i < Taps; i++) white[Length + i] = white[i];
        for (int i = 0; i < Length; i++)
        {
            float acc = 0f;
            var window = white.AsSpan(i, Taps);
            for (int j = 0; j < Taps; j++) acc += taps[j] * window[j];
            _noise[i] = acc;
        }
    }

    public static NoiseBand For(float topHz) => Made.GetOrAdd(topHz, static hz => new NoiseBand(hz));

    /// <summary>Where to start reading for a layer, from its generator.</summary>
    public static int Start(uint random) => (int)(random % Length);

    /// <summary>The sample <paramref name="i"/> steps on from <paramref name="start"/>.</summary>
    public float At(int start, int i) => _noise[(start + i) & (Length - 1)];

    /// <summary>xorshift32: cheap, and the same on every machine; a sample in [-1, 1].</summary>
    public static float Xorshift(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state / (float)uint.MaxValue) * 2f - 1f;
    }
}
