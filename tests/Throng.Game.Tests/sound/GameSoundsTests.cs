/*
 * Measures the generated sound clips as raw samples, without playing them through a mixer. The
 * clips are made once, on first use, and shared by the tests, which must therefore leave the
 * samples unchanged. Spectrum supplies the energy shares, loudness and peak frequencies that the
 * limits are set against.
 */
using Sounds;
using Throng.Engine.Audio;
using Throng.Engine.Storage;
using Throng.Tests.Audio;

namespace Throng.Game.Tests.Sound;

/// <summary>The game's own sounds, as made: their band, their edges, the bomb's weight and the deaths' level over the music.</summary>
public sealed class GameSoundsTests
{
    private static readonly Lazy<Dictionary<string, SoundClip>> Clips = new(() => GameSounds.Make().ToDictionary(c => c.Name));

    /// <summary>
    /// These are held to the loop rule instead of silent ends. A new looping sound must be added
    /// here, or it fails for not starting and ending near zero.
    /// </summary>
    private static readonly string[] Loops = [SoundNames.Whirr, SoundNames.Music, SoundNames.MusicWon, SoundNames.MusicLost];

    /// <summary>
    /// Reflection makes a case of each public field of SoundNames, so a new name is tested without
    /// an edit here. A name for which Make returns no clip fails at the dictionary lookup.
    /// </summary>
    public static TheoryData<string> Names => new(typeof(SoundNames).GetFields().Select(f => (string)f.GetValue(null)!));

    [Theory]
    [MemberData(nameof(Names))]
    public void EverySound_HoldsNothingAbove16kHz_AndStartsAndEndsInSilence_OrJoinsItsLoop(string name)
    {
        var s = Clips.Value[name].Samples;
        float peak = s.Max(MathF.Abs);
        bool loop = Loops.Contains(name);

        // A loop's ends are not silent, and cutting it there would spread false energy over the
        // spectrum, so loops are measured through a window.
        double above = Spectrum.Share(s, 16000, 24001, hann: loop);
        Assert.True(above < 1e-6, $"{name}: {above:E2} of its energy above 16 kHz");
        if (loop)
        {
            float largest = 0f;
            // The jump from the last sample back to the first may be no larger than the largest
            // step between neighbours within the loop, so the join does not stand out.
            for (int i = 1; i < s.Length; i++) largest = MathF.Max(largest, MathF.Abs(s[i] - s[i - 1]));
            Assert.True(MathF.Abs(s[0] - s[^1]) <= largest, $"{name}: a step of {s[0] - s[^1]} where the loop joins");
        }
        else
        {
            Assert.True(MathF.Abs(s[0]) < 1e-3f * peak && MathF.Abs(s[^1]) < 1e-3f * peak, $"{name}: starts at {s[0]}, ends at {s[^1]}");
        }
    }

    [Fact]
    public void EveryMusicNote_RisesFromSilence_NoBroadbandClickAtItsStart()
    {
        // The loop's first beat: a bass note and an arpeggio note start together. The first 4 ms
        // hold next to nothing above 2 kHz, where a click would splash.
        var s = Clips.Value[SoundNames.Music].Samples;
        // At 48,000 samples a second, 192 samples are 4 ms and 9600 are 200 ms. The onset must
        // stay under a fifth of the note's loudest 4 ms.
        var onset = s.AsSpan(0, 192).ToArray();
        var note = s.AsSpan(0, 9600).ToArray();
        Assert.True(Spectrum.Rms(onset) < 0.2 * Spectrum.LoudestRms(note, 0.004));
        Assert.True(Spectrum.Share(s.AsSpan(0, 2400), 2000, 24001) < 1e-3, $"{Spectrum.Share(s.AsSpan(0, 2400), 2000, 24001):E2} above 2 kHz");
    }

    [Fact]
    public void TheBomb_HasWeight_ALowBoomThatFallsInPitch_AndALongTail()
    {
        var s = Clips.Value[SoundNames.Blast].Samples;
        int at(double seconds) => (int)(seconds * Spectrum.SampleRate);

        Assert.True(Spectrum.Share(s, 0, 150) > 0.6, $"{Spectrum.Share(s, 0, 150):P0} of its energy below 150 Hz");
        // Compares the strongest frequency in the first 0.15 s with that from 0.5 to 0.9 s. If the
        // later one is 50 Hz, the early one must exceed 65 Hz.
        double early = Spectrum.Peak(s.AsSpan(0, at(0.15)), 30, 300), later = Spectrum.Peak(s.AsSpan(at(0.5), at(0.4)), 30, 300);
        Assert.True(early > later * 1.3, $"no pitch drop: {early:F0} Hz, then {later:F0} Hz");
        // The window runs from 1.2 to 1.6 s, so a clip shorter than that would throw here rather
        // than fail the assertion.
        double tail = Spectrum.Rms(s.AsSpan(at(1.2), at(0.4))) / Spectrum.LoudestRms(s, 0.1);
        Assert.True(tail > 0.1, $"the tail dies within a second: {tail:F3} of the loudest at 1.2 s");
    }

    [Fact]
    public void ASingleDeath_StandsAboveTheMusic_AtTheDefaultVolumes()
    {
        var death = Clips.Value[SoundNames.Death].Samples;
        var music = Clips.Value[SoundNames.Music].Samples;
        // Both levels include the default user volumes, so a change to a default can break this
        // balance just as a change to a clip can.
        double heard = Spectrum.LoudestRms(death, 0.05) * GameAudio.SingleDeathVolume * UserSettings.DefaultSoundVolume;
        double under = Spectrum.LoudestRms(music, 0.05) * UserSettings.DefaultMusicVolume;

        // Louder than the music's loudest moment even before it dips, and twice as loud (6 dB) as the dipped music.
        Assert.True(heard > 1.25 * under, $"a death at {heard:F3} against the music at {under:F3}");
        Assert.True(heard > 2.0 * under * GameAudio.DeathDuckLevel, $"a death at {heard:F3} against the dipped music at {under * GameAudio.DeathDuckLevel:F3}");
    }
}
