using Throng.Desktop.Audio;
using Throng.Engine.Audio;

namespace Throng.Bench;

/// <summary>
/// How long a sound waits between the frame that starts it and the card, with the window's queue
/// (<see cref="SoundQueue"/>, sized as <see cref="AudioDevice"/> sizes it) fed by frames at 60 and
/// at 30 fps and emptied into a model of the card's stream: two blocks the card plays in turn,
/// read a period at a time, refilled by the pumping thread (<see cref="CardModel"/>). Each frame's
/// first sample is where the sounds it starts begin; its delay is timed to leaving the queue and to
/// being read by the card. Frames come late and early by up to 3 ms, the pumping thread wakes every
/// interval or later, and the card's clock runs a little apart from the game's.
/// </summary>
public sealed class AudioLatencyBenchmark : IBenchmark
{
    public string Name => "audio-latency";

    public void Run(BenchReport report, bool quick)
    {
        double seconds = quick ? 20 : 120;
        foreach (int fps in new[] { 60, 30 })
            // A wake every 2 ms as asked, and every 15.6 ms: a system timer that ticks no finer.
            foreach (var (timer, wake) in new[] { ("2ms", 0.002), ("16ms", 0.0156) })
            {
                var r = Simulate(fps, wake, seconds, cardDrift: 1.00005, seed: fps);
                string s = $"{fps}fps.wake{timer}";
                report.Figure("audio-latency", $"{s}.to-queue-exit.median", r.Leave.Median, "ms");
                report.Figure("audio-latency", $"{s}.to-queue-exit.max", r.Leave.Max, "ms", "<= 50 ms");
                report.Figure("audio-latency", $"{s}.to-card.median", r.Heard.Median, "ms");
                report.Figure("audio-latency", $"{s}.to-card.max", r.Heard.Max, "ms");
                report.Figure("audio-latency", $"{s}.underruns", r.Underruns, "reads short", "0");
                report.Figure("audio-latency", $"{s}.dropped", r.DroppedMs, "ms");
            }
    }

    internal readonly record struct Spread(double Median, double Max);

    internal readonly record struct Outcome(Spread Leave, Spread Heard, int Underruns, double DroppedMs);

    /// <summary>Runs the queue for <paramref name="seconds"/> of frames at <paramref name="fps"/>; the card's clock is <paramref name="cardDrift"/> times the game's.</summary>
    internal static Outcome Simulate(int fps, double wake, double seconds, double cardDrift, int seed)
    {
        const int block = AudioDevice.BlockSamples;
        const double R = AudioFormat.SampleRate;
        var rng = new Random(seed);
        var queue = new SoundQueue(block, AudioDevice.LeadSamples, AudioDevice.MostSamples);
        var card = new CardModel(block);
        double period = CardModel.PeriodSamples / (R * cardDrift);
        double nextRead = 0, nextFrame = 1.0 / fps, nextWake = 0, lastFrame = 0, pending = 0;
        var chunk = new float[AudioFormat.SampleRate];
        var starts = new Queue<(long Sample, double Written)>();
        var leaving = new Queue<(long StreamAt, double Written, double Left)>();
        var leave = new List<double>();
        var heard = new List<double>();
        int underruns = 0;
        while (nextFrame < seconds)
        {
            double now = Math.Min(nextRead, Math.Min(nextFrame, nextWake));
            if (now == nextRead)
            {
                if (card.Read(CardModel.PeriodSamples)) underruns++;
                while (leaving.Count > 0 && leaving.Peek().StreamAt < card.Played)
                {
                    var l = leaving.Dequeue();
                    heard.Add((now - l.Written) * 1000);
                }
                nextRead += period;
                continue;
            }
            if (now == nextFrame)
            {
                pending += (now - lastFrame) * R;
                lastFrame = now;
                int count = (int)pending;
                pending -= count;
                starts.Enqueue((queue.Added, now));
                queue.Add(chunk.AsSpan(0, count));
                // A start the queue dropped before it left (the game far ahead of the card) is not timed.
                while (starts.Count > 0 && starts.Peek().Sample < queue.Added - queue.Queued) starts.Dequeue();
                // The frame's mix wakes the pumping thread.
                nextWake = now;
                double late = (rng.NextDouble() * 2 - 1) * 0.003;
                nextFrame = now + 1.0 / fps + late;
                continue;
            }
            queue.Pump(card);
            long left = queue.Added - queue.Queued;
            while (starts.Count > 0 && starts.Peek().Sample < left)
            {
                var s = starts.Dequeue();
                leave.Add((now - s.Written) * 1000);
                leaving.Enqueue((s.Sample - queue.Dropped, s.Written, now));
            }
            nextWake = now + wake + rng.NextDouble() * 0.0005;
        }
        return new Outcome(Of(leave), Of(heard), underruns, queue.Dropped * 1000 / R);
    }

    private static Spread Of(List<double> ms)
    {
        if (ms.Count == 0) return new Spread(double.NaN, double.NaN);
        ms.Sort();
        return new Spread(ms[ms.Count / 2], ms[^1]);
    }

    /// <summary>
    /// The card's side of the stream as the window's audio library keeps it: two blocks, each
    /// marked free once the card has played it through; the stream wants a block while one is free,
    /// and a block handed on goes into the free one (the first, from its start, when both are). The
    /// card reads a period at a time; what it finds free it plays as silence and reads again later.
    /// </summary>
    internal sealed class CardModel(int block) : IBlockStream
    {
        /// <summary>Samples the card reads at once (10 ms).</summary>
        public const int PeriodSamples = 480;

        private readonly bool[] _free = [true, true];
        private int _cursor;
        private bool _started;

        /// <summary>Samples of the queue's blocks the card has read.</summary>
        public long Played { get; private set; }

        public bool WantsBlock => _free[0] || _free[1];

        public void Submit(ReadOnlySpan<short> samples)
        {
            int into = _free[0] && _free[1] ? 0 : _free[0] ? 0 : 1;
            if (_free[0] && _free[1]) _cursor = 0;
            _free[into] = false;
            _started = true;
        }

        /// <summary>Reads <paramref name="count"/> samples; true when some of them found no block waiting.</summary>
        public bool Read(int count)
        {
            while (count > 0)
            {
                int sub = _cursor / block;
                if (_free[sub]) break;
                int n = Math.Min(count, (sub + 1) * block - _cursor);
                _cursor += n;
                Played += n;
                count -= n;
                if (_cursor == (sub + 1) * block)
                {
                    _free[sub] = true;
                    _cursor %= 2 * block;
                }
            }
            return _started && count > 0;
        }
    }
}
