namespace Throng.Engine.Audio;

/// <summary>
/// The loudness of a tone over its length: a rise over <see cref="Attack"/>, a fall over
/// <see cref="Decay"/> to <see cref="Sustain"/>, held, then a fall to nothing over the last
/// <see cref="Release"/> seconds. The rise and the last fall take at least <see cref="MinRamp"/> and
/// are S-shaped, so a layer starts and ends at silence without a click; only <see cref="Held"/>,
/// for a layer that loops in whole periods, has none.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>The shortest rise and last fall: a quicker edge is heard as a click.</summary>
    public const float MinRamp = 0.004f;

    /// <summary>A click-free blip: quick rise, quick fall to nothing.</summary>
    public static Envelope Pluck(float decay) => new(0.003f, decay, 0f, 0.006f);

    /// <summary>Full level from the first sample to the last, for layers of a seamless loop.</summary>
    public static Envelope Held => new(0f, 0f, 1f, 0f);

    /// <summary>The level at <paramref name="t"/> seconds into a tone of <paramref name="length"/> seconds.</summary>
    public float At(float t, float length)
    {
        if (t < 0f || t >= length) return 0f;
        bool held = this == Held;
        float attack = held ? 0f : MathF.Max(Attack, MinRamp);
        float release = held ? 0f : MathF.Max(Release, MinRamp);
        float level;
        if (Decay > 0f && t >= attack && t < attack + Decay)
        {
            float d = (t - attack) / Decay;
            // Squared: a fall that sounds even to the ear.
            level = Sustain + (1f - Sustain) * (1f - d) * (1f - d);
        }
        else level = Decay > 0f && t >= attack ? Sustain : 1f;
        if (attack > 0f && t < attack) level *= Smooth(t / attack);
        float fromEnd = length - t;
        if (release > 0f && fromEnd < release) level *= Smooth(fromEnd / release);
        return level;
    }

    // A raised-cosine step from 0 to 1: it leaves and meets its ends flat, so its edges splatter no highs.
    private static float Smooth(float x) => 0.5f - 0.5f * MathF.Cos(MathF.PI * Math.Clamp(x, 0f, 1f));
}
