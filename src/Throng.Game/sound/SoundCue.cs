using System.Numerics;
using Throng.Engine.Audio;
using Throng.Engine.Core;

namespace Sounds;

/// <summary>Plays the game's sounds at its events.</summary>
public static class SoundCue
{
    public static void Play(Runtime runtime, string name, float volume = 1f, float pitch = 1f) =>
        AudioMixer.Of(runtime).Play(name, volume, pitch);

    /// <summary>Plays a sound made at a point of the level, softer the further it is from the player's crowd.</summary>
    public static void PlayAt(Runtime runtime, string name, Vector3 position, float volume = 1f)
    {
        float v = volume * SoundListener.Of(runtime).Falloff(position);
        if (v > 0.02f) AudioMixer.Of(runtime).Play(name, v);
    }
}
