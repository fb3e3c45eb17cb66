using System.Numerics;
using Characters.Handler;
using Events;
using Obstacles.Base;
using Throng.Engine.Audio;
using Throng.Engine.Core;
using Throng.Engine.Input;
using Throng.Engine.Storage;
using Throng.Engine.UI;

namespace Sounds;

/// <summary>
/// The game's sound at its moments: the tap and the crowd setting off, the start, deaths (grouped, so
/// a big fight is a roll, not a roar, and heard over the music, which dips under them), the gain and
/// the counter ticking up, the whirr of a blade nearby, a warning before each hazard strikes, the
/// victory and defeat stingers and the buttons' clicks; the music loop, brighter after a win and
/// darker after a loss until the next level loads; M mutes and unmutes. Lives with the managers for
/// the whole run.
/// </summary>
public class GameAudio : Component
{
    /// <summary>Deaths within this many seconds are heard as one sound, louder the more they are.</summary>
    public float deathGroupSeconds = 0.07f;

    /// <summary>The whirr is heard from this distance of a blade or turning body, growing as it nears.</summary>
    public float whirrDistance = 9f;

    public bool playMusic = true;

    /// <summary>The level of a single death's sound; a group of them is louder, up to <see cref="FullDeathVolume"/>.</summary>
    public const float SingleDeathVolume = 0.7f;

    /// <summary>The level of a big group of deaths: short of full, so a fight's roll leaves the mix room.</summary>
    public const float FullDeathVolume = 0.9f;

    /// <summary>The music's share of its volume just after a death sound, for <see cref="DeathDuckSeconds"/>.</summary>
    public const float DeathDuckLevel = 0.6f;

    public const float DeathDuckSeconds = 0.25f;

    private readonly List<PlayerHandler> _enemies = new();
    private readonly List<Obstacle> _spinners = new();
    private AudioMixer? _mixer;
    private PlayerHandler? _player;
    private Subscription? _battleWin;
    private int _playerCount, _enemyCount;
    private int _pendingDeaths;
    private float _sinceDeathSound;
    private int _deathVariation;
    private VoiceHandle _whirr = VoiceHandle.None;
    private int _ticksLeft, _tickStep;
    private float _sinceTick;

    /// <summary>Deaths heard so far and the sounds they were grouped into (a check on the thinning).</summary>
    public int DeathsHeard { get; private set; }

    public int DeathSoundsPlayed { get; private set; }

    protected override void OnCreate()
    {
        _mixer = AudioMixer.Of(Runtime);
        GameSounds.RegisterAll(_mixer);
    }

    protected override void OnEnable()
    {
        var level = LevelEventsState.Of(Runtime);
        var progression = ProgressionState.Of(Runtime);
        Listen(level.ShowTapPoint, OnTap);
        Listen(level.LevelWon, OnWon);
        Listen(level.LevelLose, OnLost);
        Listen(progression.SceneLoaded, OnSceneLoaded);
        Listen(progression.Started, OnStarted);
        Listen(UiWorld.Of(Runtime).Clicked, OnClick);
        Listen(Obstacles.HazardWarnings.Of(Runtime).Warned, OnHazardWarned);
    }

    protected override void OnDisable() => Forget();

    protected override void OnFirstFrame() => PlayMusic(SoundNames.Music);

    private void PlayMusic(string name)
    {
        if (playMusic && _mixer is not null && _mixer.TryGetClip(name, out var music)) _mixer.PlayMusic(music);
    }

    protected override void OnUpdate()
    {
        if (InputState.Of(Runtime).WasPressed(Key.M))
        {
            var settings = UserSettings.Of(Runtime);
            settings.Muted = !settings.Muted;
            Runtime.Logger.Info(settings.Muted ? "Sound muted (M)" : "Sound on (M)");
        }
        if (_player is null) return;
        if (_player.IsDestroyed)
        {
            Forget();
            return;
        }
        HearCounts();
        HearTicks();
        HearDeaths();
        HearSpinners();
    }

    private void OnSceneLoaded()
    {
        StopWhirr();
        Forget();
        // A level swapped in: the music that told the last outcome gives way to the one of play.
        if (_mixer?.Music is not null) PlayMusic(SoundNames.Music);
    }

    private void OnStarted()
    {
        Play(SoundNames.LevelStart);
        Track();
    }

    private void OnTap(Vector3 point)
    {
        Play(SoundNames.Tap);
        Play(SoundNames.SetOff, 0.8f);
    }

    private void OnWon()
    {
        StopWhirr();
        _mixer?.DuckMusic(0.3f, 1.6f);
        Play(SoundNames.Victory);
        PlayMusic(SoundNames.MusicWon);
    }

    private void OnLost()
    {
        StopWhirr();
        _mixer?.DuckMusic(0.3f, 1.6f);
        Play(SoundNames.Defeat);
        PlayMusic(SoundNames.MusicLost);
    }

    // Heard from where the hazard stands, and only in play: the start screen's hazards cycle unheeded.
    private void OnHazardWarned(Obstacle hazard, float secondsToStrike)
    {
        if (ProgressionState.Of(Runtime).currentProgress != Progress.Started) return;
        string? cue = hazard switch
        {
            Obstacles.SpikeObstacle => SoundNames.SpikesWarning,
            Obstacles.SmashingObstacle => SoundNames.HammerWarning,
            Obstacles.MovingBladeObstacle => SoundNames.BladeWarning,
            _ => null,
        };
        if (cue is null || hazard.IsDestroyed) return;
        var at = hazard.Model is { } m && !m.SceneObject.IsDestroyed ? m.Position : hazard.Placement.Position;
        SoundCue.PlayAt(Runtime, cue, at);
    }

