namespace Characters.AI;

/// <summary>How an enemy group walks its patrol points.</summary>
public enum PatrolType
{
    /// <summary>From the last point back to the first.</summary>
    Loop = 0,

    /// <summary>Out to the last point and back the same way.</summary>
    BackForth = 1,
}
