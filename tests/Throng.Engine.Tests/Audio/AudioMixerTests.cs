/*
 * Checks the audio mixer by playing clips of known level, rendering a number of samples and
 * reading the level back from LastFrame. The second argument of Render is the game's speed: 1 is
 * normal, 0.5 plays effects at half speed and 0 pauses them. Most tests drive a mixer directly;
 * those about frames and logging go through a Runtime. Volumes and fades glide within a render, so
 * the tests read the last sample for the settled level and the first or middle one for the glide.
 * The final tests cover the WAV sink and the sound builder.
 */
using Throng.Engine.Audio;
using Throng.Engine.Core;

namespace Throng.Engine.Tests.Audio;

public sealed class AudioMixerTests
{
    /// <summary>
    /// One sixtieth of a second in samples: the mixer runs at 48000 a second.
    /// </summary>
    private const int Frame = 800;

    // A steady tone: every sample the same, so a mix's level is easy to read.
    private static SoundClip Flat(string name, float level = 0.5f, float seconds = 1f, int maxVoices = 4, float minInterval = 0f, AudioBus bus = AudioBus.Sound) =>
        new(name, Enumerable.Repeat(level, (int)(seconds * AudioFormat.SampleRate)).ToArray()) { MaxVoices = maxVoices, MinInterval = minInterval, Bus = bus };

    /// <summary>
    /// The largest distance from zero, whichever the sign; 0 for an empty span.
    /// </summary>
    private static float Peak(ReadOnlySpan<float> s)
    {
        float p = 0f;
        foreach (float x in s) p = MathF.Max(p, MathF.Abs(x));
        return p;
    }

    [Fact]
    public void AFrameOfTheGame_RendersItsLengthInSamples_AndHandsThemToTheSinks()
    {
        var runtime = new Runtime();
        var mixer = AudioMixer.Of(runtime);
        var sink = new CountingSink();
        mixer.AddSink(sink);
        // The clip lasts one second of the ten rendered below, so the sample count has to go on
        // growing in silence.
        mixer.Play(Flat("a"));

        runtime.AdvanceFrames(600);
        runtime.Step(1f / 30f);

        // 600 frames of 800 samples and one step of double length: 480000 + 1600 = 481600.
        Assert.Equal(600 * Frame + 1600, mixer.SamplesRendered);
        Assert.Equal(mixer.SamplesRendered, sink.Samples);
        // LastFrame holds the latest step only, not all that was rendered.
        Assert.Equal(1600, mixer.LastFrame.Length);
    }

    [Fact]
    public void ALoopShorterThanOneStep_WrapsInsteadOfReadingPastItsEnd()
    {
        var mixer = new AudioMixer();
        // Pitch 10 at speed 4 moves 40 clip samples for each one rendered, over 13 times this
        // clip's length, so going back by one length would not be enough.
        var tiny = new SoundClip("tiny", [0.5f, 0.5f, 0.5f]);
        mixer.Play(tiny, pitch: 10f, loop: true);

        mixer.Render(Frame, 4f);

        Assert.Equal(1, mixer.ActiveVoices);
        Assert.True(Peak(mixer.LastFrame) > 0.1f);
    }

    [Fact]
    public void Voices_AreCapped_AndAPlayBeyondTheCapTakesOverTheOldest()
    {
        // Four different clips, each allowed 8 voices, so only the mixer's own cap of 3 can come
        // into play.
        var mixer = new AudioMixer { VoiceCap = 3 };
        var clips = Enumerable.Range(0, 4).Select(i => Flat("c" + i, maxVoices: 8)).ToArray();
        var first = mixer.Play(clips[0]);
        var second = mixer.Play(clips[1]);
        mixer.Play(clips[2]);
        var fourth = mixer.Play(clips[3]);

        Assert.Equal(3, mixer.ActiveVoices);
        Assert.False(mixer.IsPlaying(first));
        Assert.True(mixer.IsPlaying(second));
        Assert.True(mixer.IsPlaying(fourth));
    }

