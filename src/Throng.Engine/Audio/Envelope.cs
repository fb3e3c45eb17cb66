namespace Throng.Engine.Audio;

/// <summary>
/// The loudness of a tone over its length: a linear rise over <see cref="Attack"/>, a fall over
/// <see cref="Decay"/> to <see cref="Sustain"/>, held, then a fall to nothing over the last
/// <see cref="Release"/> seconds.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A click-free blip: quick rise, quick fall to nothing.</summary>
    public static Envelope Pluck(float decay) => new(0.002f, decay, 0f, 0.005f);

    /// <summary>The level at <paramref name="t"/> seconds into a tone of <paramref name="length"/> seconds.</summary>
    public float At(float t, float length)
    {
        if (t < 0f || t >= length) return 0f;
        float level;
        if (Attack > 0f && t < Attack) level = t / Attack;
        else if (Decay > 0f && t < Attack + Decay)
        {
            float d = (t - Attack) / Decay;
            // Squared: a fall that sounds even to the ear.
            level = Sustain + (1f - Sustain) * (1f - d) * (1f - d);
        }
        else level = Decay > 0f ? Sustain : 1f;
        float fromEnd = length - t;
        if (Release > 0f && fromEnd < Release) level *= fromEnd / Release;
        return level;
    }
}
