using Throng.Engine.Audio;

namespace Throng.Engine.Tests.Audio;

public sealed class SoundQueueTests
{
    private const int Block = 1024, Lead = 3 * Block, Most = 4 * Block;

    /// <summary>A card on a fake clock: it holds two blocks and plays one sample every step of the clock.</summary>
    private sealed class FakeCard : IBlockStream
    {
        private readonly Queue<short> _held = new();
        public readonly List<short> Played = [];
        public int ShortSamples;
        private bool _started;

        public bool WantsBlock => _held.Count <= Block;

        public void Submit(ReadOnlySpan<short> block)
        {
            Assert.Equal(Block, block.Length);
            foreach (var s in block) _held.Enqueue(s);
            _started = true;
        }

        public void Play(int samples)
        {
            for (int i = 0; i < samples; i++)
            {
                if (_held.TryDequeue(out var s)) Played.Add(s);
                else if (_started) ShortSamples++;
            }
        }
    }

    // Sample k of the game's mix carries k (mod a range the 16 bits hold), so order, loss and delay show.
    private static float[] Numbered(long from, int count)
    {
        var s = new float[count];
        for (int i = 0; i < count; i++) s[i] = (1 + (from + i) % 30000) / (float)short.MaxValue;
        return s;
    }

    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    public void FramesAtAnyRate_ReachTheCardInOrder_Unbroken_AndSoon(int fps)
    {
        var queue = new SoundQueue(Block, Lead, Most);
        var card = new FakeCard();
        var rng = new Random(fps);
        long made = 0;
        double next = 0;
        int t, last = 0, worstWait = 0;
        var waiting = new Queue<(long Sample, int Made)>();
        void Pump()
        {
            queue.Pump(card);
            while (waiting.Count > 0 && waiting.Peek().Sample < queue.Added - queue.Queued)
                worstWait = Math.Max(worstWait, t - waiting.Dequeue().Made);
        }
        // One step of the clock is one sample; the feeding thread looks every 96 samples (2 ms).
        for (t = 0; t < 10 * 48000; t++)
        {
            if (t >= next)
            {
                // Frames come up to 3 ms early or late, each with the mix of the time since the last.
                next += 48000.0 / fps + (rng.NextDouble() * 2 - 1) * 3 * 48;
                int count = t - last;
                last = t;
                waiting.Enqueue((queue.Added, t));
                queue.Add(Numbered(made, count));
                made += count;
                Pump();
            }
            if (t % 96 == 0) Pump();
            card.Play(1);
        }
        Assert.Equal(0, card.ShortSamples);
        Assert.Equal(0, queue.Dropped);
        // The lead's silence, then every sample of the mix in order.
        var heard = card.Played.SkipWhile(s => s == 0).Take(100_000).ToArray();
        for (int i = 0; i < heard.Length; i++) Assert.Equal(1 + i % 30000, heard[i]);
        // A frame's sounds leave the queue within 50 ms.
        Assert.InRange(worstWait, 0, 50 * 48);
    }

    [Fact]
    public void AQueueFarAhead_OfTheCard_IsTrimmedToTheLead_KeepingTheNewest()
    {
        var queue = new SoundQueue(Block, Lead, Most);
        // A card that stopped taking (a hitch): the frames pile up.
        long made = 0;
        for (int f = 0; f < 10; f++)
        {
            queue.Add(Numbered(made, 800));
            made += 800;
            Assert.InRange(queue.Queued, 0, Most + 800);
        }
        var card = new FakeCard();
        long first = made - queue.Queued;
        queue.Pump(card);
        card.Play(Block);
        // The oldest went; what plays first is the oldest of the newest the queue kept.
        Assert.Equal(1 + first % 30000, card.Played[0]);
        Assert.Equal(1 + (first + Block - 1) % 30000, card.Played[^1]);
        Assert.True(queue.Dropped > 0);
    }

    [Fact]
    public void APartBlock_WaitsForTheNextFrame_InsteadOfReachingTheCardPadded()
    {
        var queue = new SoundQueue(Block, 0, Most);
        var card = new FakeCard();
        queue.Add(Numbered(0, 800));
        Assert.Equal(0, queue.Pump(card));
        queue.Add(Numbered(800, 800));
        Assert.Equal(1, queue.Pump(card));
        Assert.Equal(1600 - Block, queue.Queued);
    }
}
