/*
 * Shared keys that tie each clip built in GameSounds or MusicLoop to the calls that play it by
 * name through the mixer.
 */
namespace Sounds;

/// <summary>The names the game plays its sounds by.</summary>
public static class SoundNames
{
    public const string Tap = "tap";
    public const string SetOff = "set-off";
    public const string LevelStart = "level-start";
    public const string Hit = "hit";
    public const string Death = "death";
    public const string Gain = "gain";
    public const string Tick = "tick";
    public const string Button = "button";
    /// <summary>
    /// SoundCue.PlayAt compares against this name to keep the falloff at 0.6 or more, however far
    /// the sound.
    /// </summary>
    public const string Blast = "blast";
    public const string Smash = "smash";
    public const string Spikes = "spikes";
    public const string Whirr = "whirr";
    public const string Victory = "victory";
    public const string Defeat = "defeat";
    public const string Click = "click";
    public const string SpikesWarning = "spikes-warning";
    public const string HammerWarning = "hammer-warning";
    public const string BladeWarning = "blade-warning";
    /// <summary>
    /// Also the marker GameSounds.RegisterAll looks up: once a mixer has this clip, registration is
    /// skipped.
    /// </summary>
    public const string Music = "music";
    public const string MusicWon = "music-won";
    public const string MusicLost = "music-lost";
}
