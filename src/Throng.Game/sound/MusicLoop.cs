using Throng.Engine.Audio;

namespace Sounds;

/// <summary>The light music under play: four bars at 120 beats a minute, a bass, a plucked arpeggio and a soft hat, looping.</summary>
public static class MusicLoop
{
    private const float Beat = 0.5f;

    // C, A minor, F, G: a root and three notes above it for each bar.
    private static readonly int[][] Bars =
    [
        [48, 60, 64, 67],
        [45, 57, 60, 64],
        [41, 53, 57, 60],
        [43, 55, 59, 62],
    ];

    public static SoundClip Make()
    {
        var b = new SoundBuilder(Bars.Length * 4 * Beat, 31);
        for (int bar = 0; bar < Bars.Length; bar++)
        {
            var chord = Bars[bar];
            float start = bar * 4 * Beat;
            for (int beat = 0; beat < 4; beat++)
            {
                float t = start + beat * Beat;
                b.Note(Waveform.Triangle, chord[0], Beat * 0.9f, 0.5f, new Envelope(0.005f, 0.3f, 0.3f, 0.08f), at: t);
                // Hat on the off-beat.
                b.Noise(9000f, 9000f, 0.05f, 0.12f, Envelope.Pluck(0.04f), at: t + Beat / 2);
            }
            int[] order = [1, 2, 3, 2, 1, 2, 3, 2];
            for (int i = 0; i < order.Length; i++)
                b.Note(Waveform.Sine, chord[order[i]] + 12, Beat * 0.45f, 0.22f, Envelope.Pluck(0.2f), at: start + i * Beat / 2);
        }
        return b.Build(SoundNames.Music, 0.5f, maxVoices: 1, bus: AudioBus.Music);
    }
}