    [Fact]
    public void OneClip_KeepsToItsOwnVoiceLimit_AndPlaysSoonerThanItsIntervalAreDropped()
    {
        var mixer = new AudioMixer();
        // Here the clip's limit of 2 is lower than the mixer's cap and its interval is 0, so the
        // limit alone holds back the 50 plays.
        var hit = Flat("hit", maxVoices: 2);
        for (int i = 0; i < 50; i++) mixer.Play(hit);
        Assert.Equal(2, mixer.ActiveVoices);

        var death = Flat("death", minInterval: 0.1f, maxVoices: 8);
        // A dropped play shows as a handle whose IsNone is true.
        Assert.False(mixer.Play(death).IsNone);
        Assert.True(mixer.Play(death).IsNone);
        mixer.Render(Frame * 3, 1f); // 50 ms
        Assert.True(mixer.Play(death).IsNone);
        // Now 4800 samples have passed, exactly the 0.1 second interval, and that already allows
        // the next play.
        mixer.Render(Frame * 3, 1f);
        Assert.False(mixer.Play(death).IsNone);
    }

    [Theory]
    [InlineData(1f, 1f, false, 0.5f)]
    [InlineData(0.5f, 1f, false, 0.25f)]
    [InlineData(1f, 0.5f, false, 0.25f)]
    [InlineData(1f, 1f, true, 0f)]
    public void TheLevel_IsTheClipTimesItsVoiceAndBusVolumes_AndMuteSilencesIt(float voice, float bus, bool muted, float expected)
    {
        var mixer = new AudioMixer { Muted = muted };
        mixer.SetVolume(AudioBus.Sound, bus);
        mixer.Play(Flat("a"), voice);

        mixer.Render(Frame, 1f);

        // The clip's own level is 0.5, so half volume on either the voice or the bus gives 0.25.
        Assert.Equal(expected, mixer.LastFrame[^1], 3);
    }

    [Fact]
    public void AVolumeChange_GlidesOverOneFrame_InsteadOfJumping()
    {
        var mixer = new AudioMixer();
        mixer.Play(Flat("a", seconds: 2f));
        mixer.Render(Frame, 1f);
        mixer.SetVolume(AudioBus.Sound, 0f);

        mixer.Render(Frame, 1f);

        // An even glide from 0.5 to 0 over the frame stands near 0.25 halfway; a jump would fail
        // the first or the middle check.
        Assert.InRange(mixer.LastFrame[0], 0.49f, 0.5f);
        Assert.InRange(mixer.LastFrame[Frame / 2], 0.2f, 0.3f);
        Assert.Equal(0f, mixer.LastFrame[^1], 4);
    }

    [Fact]
    public void Muting_LetsVoicesPlayOnUnheard()
    {
        var mixer = new AudioMixer { Muted = true };
        // 0.05 seconds is 2400 samples, less than the 3200 rendered, so the voice has to reach its
        // end while muted.
        var voice = mixer.Play(Flat("short", seconds: 0.05f));
        mixer.Render(Frame * 4, 1f);
        Assert.Equal(0f, Peak(mixer.LastFrame));
        Assert.False(mixer.IsPlaying(voice));
    }

    [Fact]
    public void Paused_EffectsWait_AndTheMusicPlaysOnSofter_ThenBothGoOnWhereTheyWere()
    {
        var mixer = new AudioMixer();
        // A clip that climbs steadily from 0 towards 0.5 over a second, so the level heard tells
        // how far the voice has played.
        var ramp = new SoundClip("ramp", Enumerable.Range(0, AudioFormat.SampleRate).Select(i => i / (float)AudioFormat.SampleRate * 0.5f).ToArray());
        var music = Flat("music", 0.2f, bus: AudioBus.Music);
        mixer.PlayMusic(music);
        var voice = mixer.Play(ramp);
        mixer.Render(Frame, 1f);
        // The steady 0.2 of the music is taken off to leave the ramp alone, about 0.0083 after one
        // frame.
        float before = mixer.LastFrame[^1] - 0.2f;

        // Half a second of pause. Had the ramp moved on meanwhile, it would come back about 0.25
        // higher.
        for (int i = 0; i < 30; i++) mixer.Render(Frame, 0f);

        Assert.True(mixer.Paused);
        Assert.True(mixer.IsPlaying(voice));
        Assert.Equal(0.2f * AudioMixer.PausedMusicLevel, mixer.LastFrame[^1], 3);

        // The music turned down while still paused (a volume change glides over a frame), so the ramp is heard alone.
        mixer.SetVolume(AudioBus.Music, 0f);
        mixer.Render(Frame, 0f);
        mixer.Render(Frame, 1f);
        Assert.False(mixer.Paused);
        // The ramp takes up where it stood: a frame on, it is a frame's worth higher (it fades back in over that frame).
        Assert.Equal(before + Frame * 0.5f / AudioFormat.SampleRate, mixer.LastFrame[^1], 3);
    }

