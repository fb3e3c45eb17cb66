namespace Throng.Engine.Audio;

/// <summary>The one format the mixer works in: mono floats at a fixed rate, written out as 16-bit PCM.</summary>
public static class AudioFormat
{
    /// <summary>Samples a second; 800 a frame at 1/60 s.</summary>
    public const int SampleRate = 48000;

    public const int Channels = 1;

    /// <summary>Bits of one written sample.</summary>
    public const int BitsPerSample = 16;

    /// <summary>A float sample in [-1, 1] as a 16-bit one (beyond the range it is clipped).</summary>
    public static short ToPcm16(float sample)
    {
        if (float.IsNaN(sample)) return 0;
        return (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue);
    }
}
