using Throng.Engine.Audio;

namespace Sounds;

/// <summary>
/// The music: four bars of a bass, a plucked arpeggio and a soft hat, looping. Under play it is light
/// (C, A minor, F, G at 120 beats a minute); a won level brightens it (C, F, G, C, the arpeggio twice
/// as quick and an octave up); a lost one slows and darkens it (A minor, F, D minor, E at 80, no hat).
/// Every note ends before the loop does, so the loop joins without a seam.
/// </summary>
public static class MusicLoop
{
    private sealed record Mood(string Name, float Beat, int[][] Bars, int[] Order, int ArpeggioLift, float ArpeggioLevel, float HatLevel, float Peak);

    // A root and three notes above it for each bar.
    private static readonly Mood Play = new(SoundNames.Music, 0.5f,
        [[48, 60, 64, 67], [45, 57, 60, 64], [41, 53, 57, 60], [43, 55, 59, 62]],
        [1, 2, 3, 2, 1, 2, 3, 2], 12, 0.22f, 0.1f, 0.45f);

    private static readonly Mood Won = new(SoundNames.MusicWon, 0.5f,
        [[48, 60, 64, 67], [41, 57, 60, 65], [43, 55, 59, 62], [48, 60, 64, 67]],
        [1, 2, 3, 2, 3, 1, 2, 3, 1, 2, 3, 2, 3, 1, 2, 3], 24, 0.16f, 0.12f, 0.45f);

    private static readonly Mood Lost = new(SoundNames.MusicLost, 0.75f,
        [[45, 57, 60, 64], [41, 53, 57, 60], [38, 50, 53, 57], [40, 52, 56, 59]],
        [1, 2, 3, 2], 0, 0.2f, 0f, 0.38f);

    /// <summary>The loop under play.</summary>
    public static SoundClip Make() => Make(Play);

    /// <summary>The loop after a won level, until the next one loads.</summary>
    public static SoundClip MakeWon() => Make(Won);

    /// <summary>The loop after a lost level, until it is tried again.</summary>
    public static SoundClip MakeLost() => Make(Lost);

    private static SoundClip Make(Mood mood)
    {
        float beat = mood.Beat;
        var b = new SoundBuilder(mood.Bars.Length * 4 * beat, 31);
        // Soft edges: a 10 ms rise and a 60 ms fall keep each bass note from thumping in or out.
        var bass = new Envelope(0.01f, 0.3f * beat / 0.5f, 0.3f, 0.06f);
        var pluck = new Envelope(0.006f, 0.2f, 0f, 0.02f);
        for (int bar = 0; bar < mood.Bars.Length; bar++)
        {
            var chord = mood.Bars[bar];
            float start = bar * 4 * beat;
            for (int i = 0; i < 4; i++)
            {
                float t = start + i * beat;
                b.Note(Waveform.Triangle, chord[0], beat * 0.9f, 0.5f, bass, at: t);
                // Hat on the off-beat.
                if (mood.HatLevel > 0f) b.Noise(9000f, 9000f, 0.05f, mood.HatLevel, Envelope.Pluck(0.04f), at: t + beat / 2);
            }
            float step = 4 * beat / mood.Order.Length;
            for (int i = 0; i < mood.Order.Length; i++)
                b.Note(Waveform.Sine, chord[mood.Order[i]] + mood.ArpeggioLift, step * 0.9f, mood.ArpeggioLevel, pluck, at: start + i * step);
        }
        return b.Build(mood.Name, mood.Peak, maxVoices: 1, bus: AudioBus.Music);
    }
}
