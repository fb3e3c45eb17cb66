namespace Throng.Engine.Audio;

/// <summary>
/// The shapes of <see cref="Waveform"/> summed from their sine harmonics, each one only while it lies
/// under the top frequency. A harmonic fades out over the last quarter below the top instead of
/// vanishing, so a gliding tone does not click as its harmonics cross it. Every shape is a sum of
/// sines, so a tone started at phase 0 starts at 0.
/// </summary>
internal static class Harmonics
{
    // Triangle harmonics fall as 1/k^2: past the 99th they are 80 dB down, under the 16-bit floor.
    private const int TriangleLast = 99;

    /// <summary>The wave at <paramref name="phase"/> (0 to 1) of a tone of <paramref name="hz"/>, holding nothing at or above <paramref name="topHz"/>.</summary>
    public static float Sample(Waveform wave, double phase, float hz, float topHz)
    {
        if (!(hz > 0f) || hz >= topHz) return 0f;
        double theta = 2.0 * Math.PI * phase;
        double s1 = Math.Sin(theta);
        if (wave == Waveform.Sine) return (float)(s1 * Weight(hz, topHz));
        double twoCos = 2.0 * Math.Cos(theta);
        // sin(k t) by the recurrence sin((k+1)t) = 2 cos t sin(k t) - sin((k-1)t): one multiply a harmonic.
        double prev = 0.0, s = s1, sum = 0.0;
        int last = (int)Math.Ceiling(topHz / hz);
        if (wave == Waveform.Triangle) last = Math.Min(last, TriangleLast);
        for (int k = 1; k <= last; k++)
        {
            double a = Amplitude(wave, k);
            if (a != 0.0) sum += a * Weight(k * hz, topHz) * s;
            double next = twoCos * s - prev;
            prev = s;
            s = next;
        }
        return (float)sum;
    }

    private static double Amplitude(Waveform wave, int k) => wave switch
    {
        // 0.6 and 0.7: the levels the plain square and saw were made at.
        Waveform.Square => (k & 1) == 1 ? 0.6 * 4.0 / (Math.PI * k) : 0.0,
        Waveform.Saw => -0.7 * 2.0 / (Math.PI * k),
        Waveform.Triangle => (k & 1) == 1 ? ((k & 3) == 1 ? 1.0 : -1.0) * 8.0 / (Math.PI * Math.PI * k * k) : 0.0,
        _ => k == 1 ? 1.0 : 0.0,
    };

    private static double Weight(double hz, float topHz)
    {
        double fadeFrom = 0.75 * topHz;
        if (hz <= fadeFrom) return 1.0;
        if (hz >= topHz) return 0.0;
        double c = Math.Cos(0.5 * Math.PI * (hz - fadeFrom) / (topHz - fadeFrom));
        return c * c;
    }
}
