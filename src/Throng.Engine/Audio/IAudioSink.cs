namespace Throng.Engine.Audio;

/// <summary>Where each frame's mix goes: the audio device, a WAV file.</summary>
public interface IAudioSink
{
    /// <summary>Takes the samples of one frame, in [-1, 1], in order; they are only valid during the call.</summary>
    void Write(ReadOnlySpan<float> samples);
}
