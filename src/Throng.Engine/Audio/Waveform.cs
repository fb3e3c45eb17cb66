namespace Throng.Engine.Audio;

/// <summary>The shapes of a synthesised tone.</summary>
public enum Waveform
{
    Sine,
    Triangle,
    Square,
    Saw,

    /// <summary>White noise, pitch ignored.</summary>
    Noise,
}
