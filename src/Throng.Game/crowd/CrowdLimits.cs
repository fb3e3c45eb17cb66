namespace Characters.Handler;

/// <summary>
/// How large one crowd may be. Content giving a crowd more fighters (or a larger slot table) is
/// refused by the reader and the content check, with the file and the JSON path; a crowd that
/// grows past it by winning fights stops at it. The game is built for crowds of a few thousand a
/// side; 10,000 leaves room for larger levels, while a frame of two such crowds standing still
/// takes tens of milliseconds (100,000 took 0.8 s a frame).
/// </summary>
public static class CrowdLimits
{
    /// <summary>The most fighters one crowd holds, and the most slots of its formation table.</summary>
    public const int MaxFighters = 10_000;
}