    private void OnClick(UiButton button) => Play(SoundNames.Click);

    private void OnBattleWin(int count) => Play(SoundNames.Gain);

    private void Play(string name, float volume = 1f, float pitch = 1f) => _mixer?.Play(name, volume, pitch);

    /// <summary>Finds the level's crowds and spinning hazards once, when the level starts.</summary>
    private void Track()
    {
        Forget();
        foreach (var touch in Runtime.FindAll<TouchHandler>())
        {
            _player = touch.GetComponent<PlayerHandler>();
            if (_player is not null) break;
        }
        if (_player is null) return;
        foreach (var crowd in Runtime.FindAll<PlayerHandler>())
            if (crowd != _player) _enemies.Add(crowd);
        foreach (var o in Runtime.FindAll<Obstacles.MovingBladeObstacle>()) _spinners.Add(o);
        foreach (var o in Runtime.FindAll<Obstacles.RotatingObstacle>()) _spinners.Add(o);
        var playerEvents = _player.GetComponent<CharacterEvents>();
        if (playerEvents is not null) _battleWin = Listen(playerEvents.BattleWin, OnBattleWin);
        _playerCount = _player.PlayerCount;
        _enemyCount = EnemyCount();
        _pendingDeaths = 0;
        _ticksLeft = 0;
    }

    private void Forget()
    {
        // The player's crowd of the level before: its hub goes with its scene.
        _battleWin?.Dispose();
        _battleWin = null;
        _player = null;
        _enemies.Clear();
        _spinners.Clear();
        SoundListener.Of(Runtime).Known = false;
    }

    private int EnemyCount()
    {
        int n = 0;
        for (int i = 0; i < _enemies.Count; i++)
            if (!_enemies[i].IsDestroyed) n += _enemies[i].PlayerCount;
        return n;
    }

    private void HearCounts()
    {
        var listener = SoundListener.Of(Runtime);
        listener.Position = _player!.Positions is { IsDestroyed: false } p ? p.Placement.Position : _player.Placement.Position;
        listener.Known = true;

        int player = _player.PlayerCount, enemies = EnemyCount();
        // A gain rolls the counter up: a few ticks, rising, not one per newcomer.
        if (player > _playerCount)
        {
            if (_ticksLeft == 0) _tickStep = 0;
            _ticksLeft = Math.Min(MaxTicks, _ticksLeft + player - _playerCount);
        }
        int died = Math.Max(0, _playerCount - player) + Math.Max(0, _enemyCount - enemies);
        _pendingDeaths += died;
        DeathsHeard += died;
        _playerCount = player;
        _enemyCount = enemies;
    }

    private const int MaxTicks = 6;

    private void HearTicks()
    {
        _sinceTick += Time.DeltaTime;
        if (_ticksLeft == 0 || _sinceTick < 0.06f) return;
        Play(SoundNames.Tick, 0.8f, 1f + 0.08f * _tickStep++);
        _ticksLeft--;
        _sinceTick = 0f;
    }

    private void HearDeaths()
    {
        _sinceDeathSound += Time.DeltaTime;
        if (_pendingDeaths == 0 || _sinceDeathSound < deathGroupSeconds) return;
        // One sound for the group: a single death is soft, a crowd of them fuller, never a wall.
        float volume = SingleDeathVolume + (FullDeathVolume - SingleDeathVolume) * MathF.Min(1f, MathF.Log2(_pendingDeaths) / 5f);
        float pitch = 0.9f + 0.05f * (_deathVariation++ % 5);
        Play(SoundNames.Death, volume, pitch);
        _mixer?.DuckMusic(DeathDuckLevel, DeathDuckSeconds);
        DeathSoundsPlayed++;
        _pendingDeaths = 0;
        _sinceDeathSound = 0f;
    }

    private void HearSpinners()
    {
        if (_mixer is null || _spinners.Count == 0) return;
        var at = SoundListener.Of(Runtime).Position;
        float nearest = float.MaxValue;
        for (int i = 0; i < _spinners.Count; i++)
        {
            var s = _spinners[i];
            if (s.IsDestroyed || !s.IsActiveAndEnabled) continue;
            var p = s.Model is { } m && !m.SceneObject.IsDestroyed ? m.Position : s.Placement.Position;
            nearest = MathF.Min(nearest, Vector3.Distance(p, at));
        }
        float volume = nearest < whirrDistance ? 0.7f * (1f - nearest / whirrDistance) : 0f;
        if (volume <= 0.01f || ProgressionState.Of(Runtime).currentProgress != Progress.Started)
        {
            StopWhirr();
            return;
        }
        if (!_mixer.IsPlaying(_whirr)) _whirr = _mixer.Play(SoundNames.Whirr, volume, 1f, loop: true);
        else _mixer.SetVoiceVolume(_whirr, volume);
    }

    private void StopWhirr()
    {
        _mixer?.Stop(_whirr);
        _whirr = VoiceHandle.None;
    }
}
