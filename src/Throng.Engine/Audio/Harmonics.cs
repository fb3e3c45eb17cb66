namespace Throng.Engine.Audio;

/// <summary>
/// One of the shapes of <see cref="Waveform"/> summed from its sine harmonics, each one only while it
/// lies under the top frequency. A harmonic fades out over the last quarter below the top instead of
/// vanishing, so a gliding tone does not click as its harmonics cross it. Every shape is a sum of
/// sines, so a tone started at phase 0 starts at 0. The harmonics' levels are worked out again only
/// when the pitch has moved by a fifth of a percent.
/// </summary>
internal sealed class Harmonics
{
    // Triangle harmonics fall as 1/k^2: past the 63rd they are 72 dB down, under anything heard.
    private const int TriangleLast = 63;
    private const double Retune = 0.002;

    private readonly Waveform _wave;
    private readonly float _topHz;
    // Square and triangle hold odd harmonics only: the sum steps over the even ones.
    private readonly bool _oddOnly;
    private double[] _levels = new double[16];
    private int _count;
    private double _tunedHz = -1.0;

    public Harmonics(Waveform wave, float topHz)
    {
        _wave = wave;
        _topHz = topHz;
        _oddOnly = wave is Waveform.Square or Waveform.Triangle;
    }

    /// <summary>The wave at <paramref name="phase"/> (0 to 1) of a tone of <paramref name="hz"/>.</summary>
    public float Sample(double phase, float hz)
    {
        if (!(hz > 0f) || hz >= _topHz) return 0f;
        if (Math.Abs(hz - _tunedHz) > _tunedHz * Retune) Tune(hz);
        double theta = 2.0 * Math.PI * phase;
        double s1 = Math.Sin(theta);
        if (_count == 1) return (float)(_levels[0] * s1);
        // sin((k+2d)t) = 2 cos(2d t) sin(k t) - sin((k-2d)t), d the step between harmonics: two
        // chains, the even-numbered harmonics of the sum and the odd, each one multiply a harmonic.
        double c1 = Math.Cos(theta);
        double a, aPrev, b, bPrev, twoCos;
        if (_oddOnly)
        {
            // Harmonics 1, 5, 9, ... and 3, 7, 11, ...
            double s3 = s1 * (3.0 - 4.0 * s1 * s1);
            (a, aPrev, b, bPrev) = (s1, -s3, s3, -s1);
            double c2 = 2.0 * c1 * c1 - 1.0;
            twoCos = 2.0 * (2.0 * c2 * c2 - 1.0);
        }
        else
        {
            // Harmonics 1, 3, 5, ... and 2, 4, 6, ...
            (a, aPrev, b, bPrev) = (s1, -s1, 2.0 * s1 * c1, 0.0);
            twoCos = 2.0 * (2.0 * c1 * c1 - 1.0);
        }
        double sumA = 0.0, sumB = 0.0;
        var levels = _levels.AsSpan(0, _count);
        int m = 0;
        for (; m + 1 < levels.Length; m += 2)
        {
            sumA += levels[m] * a;
            sumB += levels[m + 1] * b;
            double nextA = twoCos * a - aPrev, nextB = twoCos * b - bPrev;
            (aPrev, a, bPrev, b) = (a, nextA, b, nextB);
        }
        if (m < levels.Length) sumA += levels[m] * a;
        return (float)(sumA + sumB);
    }

    private void Tune(double hz)
    {
        _tunedHz = hz;
        int step = _oddOnly ? 2 : 1;
        int last = _wave == Waveform.Sine ? 1 : (int)Math.Ceiling(_topHz / hz);
        if (_wave == Waveform.Triangle) last = Math.Min(last, TriangleLast);
        _count = 0;
        for (int k = 1; k <= last; k += step)
        {
            if (_count == _levels.Length) Array.Resize(ref _levels, _levels.Length * 2);
            _levels[_count++] = Amplitude(k) * Weight(k * hz);
        }
    }

    private double Amplitude(int k) => _wave switch
    {
        // 0.6 and 0.7: the levels the plain square and saw were made at.
        Waveform.Square => 0.6 * 4.0 / (Math.PI * k),
        Waveform.Saw => -0.7 * 2.0 / (Math.PI * k),
        Waveform.Triangle => ((k & 3) == 1 ? 1.0 : -1.0) * 8.0 / (Math.PI * Math.PI * k * k),
        _ => 1.0,
    };

    private double Weight(double hz)
    {
        double fadeFrom = 0.75 * _topHz;
        if (hz <= fadeFrom) return 1.0;
        if (hz >= _topHz) return 0.0;
        double c = Math.Cos(0.5 * Math.PI * (hz - fadeFrom) / (_topHz - fadeFrom));
        return c * c;
    }
}
