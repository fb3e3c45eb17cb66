namespace Throng.Engine.Audio;

/// <summary>A playing voice, to change or stop it later; stale once the voice has ended or been taken over.</summary>
public readonly record struct VoiceHandle(int Slot, int Generation)
{
    /// <summary>No voice: the play was dropped.</summary>
    public static readonly VoiceHandle None = new(-1, 0);

    public bool IsNone => Slot < 0;
}
