using Throng.Engine.Audio;
using static Sounds.SoundNames;

namespace Sounds;

/// <summary>
/// Every sound of the game, synthesised when the game starts: short tones, noise bursts and the music
/// loops. Nothing is read from disk. The rules they keep (band limit, soft edges, levels) are in
/// docs/sound.md.
/// </summary>
public static class GameSounds
{
    // Made once for the process: every runtime plays the same samples, and summing harmonics takes a while.
    private static readonly Lazy<SoundClip[]> Made = new(() => Make().ToArray());

    /// <summary>Makes every sound playable by name on <paramref name="mixer"/>, once.</summary>
    public static void RegisterAll(AudioMixer mixer)
    {
        if (mixer.TryGetClip(Music, out _)) return;
        foreach (var clip in Made.Value) mixer.Register(clip);
    }

    /// <summary>All the clips, music included.</summary>
    public static IEnumerable<SoundClip> Make() =>
        PlaySounds().Concat(HazardSounds()).Concat(OutcomeSounds()).Concat(MenuSounds()).Concat(WarningSounds()).Concat(MusicLoops());

    // The crowd's own: taps, setting off, the start, fights, deaths, gains and counts.
    private static IEnumerable<SoundClip> PlaySounds()
    {
        var pluck = Envelope.Pluck(0.06f);

        yield return new SoundBuilder(0.2f, 11)
            .Tone(Waveform.Sine, 880f, 1320f, 0.07f, 0.7f, pluck)
            .Tone(Waveform.Triangle, 1760f, 1760f, 0.16f, 0.35f, Envelope.Pluck(0.14f), at: 0.03f)
            .Build(Tap, 0.7f, maxVoices: 2, minInterval: 0.05f);

        // A patter of small steps.
        var steps = new SoundBuilder(0.4f, 12);
        for (int i = 0; i < 6; i++) steps.Noise(1800f, 500f, 0.045f, 0.8f - i * 0.1f, Envelope.Pluck(0.04f), at: i * 0.06f);
        yield return steps.Build(SetOff, 0.45f, maxVoices: 1, minInterval: 0.2f);

        yield return new SoundBuilder(0.5f, 13)
            .Note(Waveform.Square, 72, 0.1f, 0.4f, Envelope.Pluck(0.09f))
            .Note(Waveform.Square, 79, 0.3f, 0.4f, Envelope.Pluck(0.28f), at: 0.1f)
            .Noise(600f, 6000f, 0.4f, 0.3f, new Envelope(0.3f, 0.1f, 0f, 0.01f))
            .Build(LevelStart, 0.45f, maxVoices: 1);

        yield return new SoundBuilder(0.08f, 14)
            .Noise(3000f, 500f, 0.06f, 1f, Envelope.Pluck(0.05f))
            .Tone(Waveform.Sine, 190f, 90f, 0.07f, 0.8f, Envelope.Pluck(0.06f))
            .Build(Hit, 0.5f, maxVoices: 3, minInterval: 0.04f);

        // A pop with bite between 1 and 3 kHz, where the music is thin, so a death cuts through it.
        // Played up to 10 % faster, so made under 14 kHz.
        yield return new SoundBuilder(0.2f, 15, topHz: 14000f)
            .Tone(Waveform.Triangle, 700f, 200f, 0.16f, 0.8f, Envelope.Pluck(0.13f))
            .Tone(Waveform.Square, 1400f, 700f, 0.08f, 0.3f, Envelope.Pluck(0.07f))
            .Noise(3000f, 400f, 0.1f, 0.6f, Envelope.Pluck(0.08f))
            .Build(Death, 0.8f, maxVoices: 4, minInterval: 0.06f);

        var gain = new SoundBuilder(0.5f, 16);
        int[] up = [72, 76, 79, 84];
        for (int i = 0; i < up.Length; i++) gain.Note(Waveform.Square, up[i], 0.12f, 0.35f, Envelope.Pluck(0.1f), at: i * 0.07f);
        gain.Note(Waveform.Sine, 96, 0.2f, 0.2f, Envelope.Pluck(0.18f), at: 0.28f);
        yield return gain.Build(Gain, 0.6f, maxVoices: 2);

        yield return new SoundBuilder(0.04f, 17)
            .Tone(Waveform.Sine, 1500f, 1700f, 0.035f, 1f, Envelope.Pluck(0.03f))
            .Build(Tick, 0.35f, maxVoices: 2, minInterval: 0.05f);
    }

