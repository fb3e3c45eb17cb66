/*
 * Checks that a hazard's warning comes before its strike, and that its cue sounds only once the
 * level has started. The constructor sets up two records stamped with the runtime's clock: the
 * loudness of each audio block, and each warning with its announced time to the strike. Make
 * builds one hazard and a test for its struck pose. The tests advance frames, then compare the
 * times of strikes, warnings and sound.
 */
using System.Numerics;
using Events;
using Obstacles;
using Obstacles.Base;
using Sounds;
using Throng.Engine.Audio;
using Throng.Engine.Core;
using Throng.Engine.Tweening;
using Throng.Game.Tests.Support;
using Utilities.Tween;

namespace Throng.Game.Tests.Sound;

/// <summary>Each hazard is heard before it strikes, early enough to stop or to go, and only while the level is played.</summary>
public sealed class HazardCueTests : GameTest
{
    private readonly List<(double Time, float Rms)> _heard = new();
    private readonly List<(double Time, float SecondsToStrike)> _warned = new();

    public HazardCueTests()
    {
        var audio = new SceneObject("Audio").AddComponent<GameAudio>();
        // Music would fill the loudness record and hide whether a cue was heard or not.
        audio.playMusic = false;
        AudioMixer.Of(Runtime).AddSink(new Listener(this));
        HazardWarnings.Of(Runtime).Warned.Subscribe((_, seconds) => _warned.Add((Runtime.Time.Time, seconds)));
    }

    public enum Kind { Spikes, Hammer, Blade }

    // The shipped hazards' cycles; the strike: spikes leave the floor, a hammer leaves its raised pose, a blade crosses its middle.
    private (Obstacle Hazard, Func<bool> Struck) Make(Kind kind)
    {
        // Built inactive, copied and only then enabled, so the hazard's cycle begins with its
        // fields already set.
        var root = new SceneObject(kind.ToString());
        root.SetActive(false);
        var model = new SceneObject("Model");
        model.SetParent(root, keepWorldPlacement: false);
        new SceneObject("Pivot").SetParent(model, keepWorldPlacement: false);
        Obstacle proto = kind switch
        {
            Kind.Spikes => Setup(root.AddComponent<SpikeObstacle>(), s =>
            {
                (s.initialState, s.hiddenPosY, s.visiblePosY) = (SpikeObstacle.State.Hidden, -0.6f, 0f);
                (s.onShow, s.onHide) = (new TweenSetup(0.15f, 1.6f, Ease.OutBack), new TweenSetup(0.3f, 1.2f, Ease.InQuad));
            }),
            Kind.Hammer => Setup(root.AddComponent<SmashingObstacle>(), h =>
                (h.moveDown, h.moveUp) = (new TweenSetup(0.25f, 0.7f, Ease.InQuad), new TweenSetup(0.6f, 0.6f, Ease.OutQuad))),
            _ => Setup(root.AddComponent<MovingBladeObstacle>(), b =>
            {
                // The blade sweeps between its starting x and the mirror of it, so it needs an
                // offset from the middle to cross.
                model.Placement.LocalPosition = new Vector3(2f, 0f, 0f);
                b.pivot = model.Find("Pivot")!.Placement;
                (b.movement, b.rotation) = (new TweenSetup(1.4f, 0.2f, Ease.InOutSine), new TweenSetup(0.25f, 0f, Ease.Linear));
            }),
        };
        proto.model = model.Placement;
        var copy = Runtime.Instantiate(root);
        Runtime.DestroyNow(root);
        copy.SetActive(true);
        var hazard = copy.GetComponent<Obstacle>()!;
        // Taken from the copy: the prototype's model is destroyed along with its root.
        var m = hazard.model!;
        // The thresholds lie just off the resting pose, to catch the first movement. The spikes
        // rest at -0.6 and count from -0.59. For the hammer, the dot product is the cosine of half
        // the angle, so 0.99999 is passed at about half a degree.
        return kind switch
        {
            Kind.Spikes => (hazard, () => m.LocalPosition.Y > -0.59f),
            Kind.Hammer => (hazard, () => MathF.Abs(Quaternion.Dot(m.LocalRotation, Quaternion.Identity)) < 0.99999f),
            _ => (hazard, () => m.LocalPosition.X < 0f),
        };
    }

    private static T Setup<T>(T o, Action<T> set) where T : Obstacle
    {
        set(o);
        return o;
    }

    [Theory]
    [InlineData(Kind.Spikes)]
    [InlineData(Kind.Hammer)]
    [InlineData(Kind.Blade)]
    public void EachStrike_IsHeardComing_AtLeastFourTenthsOfASecondAhead(Kind kind)
    {
        // Cues are heard only while the level is played, so progress is set before the hazard
        // exists.
        ProgressionEvents.SetProgress(Progress.Started);
        Runtime.AdvanceSeconds(1f); // the start's own sound dies away
        var (hazard, struckNow) = Make(kind);
        var strikes = new List<double>();
        // Read before the first frame, so that only changes of state count as strikes, not the
        // pose the hazard starts in.
        bool struck = struckNow();
        // Eight seconds at 60 frames a second. The spikes have the longest cycle, 1.6 + 0.15 + 1.2
        // + 0.3 = 3.25 s, and strike at about 1.6 and 4.85 s, which just meets the minimum of two.
        for (int frame = 0; frame < 60 * 8; frame++)
        {
            Runtime.AdvanceFrames(1);
            bool now = struckNow();
            // The blade strikes each time it crosses the middle, either way.
            if (now != struck && (now || kind == Kind.Blade)) strikes.Add(Runtime.Time.Time);
            struck = now;
        }

        Assert.True(strikes.Count >= 2, $"{kind}: {strikes.Count} strikes in 8 s");
        foreach (double strike in strikes)
        {
            // For a strike at 2.6 s, a warning must have come between 2.0 and 2.2 s, and must
            // itself have announced at least 0.4 s.
            Assert.Contains(_warned, w => strike - w.Time >= 0.4 && strike - w.Time <= 0.6 && w.SecondsToStrike >= 0.4f);
            // Heard: a cue sounds in the frames of the warning, before the strike's own sound.
            Assert.True(_heard.Any(h => strike - h.Time >= 0.35 && strike - h.Time <= 0.55 && h.Rms > 0.01f),
                $"{kind}: silent before the strike at {strike:F2} s");
        }
        GC.KeepAlive(hazard);
    }

    [Fact]
    public void BeforeTheLevelStarts_AHazardWarnsUnheard()
    {
        var (hazard, _) = Make(Kind.Hammer);
        Runtime.AdvanceSeconds(4f);

        // Without this the loop below could pass with nothing to check. Four seconds hold the
        // hammer's strikes at about 0.7 and 2.85 s.
        Assert.NotEmpty(_warned);
        foreach (var (time, _) in _warned)
            Assert.DoesNotContain(_heard, h => h.Time >= time && h.Time < time + 0.3 && h.Rms > 0f);
        GC.KeepAlive(hazard);
    }

    private sealed class Listener(HazardCueTests test) : IAudioSink
    {
        public void Write(ReadOnlySpan<float> samples)
        {
            // Summed in double to keep precision over many small squares. An empty block is
            // recorded as silence, which avoids a division by zero.
            double sum = 0;
            foreach (float s in samples) sum += s * (double)s;
            test._heard.Add((test.Runtime.Time.Time, samples.Length > 0 ? (float)Math.Sqrt(sum / samples.Length) : 0f));
        }
    }
}
