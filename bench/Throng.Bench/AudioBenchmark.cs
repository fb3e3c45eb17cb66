using System.Diagnostics;
using Sounds;
using Throng.Engine.Audio;

namespace Throng.Bench;

/// <summary>
/// The mix of one frame (800 samples) with every effect voice sounding and the music under them, the
/// bytes it allocates, and the time the game's sounds take to synthesise at start-up.
/// </summary>
public sealed class AudioBenchmark : IBenchmark
{
    public string Name => "audio";

    public void Run(BenchReport report, bool quick)
    {
        var sw = Stopwatch.StartNew();
        var clips = GameSounds.Make().ToList();
        double synth = sw.Elapsed.TotalMilliseconds;

        var mixer = new AudioMixer();
        foreach (var clip in clips) mixer.Register(clip);
        mixer.TryGetClip(SoundNames.Music, out var music);
        mixer.PlayMusic(music);
        var effects = clips.Where(c => c.Bus == AudioBus.Sound).ToList();
        int frames = quick ? 600 : 3000;
        var times = new double[frames];
        long allocated = 0;
        for (int f = -200; f < frames; f++)
        {
            // Keep every voice busy: each frame tops the voices up to the cap.
            for (int i = 0; mixer.ActiveVoices < mixer.VoiceCap && i < 64; i++)
                mixer.Play(effects[(f + 200 + i) % effects.Count], 0.5f, 1f, loop: true);
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            mixer.Render(800, 1f);
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (f < 0) continue;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            times[f] = ms;
        }
        Array.Sort(times);
        report.Figure("audio", "voices", mixer.ActiveVoices, "voices");
        report.Figure("audio", "frame.median", times[frames / 2], "ms", "< 0.2 ms");
        report.Figure("audio", "frame.p99", times[frames * 99 / 100], "ms");
        report.Figure("audio", "frame.allocated", (double)allocated / frames, "bytes/frame", "0");
        report.Figure("audio", "synthesis", synth, "ms");
    }
}
