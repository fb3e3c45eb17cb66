namespace Throng.Engine.Audio;

public sealed partial class AudioMixer
{
    private struct Voice
    {
        public SoundClip? Clip;
        public double Position;
        public float Volume;

        // A new volume is glided to over the next frame mixed, not stepped to.
        public float TargetVolume;
        public float Pitch;
        public bool Loop;
        public int Generation;
        public long Order;

        // A voice let go fades over its last samples instead of stopping dead: 0 while it plays on.
        public int FadeLength;
        public int FadeLeft;

        public void Start(SoundClip clip, float volume, float pitch, bool loop, long order)
        {
            Clip = clip;
            Position = 0;
            Volume = volume;
            TargetVolume = volume;
            Pitch = pitch;
            Loop = loop;
            Order = order;
            FadeLength = 0;
            FadeLeft = 0;
            Generation++;
        }

        public void End() => Clip = null;

        /// <summary>This voice, going on from where it is and fading to nothing over <paramref name="samples"/>.</summary>
        public readonly Voice FadingOut(int samples)
        {
            var v = this;
            v.FadeLength = Math.Max(1, samples);
            v.FadeLeft = v.FadeLength;
            return v;
        }

        /// <summary>Adds the voice's next samples, read <paramref name="rate"/> times as fast as made, with linear steps between samples.</summary>
        public void MixInto(Span<float> mix, float rate)
        {
            if (Clip is null) return;
            var samples = Clip.Samples;
            int length = samples.Length;
            double step = Pitch * rate;
            double pos = Position;
            float from = Volume, glide = mix.Length > 0 ? (TargetVolume - Volume) / mix.Length : 0f;
            Volume = TargetVolume;
            bool fading = FadeLength > 0;
            for (int i = 0; i < mix.Length; i++)
            {
                float volume = from + glide * (i + 1);
                if (fading)
                {
                    if (FadeLeft <= 0)
                    {
                        Clip = null;
                        return;
                    }
                    volume *= FadeLeft-- / (float)FadeLength;
                }
                if (pos >= length)
                {
                    if (!Loop)
                    {
                        Clip = null;
                        return;
                    }
                    pos %= length; // a step longer than the clip wraps as often as it needs
                }
                int at = (int)pos;
                float frac = (float)(pos - at);
                float next = at + 1 < length ? samples[at + 1] : Loop ? samples[0] : 0f;
                mix[i] += (samples[at] + (next - samples[at]) * frac) * volume;
                pos += step;
            }
            Position = pos;
        }
    }
}