    // The items and hazards: buttons, bombs, blocks, spikes and the whirr of things turning.
    private static IEnumerable<SoundClip> HazardSounds()
    {
        yield return new SoundBuilder(0.2f, 18)
            .Tone(Waveform.Square, 320f, 140f, 0.1f, 0.6f, Envelope.Pluck(0.09f))
            .Noise(1500f, 200f, 0.05f, 0.5f, Envelope.Pluck(0.04f))
            .Note(Waveform.Triangle, 88, 0.12f, 0.3f, Envelope.Pluck(0.1f), at: 0.06f)
            .Build(Button, 0.7f, maxVoices: 2);

        // The bomb: a crack, then a boom whose pitch falls from 110 to 38 Hz under a rumble that dies
        // away over two seconds. Most of its energy lies below 150 Hz; a little body at 150 to 400 Hz
        // lets small speakers carry it.
        yield return new SoundBuilder(2.4f, 19)
            .Noise(4000f, 500f, 0.25f, 0.5f, Envelope.Pluck(0.2f))
            .Tone(Waveform.Sine, 110f, 38f, 1.3f, 1f, new Envelope(0.004f, 1.2f, 0f, 0.1f))
            .Tone(Waveform.Sine, 62f, 30f, 2.2f, 0.6f, new Envelope(0.02f, 1.2f, 0.2f, 0.9f))
            .Tone(Waveform.Triangle, 200f, 70f, 0.45f, 0.25f, new Envelope(0.004f, 0.4f, 0f, 0.05f))
            .Noise(250f, 60f, 2.35f, 4f, new Envelope(0.01f, 0.8f, 0.3f, 1.3f))
            .Build(Blast, 0.95f, maxVoices: 2);

        yield return new SoundBuilder(0.35f, 20)
            .Noise(1400f, 90f, 0.3f, 1f, Envelope.Pluck(0.25f))
            .Tone(Waveform.Sine, 120f, 45f, 0.28f, 0.9f, Envelope.Pluck(0.25f))
            .Build(Smash, 0.8f, maxVoices: 3, minInterval: 0.08f);

        yield return new SoundBuilder(0.3f, 21)
            .Tone(Waveform.Saw, 220f, 900f, 0.22f, 0.5f, new Envelope(0.01f, 0.2f, 0f, 0.01f))
            .Noise(7000f, 3000f, 0.25f, 0.4f, Envelope.Pluck(0.2f))
            .Build(Spikes, 0.5f, maxVoices: 2, minInterval: 0.15f);

        // Loops seamlessly: whole periods of each tone and whole gusts in half a second.
        var whirr = new SoundBuilder(0.5f, 22)
            .Tone(Waveform.Saw, 96f, 96f, 0.5f, 0.25f, Envelope.Held)
            .Tone(Waveform.Sine, 192f, 192f, 0.5f, 0.2f, Envelope.Held);
        for (int i = 0; i < 4; i++) whirr.Noise(2200f, 2200f, 0.125f, 0.7f, new Envelope(0.06f, 0.065f, 0f, 0f), at: i * 0.125f);
        yield return whirr.Build(Whirr, 0.5f, maxVoices: 1);
    }