    [Fact]
    public void PausingAndResuming_FadeTheEffectsOutAndIn_InsteadOfCuttingThem()
    {
        var mixer = new AudioMixer();
        mixer.Play(Flat("a", 0.5f, seconds: 2f));
        mixer.Render(Frame, 1f);

        // The first paused render still carries the fade-out; only the one after it is silent from
        // its first sample.
        mixer.Render(Frame, 0f);
        AssertFadesOut(mixer.LastFrame, 0.5f);
        mixer.Render(Frame, 0f);
        Assert.Equal(0f, Peak(mixer.LastFrame));

        mixer.Render(Frame, 1f);
        var s = mixer.LastFrame;
        // The first sample back must be close to silence, and full level is reached by the end of
        // the same frame.
        Assert.True(s[0] < 0.01f, $"resumed at {s[0]}");
        Assert.Equal(0.5f, s[^1], 3);
    }

    [Fact]
    public void DuckedMusic_IsSofterForItsTime_ThenComesBack_AndALighterDuckDoesNotLiftADeeperOne()
    {
        var mixer = new AudioMixer();
        mixer.PlayMusic(Flat("music", 0.4f, seconds: 2f, bus: AudioBus.Music));
        mixer.Render(Frame, 1f);
        // The music at 0.4 ducked to a quarter gives 0.1. The duck lasts 0.1 seconds, or 6 frames,
        // so 7 rendered frames see it end and the level glide back.
        mixer.DuckMusic(0.25f, 0.1f);

        mixer.Render(Frame, 1f);
        Assert.Equal(0.1f, mixer.LastFrame[^1], 3);
        for (int i = 0; i < 6; i++) mixer.Render(Frame, 1f);
        Assert.Equal(0.4f, mixer.LastFrame[^1], 3);

        mixer.DuckMusic(0.25f, 0.5f);
        mixer.Render(Frame, 1f);
        // Asked for one frame into a deeper duck of 30 frames. If it won, the level would be 0.24,
        // and once it ran out 0.4.
        mixer.DuckMusic(0.6f, 0.1f);

        mixer.Render(Frame * 10, 1f);
        // Eleven frames into the deeper duck and past the end of the lighter one, the level is
        // still 0.4 * 0.25.
        Assert.Equal(0.1f, mixer.LastFrame[^1], 3);
        mixer.Render(Frame * 20, 1f);
        // One more frame after the duck's 30 have run out, to leave room for the glide back to
        // 0.4.
        mixer.Render(Frame, 1f);
        Assert.Equal(0.4f, mixer.LastFrame[^1], 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AVoiceStoppedOrTakenOver_FadesOutOverItsLastMilliseconds_InsteadOfStoppingDead(bool takenOver)
    {
        var mixer = new AudioMixer { VoiceCap = 1 };
        var voice = mixer.Play(Flat("a", 0.5f));
        mixer.Render(Frame, 1f);
        // With a cap of 1 this play takes the only voice. Its clip is all zeros, so what is heard
        // is the old voice fading.
        if (takenOver) mixer.Play(new SoundClip("quiet", new float[AudioFormat.SampleRate]));
        else mixer.Stop(voice);

        mixer.Render(Frame, 1f);
        Assert.False(mixer.IsPlaying(voice));
        AssertFadesOut(mixer.LastFrame, 0.5f);
    }

    // From the level at its start down to silence over the let-go time, in even steps, and silent after.
    private static void AssertFadesOut(ReadOnlySpan<float> s, float from)
    {
        // Expects a steady tone of level from and a span of at least LetGoSamples, or the slice at
        // the end throws.
        Assert.InRange(s[0], from - 0.01f, from);
        // Bounds every step by an even share of the fall, with a little room for rounding, so a
        // sudden cut anywhere fails and the message gives its place.
        for (int i = 1; i < s.Length; i++) Assert.True(MathF.Abs(s[i] - s[i - 1]) <= from / AudioMixer.LetGoSamples + 1e-5f, $"a step at {i}");
        Assert.Equal(0f, Peak(s[AudioMixer.LetGoSamples..]));
    }

    [Fact]
    public void AVoicesVolumeChange_GlidesOverTheFrame()
    {
        var mixer = new AudioMixer();
        var voice = mixer.Play(Flat("whirr", 0.5f), 0.2f, loop: true);
        mixer.Render(Frame, 1f);
        mixer.SetVoiceVolume(voice, 1f);

        mixer.Render(Frame, 1f);
        // The clip's 0.5 at volume 0.2 is 0.1, at volume 1 it is 0.5, and halfway through the
        // glide 0.3.
        Assert.Equal(0.1f, mixer.LastFrame[0], 2);
        Assert.Equal(0.5f, mixer.LastFrame[^1], 3);
        Assert.Equal(0.3f, mixer.LastFrame[Frame / 2], 2);
    }

    [Fact]
    public void NewMusic_TakesOverWhileTheOldFadesOut()
    {
        var mixer = new AudioMixer();
        mixer.PlayMusic(Flat("old", 0.4f, bus: AudioBus.Music));
        mixer.Render(Frame, 1f);
        var next = Flat("new", 0.1f, bus: AudioBus.Music);
        mixer.PlayMusic(next);

        mixer.Render(Frame, 1f);
        Assert.Same(next, mixer.Music);
        // Both loops sound at the start, 0.4 + 0.1: the new one comes in at full level and only
        // the old one fades.
        Assert.InRange(mixer.LastFrame[0], 0.49f, 0.5f);
        // The new loop gives 0.1 of this, so the old one must still give over 0.2 a frame into its
        // fade.
        Assert.True(mixer.LastFrame[^1] > 0.3f, "the old loop stopped dead");
        mixer.Render(AudioMixer.MusicCrossfadeSamples, 1f);
        Assert.Equal(0.1f, mixer.LastFrame[^1], 4);
    }

    [Fact]
    public void ASlowerGame_PlaysItsEffectsSlower()
    {
        var mixer = new AudioMixer();
        var voice = mixer.Play(Flat("tenth", seconds: 0.1f));
        // 4810 samples would finish the 4800-sample clip at normal speed, but at half speed only
        // 2405 of it are used. The next render brings that to 4805, just past its end.
        mixer.Render(AudioFormat.SampleRate / 10 + 10, 0.5f);
        Assert.True(mixer.IsPlaying(voice));
        mixer.Render(AudioFormat.SampleRate / 10, 0.5f);
        Assert.False(mixer.IsPlaying(voice));
    }

    // Up to 0.8 the mix passes as it is; above, louder stays louder, bent ever closer to full scale
    // and never past it: a hard clip would pass loud peaks unbent and flatten them, a cut would flatten the quiet ones.
    [Fact]
    public void LoudPeaks_AreBentUnderFullScale_NotWrappedOrCut()
    {
        // Must stay in rising order, since each result is compared with the one before it.
        float[] levels = [0.2f, 0.5f, 0.8f, 0.82f, 0.9f, 1f, 1.2f, 1.6f, 2.4f, 4f];
        float last = 0f;
        foreach (float level in levels)
        {
            float y = Mixed(level);
            // The bend has to treat both signs alike, or loud sounds would come out lopsided.
            Assert.Equal(-y, Mixed(-level), 5);
            // Three ranges: up to 0.8 the mix is unchanged, up to 1.6 it must strictly rise yet
            // stay below both its input and 1, and beyond that it may level off but not fall or
            // pass 1.
            if (level <= 0.8f) Assert.Equal(level, y, 4);
            else if (level <= 1.6f)
            {
                // For the gentle start, 0.82 has to come out above 0.8 + 0.9 * 0.02 = 0.818.
                Assert.True(y > last && y < MathF.Min(level, 1f), $"a mix of {level} comes out at {y}, after {last}");
                // The bend starts gently: just past 0.8 almost all of the rise passes.
                if (level < 0.85f) Assert.True(y - 0.8f > 0.9f * (level - 0.8f), $"a mix of {level} is bent to {y} at once");
            }
            else Assert.InRange(y, last, 1f);
            last = y;
        }
        Assert.True(last > 0.99f, $"the loudest mix comes out at {last}, short of full scale");

        static float Mixed(float level)
        {
            // A new mixer for each level, so nothing carries over. Four voices share the level, so
            // even a mix of 4 is made of clips that stay within 1.
            var mixer = new AudioMixer();
            for (int i = 0; i < 4; i++) mixer.Play(Flat("loud" + i, level / 4f));
            mixer.Render(Frame, 1f);
            return mixer.LastFrame[^1];
        }
    }

    [Fact]
    public void AnUnknownName_IsOneWarning_AndNoVoice()
    {
        var runtime = new Runtime();
        var log = new Throng.Engine.Logging.MemoryLogSink();
        runtime.Logger.AddSink(log);
        var mixer = AudioMixer.Of(runtime);

        Assert.True(mixer.Play("nothing").IsNone);
        mixer.Play("nothing");

        // The name was played twice, so this also shows that the second try adds no further
        // warning.
        Assert.Single(log.Entries, e => e.Text.Contains("no sound named 'nothing'"));
    }

    [Fact]
    public void TheWavFile_HoldsEverySampleAs16BitPcm_WithAHeaderThatSaysSo()
    {
        using var folder = new TempFolder();
        string path = folder.File("out.wav");
        // The sink is disposed before the file is read, so the header and all samples are looked
        // at in their finished state.
        using (var wav = new WavFileSink(path))
        {
            wav.Write([0f, 0.5f, -1f, 2f]);
            // With the 4 samples above this makes 800, written in two calls to show that the
            // lengths in the header cover both.
            wav.Write(new float[796]);
        }
        var bytes = File.ReadAllBytes(path);
        Assert.Equal(44 + 800 * 2, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // Offsets in the 44-byte header: the sample rate at 24, the bits per sample at 34 and the
        // byte length of the data at 40.
        Assert.Equal(AudioFormat.SampleRate, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        Assert.Equal(1600, BitConverter.ToInt32(bytes, 40));
        // Samples are scaled by 32767 and rounded: 0.5 gives 16384 and -1 gives -32767. The 2 is
        // out of range and is held at 32767 instead of wrapping.
        Assert.Equal([0, 16384, -32767, 32767], Enumerable.Range(0, 4).Select(i => (int)BitConverter.ToInt16(bytes, 44 + i * 2)));
    }

    [Fact]
    public void TheSameRecipe_MakesTheSameSamples()
    {
        // Each call starts a new builder with the same seed, so the noise has to repeat sample for
        // sample as well as the tone.
        SoundClip Make() => new SoundBuilder(0.2f, seed: 7)
            .Tone(Waveform.Square, 440f, 220f, 0.2f, 0.5f, Envelope.Pluck(0.15f))
            .Noise(4000f, 200f, 0.1f, 0.4f, Envelope.Pluck(0.08f))
            .Build("blip");
        var a = Make();
        Assert.Equal(a.Samples, Make().Samples);
        Assert.Equal(0.9f, Peak(a.Samples), 3);
    }

    private sealed class CountingSink : IAudioSink
    {
        /// <summary>
        /// Adds up over all writes, so it can be compared with the mixer's own SamplesRendered.
        /// </summary>
        public long Samples;
        public void Write(ReadOnlySpan<float> samples) => Samples += samples.Length;
    }
}
