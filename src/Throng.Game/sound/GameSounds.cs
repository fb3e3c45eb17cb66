using Throng.Engine.Audio;
using static Sounds.SoundNames;

namespace Sounds;

/// <summary>
/// Every sound of the game, synthesised when the game starts: short tones, noise bursts and a light
/// music loop. Nothing is read from disk.
/// </summary>
public static class GameSounds
{
    /// <summary>Makes every sound playable by name on <paramref name="mixer"/>, once.</summary>
    public static void RegisterAll(AudioMixer mixer)
    {
        if (mixer.TryGetClip(Music, out _)) return;
        foreach (var clip in Make()) mixer.Register(clip);
    }

    /// <summary>All the clips, music included.</summary>
    public static IEnumerable<SoundClip> Make()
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
            .Build(LevelStart, 0.6f, maxVoices: 1);

        yield return new SoundBuilder(0.08f, 14)
            .Noise(3000f, 500f, 0.06f, 1f, Envelope.Pluck(0.05f))
            .Tone(Waveform.Sine, 190f, 90f, 0.07f, 0.8f, Envelope.Pluck(0.06f))
            .Build(Hit, 0.5f, maxVoices: 3, minInterval: 0.04f);

        yield return new SoundBuilder(0.16f, 15)
            .Tone(Waveform.Triangle, 620f, 180f, 0.14f, 0.8f, Envelope.Pluck(0.12f))
            .Noise(2500f, 300f, 0.08f, 0.5f, Envelope.Pluck(0.07f))
            .Build(Death, 0.55f, maxVoices: 4, minInterval: 0.06f);

        var gain = new SoundBuilder(0.5f, 16);
        int[] up = [72, 76, 79, 84];
        for (int i = 0; i < up.Length; i++) gain.Note(Waveform.Square, up[i], 0.12f, 0.35f, Envelope.Pluck(0.1f), at: i * 0.07f);
        gain.Note(Waveform.Sine, 96, 0.2f, 0.2f, Envelope.Pluck(0.18f), at: 0.28f);
        yield return gain.Build(Gain, 0.6f, maxVoices: 2);

        yield return new SoundBuilder(0.04f, 17)
            .Tone(Waveform.Sine, 1500f, 1700f, 0.035f, 1f, Envelope.Pluck(0.03f))
            .Build(Tick, 0.35f, maxVoices: 2, minInterval: 0.05f);

        yield return new SoundBuilder(0.2f, 18)
            .Tone(Waveform.Square, 320f, 140f, 0.1f, 0.6f, Envelope.Pluck(0.09f))
            .Noise(1500f, 200f, 0.05f, 0.5f, Envelope.Pluck(0.04f))
            .Note(Waveform.Triangle, 88, 0.12f, 0.3f, Envelope.Pluck(0.1f), at: 0.06f)
            .Build(Button, 0.7f, maxVoices: 2);

        yield return new SoundBuilder(1.2f, 19)
            .Noise(5000f, 60f, 1.1f, 1f, new Envelope(0.003f, 0.9f, 0f, 0.1f))
            .Tone(Waveform.Sine, 80f, 28f, 0.9f, 0.9f, new Envelope(0.003f, 0.8f, 0f, 0.05f))
            .Build(Blast, 0.95f, maxVoices: 2);

        yield return new SoundBuilder(0.35f, 20)
            .Noise(1400f, 90f, 0.3f, 1f, Envelope.Pluck(0.25f))
            .Tone(Waveform.Sine, 120f, 45f, 0.28f, 0.9f, Envelope.Pluck(0.25f))
            .Build(Smash, 0.8f, maxVoices: 3, minInterval: 0.08f);

        yield return new SoundBuilder(0.3f, 21)
            .Tone(Waveform.Saw, 220f, 900f, 0.22f, 0.5f, new Envelope(0.01f, 0.2f, 0f, 0.01f))
            .Noise(7000f, 3000f, 0.25f, 0.4f, Envelope.Pluck(0.2f))
            .Build(Spikes, 0.5f, maxVoices: 2, minInterval: 0.15f);

        // Two short high blips: a hazard is about to strike.
        yield return new SoundBuilder(0.2f, 26)
            .Tone(Waveform.Sine, 1320f, 1320f, 0.05f, 0.7f, Envelope.Pluck(0.045f))
            .Tone(Waveform.Sine, 1760f, 1760f, 0.06f, 0.7f, Envelope.Pluck(0.055f), at: 0.09f)
            .Build(HazardWarning, 0.45f, maxVoices: 2, minInterval: 0.1f);

        // Loops seamlessly: whole periods of each tone and whole gusts in half a second.
        var whirr = new SoundBuilder(0.5f, 22)
            .Tone(Waveform.Saw, 96f, 96f, 0.5f, 0.25f, new Envelope(0f, 0f, 1f, 0f))
            .Tone(Waveform.Sine, 192f, 192f, 0.5f, 0.2f, new Envelope(0f, 0f, 1f, 0f));
        for (int i = 0; i < 4; i++) whirr.Noise(2200f, 2200f, 0.125f, 0.7f, new Envelope(0.06f, 0.065f, 0f, 0f), at: i * 0.125f);
        yield return whirr.Build(Whirr, 0.5f, maxVoices: 1);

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

        var defeat = new SoundBuilder(1.6f, 24);
        int[] down = [67, 63, 60, 55];
        for (int i = 0; i < down.Length; i++)
            defeat.Tone(Waveform.Saw, SoundBuilder.Midi(down[i]), SoundBuilder.Midi(down[i] - 0.5f), i == 3 ? 0.9f : 0.25f, 0.35f,
                new Envelope(0.01f, 0.2f, 0.5f, i == 3 ? 0.6f : 0.05f), at: i * 0.25f);
        defeat.Tone(Waveform.Sine, 110f, 55f, 1f, 0.4f, new Envelope(0.01f, 0.9f, 0f, 0.05f), at: 0.75f);
        yield return defeat.Build(Defeat, 0.7f, maxVoices: 1);

        yield return new SoundBuilder(0.04f, 25)
            .Tone(Waveform.Sine, 1250f, 1000f, 0.03f, 1f, Envelope.Pluck(0.025f))
            .Build(Click, 0.45f, maxVoices: 2, minInterval: 0.03f);

        yield return MusicLoop.Make();
    }
}
