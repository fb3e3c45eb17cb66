namespace Throng.Engine.Audio;

/// <summary>The two volume groups of the mix.</summary>
public enum AudioBus
{
    /// <summary>Effects: they follow the game's time (frozen while it is paused, slowed with it).</summary>
    Sound = 0,

    /// <summary>The music loop: it plays on, softer, while the game is paused.</summary>
    Music = 1,
}
