using System.Numerics;

namespace Throng.Tests.Audio;

/// <summary>
/// Where a sound's energy lies by frequency: one FFT over the whole of it, zero-padded to a power of
/// two. Shares of energy take the sound as it is (every sample counts alike, and a sound that starts
/// and ends in silence leaks nothing) unless told to window it (a loop, cut anywhere, would leak);
/// the strongest frequency of a stretch takes it through a Hann window. Shared by the engine's and
/// the game's sound tests.
/// </summary>
internal static class Spectrum
{
    public const int SampleRate = 48000;

    /// <summary>The share of the energy between <paramref name="fromHz"/> and <paramref name="toHz"/>, 0 to 1.</summary>
    public static double Share(ReadOnlySpan<float> samples, double fromHz, double toHz, bool hann = false)
    {
        var power = Power(samples, hann, out double binHz);
        double band = 0, all = 0;
        for (int i = 0; i < power.Length; i++)
        {
            double hz = i * binHz;
            all += power[i];
            if (hz >= fromHz && hz < toHz) band += power[i];
        }
        return all > 0 ? band / all : 0;
    }

    /// <summary>The frequency of the strongest bin between <paramref name="fromHz"/> and <paramref name="toHz"/>.</summary>
    public static double Peak(ReadOnlySpan<float> samples, double fromHz, double toHz)
    {
        var power = Power(samples, hann: true, out double binHz);
        int best = -1;
        for (int i = (int)Math.Ceiling(fromHz / binHz); i < power.Length && i * binHz < toHz; i++)
            if (best < 0 || power[i] > power[best]) best = i;
        return best * binHz;
    }

    /// <summary>Root-mean-square level.</summary>
    public static double Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (float s in samples) sum += s * (double)s;
        return samples.Length > 0 ? Math.Sqrt(sum / samples.Length) : 0;
    }

    /// <summary>The loudest RMS level over any window of <paramref name="seconds"/>, the windows a quarter of it apart.</summary>
    public static double LoudestRms(ReadOnlySpan<float> samples, double seconds)
    {
        int n = (int)(seconds * SampleRate), hop = Math.Max(1, n / 4);
        double best = 0;
        for (int at = 0; at + n <= samples.Length; at += hop) best = Math.Max(best, Rms(samples.Slice(at, n)));
        return best;
    }

    private static double[] Power(ReadOnlySpan<float> samples, bool hann, out double binHz)
    {
        int n = 1;
        while (n < samples.Length) n <<= 1;
        var x = new Complex[n];
        for (int i = 0; i < samples.Length; i++)
            x[i] = hann ? samples[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / Math.Max(1, samples.Length - 1))) : samples[i];
        Fft(x);
        var power = new double[n / 2 + 1];
        for (int i = 0; i < power.Length; i++) power[i] = x[i].Magnitude * x[i].Magnitude;
        binHz = SampleRate / (double)n;
        return power;
    }

    // In place, radix 2, iterative.
    private static void Fft(Complex[] x)
    {
        int n = x.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (x[i], x[j]) = (x[j], x[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            var w = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (int i = 0; i < n; i += len)
            {
                var wk = Complex.One;
                for (int k = 0; k < len / 2; k++)
                {
                    var a = x[i + k];
                    var b = x[i + k + len / 2] * wk;
                    x[i + k] = a + b;
                    x[i + k + len / 2] = a - b;
                    wk *= w;
                }
            }
        }
    }
}
