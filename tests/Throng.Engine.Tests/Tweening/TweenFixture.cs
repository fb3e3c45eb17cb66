using Throng.Engine.Core;
using Throng.Engine.Logging;
using Throng.Engine.Tweening;

namespace Throng.Engine.Tests.Tweening;

/// <summary>A runtime stepped at 0.1 s a frame, a plain target holding one value, and a journal of callbacks.</summary>
internal sealed class TweenFixture
{
    public const float Frame = 0.1f;

    public readonly Runtime Runtime;
    public readonly MemoryLogSink Log = new();
    public readonly List<string> Journal = new();
    public readonly Box Target = new();

    public TweenFixture()
    {
        var logger = new Logger();
        logger.AddSink(Log);
        Runtime = new Runtime(1, logger);
        Runtime.MakeCurrent(); // the test's runtime, current on its thread until the next test makes its own
    }

    public TweenWorld Tweens => TweenWorld.Of(Runtime);

    public sealed class Box
    {
        public float Value;
    }

    /// <summary>A linear tween of the box's value that writes its callbacks to the journal.</summary>
    public Tweener<float> Tween(float end, float duration) =>
        Tweens.To(() => Target.Value, v => Target.Value = v, end, duration, Target)
            .SetEase(Ease.Linear)
            .OnStart(() => Journal.Add($"start@{Runtime.Time.FrameCount}"))
            .OnComplete(() => Journal.Add($"complete@{Runtime.Time.FrameCount}"))
            .OnKill(() => Journal.Add($"kill@{Runtime.Time.FrameCount}"));

    public void Frames(int n) => Runtime.AdvanceFrames(n, Frame);
}
