using System.Collections.Concurrent;

namespace Throng.Engine.Audio;

/// <summary>
/// A low-pass filter that takes white noise under a top frequency: a windowed sinc (Blackman), whose
/// stop band, from the top up, is more than 70 dB down.
/// </summary>
internal sealed class NoiseBand
{
    /// <summary>Taps of the filter: samples of input it reads for one of output.</summary>
    public const int Taps = 161;

    private static readonly ConcurrentDictionary<float, NoiseBand> Made = new();
    private readonly float[] _taps = new float[Taps];

    private NoiseBand(float topHz)
    {
        // The Blackman window's transition is about 5.5 / Taps of the rate wide (1.6 kHz at 48 kHz):
        // the corner sits below the top by half of it, and a little more.
        double corner = (topHz - 1000.0) / AudioFormat.SampleRate;
        int mid = Taps / 2;
        double sum = 0;
        for (int i = 0; i < Taps; i++)
        {
            int n = i - mid;
            double sinc = n == 0 ? 2 * corner : Math.Sin(2 * Math.PI * corner * n) / (Math.PI * n);
            double w = 0.42 - 0.5 * Math.Cos(2 * Math.PI * i / (Taps - 1)) + 0.08 * Math.Cos(4 * Math.PI * i / (Taps - 1));
            _taps[i] = (float)(sinc * w);
            sum += _taps[i];
        }
        for (int i = 0; i < Taps; i++) _taps[i] = (float)(_taps[i] / sum);
    }

    public static NoiseBand For(float topHz) => Made.GetOrAdd(topHz, static hz => new NoiseBand(hz));

    /// <summary>The filtered sample at <paramref name="i"/>, from the inputs i to i + <see cref="Taps"/> - 1.</summary>
    public float At(float[] input, int i)
    {
        float sum = 0f;
        var window = input.AsSpan(i, Taps);
        for (int j = 0; j < Taps; j++) sum += _taps[j] * window[j];
        return sum;
    }
}
