namespace Throng.Engine.Audio;

/// <summary>
/// A named sound ready to play: mono samples at <see cref="AudioFormat.SampleRate"/>, with the rules
/// that keep many plays of it from turning into noise.
/// </summary>
public sealed class SoundClip
{
    /// <param name="name">The name the game plays it by.</param>
    /// <param name="samples">The samples, in [-1, 1].</param>
    public SoundClip(string name, float[] samples)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        Name = name;
        Samples = samples;
    }

    public string Name { get; }

    public float[] Samples { get; }

    /// <summary>Seconds of the clip.</summary>
    public float Length => Samples.Length / (float)AudioFormat.SampleRate;

    /// <summary>At most this many voices play the clip at once; a further play takes over the oldest of them.</summary>
    public int MaxVoices { get; init; } = 4;

    /// <summary>A play sooner than this many seconds of game time after the last start of the clip is dropped.</summary>
    public float MinInterval { get; init; }

    /// <summary>The bus the clip plays on.</summary>
    public AudioBus Bus { get; init; } = AudioBus.Sound;
}
