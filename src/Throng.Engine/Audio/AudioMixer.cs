using Throng.Engine.Core;

namespace Throng.Engine.Audio;

/// <summary>
/// The game's own mix: a fixed number of voices playing named clips, a music loop, a volume per bus
/// and a mute. Each frame, at the end of the frame, it renders as many samples as the frame lasted
/// (800 at 1/60 s) and hands them to its sinks, so a headless run and a window run make the same mix.
/// Sound voices follow the game's time: they stand still while the time scale is 0 (fading out as
/// the game pauses and back in as it resumes, so neither clicks) and play slower below 1; the music
/// plays on, softer, while the game is paused.
/// </summary>
public sealed partial class AudioMixer : IFrameSystem
{
    /// <summary>Voices that may sound at once unless told otherwise.</summary>
    public const int DefaultVoiceCap = 24;

    /// <summary>The most voices the mixer has room for.</summary>
    public const int MaxVoiceCap = 64;

    /// <summary>The music's share of its volume while the game is paused.</summary>
    public const float PausedMusicLevel = 0.35f;

    private readonly Runtime? _runtime;
    private readonly Voice[] _voices = new Voice[MaxVoiceCap + 1];
    private readonly Dictionary<string, SoundClip> _clips = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warnedMissing = new(StringComparer.Ordinal);
    private readonly List<IAudioSink> _sinks = new();
    private float[] _frame = new float[1024];
    private float[] _soundMix = new float[1024];
    private float[] _musicMix = new float[1024];
    private int _frameLength;
    private double _pendingSamples;
    private long _playCount;
    private int _voiceCap = DefaultVoiceCap;
    private float _soundVolume = 1f, _musicVolume = 1f;
    private float _soundGain = -1f, _musicGain = -1f;
    private float _lastRate = 1f;

    // The music has a slot of its own, past the effects' ones, so effects never take it over.
    private const int MusicSlot = MaxVoiceCap;

    /// <summary>Samples over which a voice taken over or stopped fades out (5 ms): a cut mid-wave clicks.</summary>
    public const int LetGoSamples = AudioFormat.SampleRate / 200;

    /// <summary>Samples over which a music loop that gives way to another fades out.</summary>
    public const int MusicCrossfadeSamples = AudioFormat.SampleRate * 2 / 5;

    // Voices let go, fading out on their bus; when all are busy the one nearest its end is cut.
    private readonly Voice[] _fadingSounds = new Voice[16];
    private readonly Voice[] _fadingMusic = new Voice[2];

    /// <summary>A mixer not tied to a runtime: tests render it by hand with <see cref="Render"/>.</summary>
    public AudioMixer() { }

    private AudioMixer(Runtime runtime) => _runtime = runtime;

    /// <summary>The runtime's mixer, made and hooked to the end of its frames on first use.</summary>
    public static AudioMixer Of(Runtime runtime) => runtime.GetOrAddService(static r =>
    {
        var mixer = new AudioMixer(r);
        r.AddSystem(FramePhase.Draw, mixer, order: 1000);
        return mixer;
    });

