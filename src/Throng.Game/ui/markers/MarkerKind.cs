namespace UI.Markers;

/// <summary>What an edge marker points at.</summary>
public enum MarkerKind
{
    /// <summary>An enemy group: the marker carries its count.</summary>
    Group = 0,

    /// <summary>A floor button: the marker carries the letter it shares with its bombs.</summary>
    Button = 1,

    /// <summary>A bomb: the letter of the button that sets it off, on black.</summary>
    Bomb = 2,
}
