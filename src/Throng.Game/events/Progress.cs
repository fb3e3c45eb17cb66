namespace Events;

/// <summary>The states of a level's progression.</summary>
public enum Progress
{
    Started = 0,
    Completed = 1,
    Failed = 2,
    Ended = 3,
    SceneLoaded = 4,
    Retry = 5,
}