    // A level's end, won or lost.
    private static IEnumerable<SoundClip> OutcomeSounds()
    {
        var victory = new SoundBuilder(1.6f, 23);
        int[] fanfare = [67, 72, 76, 79];
        for (int i = 0; i < fanfare.Length; i++)
        {
            victory.Note(Waveform.Square, fanfare[i], 0.14f, 0.3f, Envelope.Pluck(0.12f), at: i * 0.11f);
            victory.Note(Waveform.Triangle, fanfare[i] - 12, 0.14f, 0.3f, Envelope.Pluck(0.12f), at: i * 0.11f);
        }
        foreach (int n in new[] { 72, 76, 79, 84 }) victory.Note(Waveform.Triangle, n, 1.1f, 0.25f, new Envelope(0.01f, 0.3f, 0.5f, 0.6f), at: 0.45f);
        victory.Note(Waveform.Square, 84, 1.1f, 0.15f, new Envelope(0.01f, 0.3f, 0.4f, 0.6f), at: 0.45f);
        yield return victory.Build(Victory, 0.8f, maxVoices: 1);

        var defeat = new SoundBuilder(1.8f, 24);
        int[] down = [67, 63, 60, 55];
        for (int i = 0; i < down.Length; i++)
            defeat.Tone(Waveform.Saw, SoundBuilder.Midi(down[i]), SoundBuilder.Midi(down[i] - 0.5f), i == 3 ? 0.9f : 0.25f, 0.35f,
                new Envelope(0.01f, 0.2f, 0.5f, i == 3 ? 0.6f : 0.05f), at: i * 0.25f);
        defeat.Tone(Waveform.Sine, 110f, 55f, 1f, 0.4f, new Envelope(0.01f, 0.9f, 0f, 0.05f), at: 0.75f);
        yield return defeat.Build(Defeat, 0.7f, maxVoices: 1);
    }

    // The menus' click.
    private static IEnumerable<SoundClip> MenuSounds()
    {
        yield return new SoundBuilder(0.04f, 25)
            .Tone(Waveform.Sine, 1250f, 1000f, 0.03f, 1f, Envelope.Pluck(0.025f))
            .Build(Click, 0.35f, maxVoices: 2, minInterval: 0.03f);
    }

    // The hazards' warnings.
    private static IEnumerable<SoundClip> WarningSounds()
    {
        // The warnings, each its own shape so the ear knows which hazard: a rising pair of pings for
        // spikes, a winding-up creak for a hammer, a swelling whoosh for a blade.
        yield return new SoundBuilder(0.3f, 26)
            .Note(Waveform.Triangle, 88, 0.1f, 0.5f, Envelope.Pluck(0.09f))
            .Note(Waveform.Triangle, 93, 0.16f, 0.5f, Envelope.Pluck(0.15f), at: 0.12f)
            .Note(Waveform.Sine, 76, 0.28f, 0.3f, Envelope.Pluck(0.27f))
            .Build(SpikesWarning, 0.4f, maxVoices: 2, minInterval: 0.25f);

        yield return new SoundBuilder(0.4f, 27)
            .Tone(Waveform.Saw, 90f, 170f, 0.38f, 0.5f, new Envelope(0.3f, 0f, 1f, 0.06f))
            .Noise(900f, 2000f, 0.38f, 0.25f, new Envelope(0.3f, 0f, 1f, 0.06f))
            .Build(HammerWarning, 0.4f, maxVoices: 2, minInterval: 0.25f);

        yield return new SoundBuilder(0.4f, 28)
            .Noise(500f, 5000f, 0.38f, 1f, new Envelope(0.28f, 0f, 1f, 0.09f))
            .Tone(Waveform.Sine, 300f, 600f, 0.38f, 0.2f, new Envelope(0.28f, 0f, 1f, 0.09f))
            .Build(BladeWarning, 0.4f, maxVoices: 2, minInterval: 0.25f);
    }

    private static IEnumerable<SoundClip> MusicLoops()
    {
        yield return MusicLoop.Make();
        yield return MusicLoop.MakeWon();
        yield return MusicLoop.MakeLost();
    }
}