    /// <summary>How many effect voices may sound at once (1 to <see cref="MaxVoiceCap"/>); a play beyond it takes over the oldest voice.</summary>
    public int VoiceCap
    {
        get => _voiceCap;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, MaxVoiceCap);
            for (int i = value; i < _voiceCap; i++) LetGo(ref _voices[i], _fadingSounds, LetGoSamples);
            _voiceCap = value;
        }
    }

    /// <summary>Silences the output; voices play on unheard, so unmuting resumes them where they are.</summary>
    public bool Muted { get; set; }

    /// <summary>True while the game's time stands still (its time scale is 0): effects wait and the music is softer.</summary>
    public bool Paused { get; private set; }

    /// <summary>Effect voices sounding now.</summary>
    public int ActiveVoices
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _voiceCap; i++) if (_voices[i].Clip is not null) n++;
            return n;
        }
    }

    /// <summary>True while a music loop plays.</summary>
    public bool MusicPlaying => _voices[MusicSlot].Clip is not null;

    /// <summary>The music loop playing, if any.</summary>
    public SoundClip? Music => _voices[MusicSlot].Clip;

    /// <summary>The samples of the last frame rendered (valid until the next frame).</summary>
    public ReadOnlySpan<float> LastFrame => _frame.AsSpan(0, _frameLength);

    /// <summary>Samples rendered since the mixer was made.</summary>
    public long SamplesRendered { get; private set; }

    /// <summary>The volume of a bus, 0 to 1.</summary>
    public float GetVolume(AudioBus bus) => bus == AudioBus.Music ? _musicVolume : _soundVolume;

    /// <summary>Sets the volume of a bus; values outside 0 to 1 are brought into it.</summary>
    public void SetVolume(AudioBus bus, float volume)
    {
        volume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;
        if (bus == AudioBus.Music) _musicVolume = volume;
        else _soundVolume = volume;
    }

    public void AddSink(IAudioSink sink) => _sinks.Add(sink);

    public void RemoveSink(IAudioSink sink) => _sinks.Remove(sink);

    /// <summary>Makes <paramref name="clip"/> playable by its name (replacing one of the same name).</summary>
    public void Register(SoundClip clip) => _clips[clip.Name] = clip;

    public bool TryGetClip(string name, out SoundClip clip) => _clips.TryGetValue(name, out clip!);

    /// <summary>Plays the clip registered as <paramref name="name"/>; an unknown name is a warning, once.</summary>
    public VoiceHandle Play(string name, float volume = 1f, float pitch = 1f, bool loop = false)
    {
        if (_clips.TryGetValue(name, out var clip)) return Play(clip, volume, pitch, loop);
        if (_warnedMissing.Add(name)) (_runtime?.Logger ?? Log.Current).Warning($"Audio: no sound named '{name}'");
        return VoiceHandle.None;
    }

    /// <summary>
    /// Starts a voice of <paramref name="clip"/> at <paramref name="volume"/> (0 to 1) and
    /// <paramref name="pitch"/> (1 as made). Dropped (<see cref="VoiceHandle.None"/>) when the clip
    /// last started less than its <see cref="SoundClip.MinInterval"/> ago; when the clip already has
    /// its most voices, or every voice sounds, the oldest of them is taken over.
    /// </summary>
    public VoiceHandle Play(SoundClip clip, float volume = 1f, float pitch = 1f, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.Samples.Length == 0 || !(volume > 0f)) return VoiceHandle.None;
        double now = GameSeconds;
        if (clip.MinInterval > 0f && _lastStarts.TryGetValue(clip, out double last) && now - last < clip.MinInterval - 1e-6)
            return VoiceHandle.None;
        int slot = PickSlot(clip);
        _lastStarts[clip] = now;
        ref var v = ref _voices[slot];
        LetGo(ref v, _fadingSounds, LetGoSamples);
        v.Start(clip, MathF.Min(volume, 1f), float.IsFinite(pitch) && pitch > 0f ? pitch : 1f, loop, ++_playCount);
        return new VoiceHandle(slot, v.Generation);
    }

    /// <summary>Loops <paramref name="clip"/> on the music bus, in place of any music playing, which fades out under it.</summary>
    public void PlayMusic(SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_voices[MusicSlot].Clip == clip) return;
        LetGo(ref _voices[MusicSlot], _fadingMusic, MusicCrossfadeSamples);
        _voices[MusicSlot].Start(clip, 1f, 1f, loop: true, ++_playCount);
    }

    public void StopMusic() => LetGo(ref _voices[MusicSlot], _fadingMusic, MusicCrossfadeSamples);

    private float _duckLevel = 1f;
    private long _duckUntil;

    /// <summary>
    /// Lowers the music to <paramref name="level"/> of its volume for <paramref name="seconds"/> (under a
    /// stinger, or a death). A duck still under way is not lifted by a lighter or shorter one: the deeper
    /// level and the later end hold.
    /// </summary>
    public void DuckMusic(float level, float seconds)
    {
        level = float.IsFinite(level) ? Math.Clamp(level, 0f, 1f) : 1f;
        long until = SamplesRendered + (long)(Math.Max(0f, seconds) * AudioFormat.SampleRate);
        if (SamplesRendered < _duckUntil)
        {
            level = MathF.Min(level, _duckLevel);
            until = Math.Max(until, _duckUntil);
        }
        _duckLevel = level;
        _duckUntil = until;
    }

    /// <summary>True while the voice of <paramref name="handle"/> still sounds.</summary>
    public bool IsPlaying(VoiceHandle handle) => Live(handle);

    /// <summary>Changes the volume of a playing voice (a looping whirr that grows as it nears, say), gliding to it over the next frame.</summary>
    public void SetVoiceVolume(VoiceHandle handle, float volume)
    {
        if (Live(handle)) _voices[handle.Slot].TargetVolume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
    }

    /// <summary>Stops the voice of <paramref name="handle"/>, fading it out over <see cref="LetGoSamples"/>.</summary>
    public void Stop(VoiceHandle handle)
    {
        if (Live(handle)) LetGo(ref _voices[handle.Slot], _fadingSounds, LetGoSamples);
    }

    /// <summary>Stops every effect voice (a level going away), each fading out quickly; the music plays on.</summary>
    public void StopAllSounds()
    {
        for (int i = 0; i < MaxVoiceCap; i++) LetGo(ref _voices[i], _fadingSounds, LetGoSamples);
    }

    // Moves a sounding voice to a fading slot, where it plays on to silence; the voice's own slot is free.
    private static void LetGo(ref Voice voice, Voice[] fading, int samples)
    {
        if (voice.Clip is null) return;
        int at = 0;
        for (int i = 0; i < fading.Length; i++)
        {
            if (fading[i].Clip is null) { at = i; break; }
            if (fading[i].FadeLeft < fading[at].FadeLeft) at = i;
        }
        fading[at] = voice.FadingOut(samples);
        voice.End();
    }

    private bool Live(VoiceHandle handle) =>
        handle.Slot >= 0 && handle.Slot < _voices.Length && _voices[handle.Slot].Clip is not null && _voices[handle.Slot].Generation == handle.Generation;

    private readonly Dictionary<SoundClip, double> _lastStarts = new();

    private double GameSeconds => _runtime?.Time.Time ?? _manualTime;

    private double _manualTime;

    private int PickSlot(SoundClip clip)
    {
        int free = -1, oldest = -1, oldestOfClip = -1, ofClip = 0;
        for (int i = 0; i < _voiceCap; i++)
        {
            ref var v = ref _voices[i];
            if (v.Clip is null)
            {
                if (free < 0) free = i;
                continue;
            }
            if (oldest < 0 || v.Order < _voices[oldest].Order) oldest = i;
            if (v.Clip == clip)
            {
                ofClip++;
                if (oldestOfClip < 0 || v.Order < _voices[oldestOfClip].Order) oldestOfClip = i;
            }
        }
        if (ofClip >= Math.Max(1, clip.MaxVoices)) return oldestOfClip;
        return free >= 0 ? free : oldest;
    }

    void IFrameSystem.Step(Runtime runtime, FramePhase phase)
    {
        // Exactly 800 samples for a frame of 1/60 s: a float frame time is a hair off a whole number of samples.
        double exact = runtime.Time.UnscaledDeltaTime * (double)AudioFormat.SampleRate;
        double whole = Math.Round(exact);
        if (Math.Abs(exact - whole) < 1e-3) exact = whole;
        _pendingSamples += exact;
        int count = (int)Math.Floor(_pendingSamples);
        _pendingSamples -= count;
        Render(count, runtime.Time.TimeScale);
        for (int i = 0; i < _sinks.Count; i++)
        {
            try { _sinks[i].Write(LastFrame); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                runtime.Logger.Warning($"Audio: {_sinks[i].GetType().Name} stopped taking the mix: {ex.Message}");
                _sinks.RemoveAt(i--);
            }
        }
    }

    /// <summary>
    /// Renders the next <paramref name="count"/> samples into <see cref="LastFrame"/>, the game's time
    /// running at <paramref name="timeScale"/> (0: paused).
    /// </summary>
    public void Render(int count, float timeScale)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (!float.IsFinite(timeScale) || timeScale < 0f) timeScale = 0f;
        if (_runtime is null) _manualTime += count / (double)AudioFormat.SampleRate * timeScale;
        bool wasPaused = Paused;
        Paused = timeScale <= 0f;
        Ensure(count);
        Array.Clear(_soundMix, 0, count);
        Array.Clear(_musicMix, 0, count);
        float rate = MathF.Min(timeScale, 4f);
        if (rate > 0f)
        {
            for (int i = 0; i < _voiceCap; i++) _voices[i].MixInto(_soundMix.AsSpan(0, count), rate);
            for (int i = 0; i < _fadingSounds.Length; i++) _fadingSounds[i].MixInto(_soundMix.AsSpan(0, count), rate);
            _lastRate = rate;
        }
        else if (!wasPaused)
        {
            // Just paused: the effects fade out over a few milliseconds from copies, so the voices
            // themselves stand where they are, to go on from there.
            var tail = _soundMix.AsSpan(0, Math.Min(count, LetGoSamples));
            for (int i = 0; i < _voiceCap; i++) _voices[i].FadingOut(LetGoSamples).MixInto(tail, _lastRate);
            // Those already fading end within the tail as they are.
            for (int i = 0; i < _fadingSounds.Length; i++)
            {
                var copy = _fadingSounds[i];
                copy.MixInto(tail, _lastRate);
            }
        }
        _voices[MusicSlot].MixInto(_musicMix.AsSpan(0, count), 1f);
        for (int i = 0; i < _fadingMusic.Length; i++) _fadingMusic[i].MixInto(_musicMix.AsSpan(0, count), 1f);

        float soundTarget = Muted ? 0f : _soundVolume;
        float musicTarget = Muted ? 0f : _musicVolume * (Paused ? PausedMusicLevel : 1f) * (SamplesRendered < _duckUntil ? _duckLevel : 1f);
        if (_soundGain < 0f) (_soundGain, _musicGain) = (soundTarget, musicTarget);
        // Resumed: the effects rise back in over the frame.
        if (wasPaused && !Paused) _soundGain = 0f;
        // Volume changes glide over the frame instead of clicking.
        float soundStep = count > 0 ? (soundTarget - _soundGain) / count : 0f;
        float musicStep = count > 0 ? (musicTarget - _musicGain) / count : 0f;
        float gs = _soundGain, gm = _musicGain;
        for (int i = 0; i < count; i++)
        {
            gs += soundStep;
            gm += musicStep;
            _frame[i] = Limit(_soundMix[i] * gs + _musicMix[i] * gm);
        }
        (_soundGain, _musicGain) = (soundTarget, musicTarget);
        _frameLength = count;
        SamplesRendered += count;
    }

    // Peaks past 0.8 are bent smoothly towards 1 instead of being cut off.
    private static float Limit(float x)
    {
        float a = MathF.Abs(x);
        if (a <= 0.8f) return x;
        float bent = 0.8f + 0.2f * MathF.Tanh((a - 0.8f) / 0.2f);
        return x < 0f ? -bent : bent;
    }

    private void Ensure(int count)
    {
        if (_frame.Length >= count) return;
        int size = Math.Max(count, _frame.Length * 2);
        _frame = new float[size];
        _soundMix = new float[size];
        _musicMix = new float[size];
    }
}
