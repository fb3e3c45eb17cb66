using Throng.Engine.Audio;
using Throng.Tests.Audio;

namespace Throng.Engine.Tests.Audio;

/// <summary>The synthesis itself: what a layer holds by frequency, and how it starts and ends.</summary>
public sealed class SoundBuilderTests
{
    public static TheoryData<Waveform, float, float> Layers => new()
    {
        // Bright shapes low and high, steady and gliding: the harmonics of each reach past 24 kHz.
        { Waveform.Square, 1047f, 1047f },
        { Waveform.Saw, 220f, 900f },
        { Waveform.Triangle, 3000f, 200f },
        { Waveform.Square, 7000f, 7000f },
        { Waveform.Noise, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void ALayer_HoldsNothingAboveItsTop_AndKeepsItsBodyBelow(Waveform wave, float fromHz, float toHz)
    {
        var b = new SoundBuilder(0.5f, seed: 3);
        if (wave == Waveform.Noise) b.Noise(16000f, 16000f, 0.5f, 1f, new Envelope(0.01f, 0f, 1f, 0.01f));
        else b.Tone(wave, fromHz, toHz, 0.5f, 1f, new Envelope(0.01f, 0f, 1f, 0.01f));
        var clip = b.Build("layer");

        Assert.True(Spectrum.Share(clip.Samples, 16000, 24001) < 1e-6, $"{Spectrum.Share(clip.Samples, 16000, 24001):E2} of the energy above 16 kHz");
        Assert.True(Spectrum.Share(clip.Samples, 0, 14000) > 0.9);
    }

    [Theory]
    [InlineData(Waveform.Sine, 0.7071f, 0.7071f)]
    [InlineData(Waveform.Square, 1f, 1f)]
    [InlineData(Waveform.Saw, 1.5f, 0.5f)]
    [InlineData(Waveform.Triangle, 0.5f, 0.5f)]
    public void EachShape_SummedFromItsHarmonics_KeepsItsForm(Waveform wave, float atEighth, float atThreeEighths)
    {
        // 200 Hz: 240 samples a period; the wave an eighth and three eighths in, against a quarter in.
        var s = new SoundBuilder(0.1f).Tone(wave, 200f, 200f, 0.1f, 1f, Envelope.Held).Build("shape").Samples;
        float quarter = s[240 + 60];
        Assert.Equal(atEighth, s[240 + 30] / quarter, 2);
        Assert.Equal(atThreeEighths, s[240 + 90] / quarter, 2);
    }

    [Fact]
    public void ALowerTop_IsKeptToo()
    {
        var clip = new SoundBuilder(0.3f, topHz: 12000f).Tone(Waveform.Saw, 500f, 500f, 0.3f, 1f, Envelope.Pluck(0.2f)).Build("low");
        Assert.True(Spectrum.Share(clip.Samples, 12000, 24001) < 1e-6);
    }

    [Theory]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Noise)]
    public void ANote_RisesFromSilence_AndFallsBackToIt_EvenWhenItsEnvelopeHasNoEdges(Waveform wave)
    {
        // No attack and no release asked for: the note still ramps in and out over the shortest edge.
        var clip = new SoundBuilder(0.2f, seed: 5).Tone(wave, 440f, 440f, 0.2f, 1f, new Envelope(0f, 0.1f, 0.8f, 0f)).Build("note");
        var s = clip.Samples;
        float peak = s.Max(MathF.Abs);
        int edge = (int)(Envelope.MinRamp * AudioFormat.SampleRate);

        Assert.Equal(0f, s[0]);
        Assert.True(MathF.Abs(s[^1]) < 1e-3f * peak, $"ends at {s[^1]}");
        // The first and last millisecond are a small share of full level: no step into or out of the note.
        Assert.True(s.Take(48).Max(MathF.Abs) < 0.2f * peak, $"starts at {s.Take(48).Max(MathF.Abs) / peak:P0} of its peak");
        Assert.True(s.TakeLast(48).Max(MathF.Abs) < 0.2f * peak);
        Assert.True(s.Skip(edge).Take(edge).Max(MathF.Abs) > 0.5f * peak, "the note never got loud");
    }

    [Fact]
    public void AHeldLayer_PlaysFromItsFirstSampleToItsLast_SoALoopJoins()
    {
        var clip = new SoundBuilder(0.5f).Tone(Waveform.Sine, 96f, 96f, 0.5f, 1f, Envelope.Held).Build("loop");
        var s = clip.Samples;
        float step = MathF.Abs(s[0] - s[^1]), largest = 0f;
        for (int i = 1; i < s.Length; i++) largest = MathF.Max(largest, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(step <= largest * 1.01f, $"a jump of {step} at the join, {largest} at most inside");
        Assert.True(MathF.Abs(s[125]) > 0.5f, "held from the start: full level a quarter period in");
    }
}
