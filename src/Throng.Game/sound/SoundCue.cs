using System.Numerics;
using Throng.Engine.Audio;
using Throng.Engine.Core;

namespace Sounds;

/// <summary>Plays the game's sounds at its events.</summary>
public static class SoundCue
{
    public static void Play(Runtime runtime, string name, float volume = 1f, float pitch = 1f) =>
        AudioMixer.Of(runtime).Play(name, volume, pitch);

    /// <summary>A blast is heard across the whole level: never softer than this share of its loudness.</summary>
    public const float BlastFloor = 0.6f;

    /// <summary>Plays a sound made at a point of the level, softer the further it is from the player's crowd.</summary>
    public static void PlayAt(Runtime runtime, string name, Vector3 position, float volume = 1f)
    {
        float falloff = SoundListener.Of(runtime).Falloff(position);
        if (name == SoundNames.Blast) falloff = MathF.Max(falloff, BlastFloor);
        float v = volume * falloff;
        if (v > 0.02f) AudioMixer.Of(runtime).Play(name, v);
    }
}
