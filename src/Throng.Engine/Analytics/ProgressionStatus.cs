namespace Throng.Engine.Analytics;

/// <summary>The status of a game-analytics progression event, with the service's numbers.</summary>
public enum ProgressionStatus
{
    Undefined = 0,
    Start = 1,
    Complete = 2,
    Fail = 3,
}
