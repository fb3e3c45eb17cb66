/*
 * Compares how loud a positioned sound is near the listener and far from it, by rendering the
 * mixer directly and measuring its output.
 */
using System.Numerics;
using Sounds;
using Throng.Engine.Audio;
using Throng.Game.Tests.Support;
using Throng.Tests.Audio;

namespace Throng.Game.Tests.Sound;

public sealed class SoundCueTests : GameTest
{
    // The loudest 50 ms of the sound played at a distance from the crowd.
    private double HeardAt(string name, float distance)
    {
        var mixer = AudioMixer.Of(Runtime);
        GameSounds.RegisterAll(mixer);
        // HeardAt runs more than once on the same mixer, so earlier sounds are stopped and their
        // fade-out is rendered away before measuring.
        mixer.StopAllSounds();
        mixer.Render(AudioMixer.LetGoSamples, 1f);
        var listener = SoundListener.Of(Runtime);
        (listener.Position, listener.Known) = (Vector3.Zero, true);
        SoundCue.PlayAt(Runtime, name, new Vector3(distance, 0f, 0f));
        var heard = new List<float>();
        // 60 blocks of 800 samples make 48,000, one second of sound.
        for (int i = 0; i < 60; i++)
        {
            mixer.Render(800, 1f);
            heard.AddRange(mixer.LastFrame.ToArray());
        }
        return Spectrum.LoudestRms(heard.ToArray(), 0.05);
    }

    [Fact]
    public void ABlast_IsHeardAcrossTheLevel_WhileOtherSoundsFadeWithDistance()
    {
        double near = HeardAt(SoundNames.Blast, 2f);
        Assert.True(HeardAt(SoundNames.Blast, 30f) >= SoundCue.BlastFloor * near * 0.99);
        Assert.True(HeardAt(SoundNames.Smash, 30f) < 1e-6);
    }
}
