namespace Managers.Level;

/// <summary>The best result of one level (stored under its own save key, beside the progress): stars 0 means reached, not yet won.</summary>
public sealed class LevelBest
{
    /// <summary>The level's number, counted from 1.</summary>
    public int level;

    /// <summary>The level scene played as that number (a generated one carries its seed in the name).</summary>
    public string scene = "";

    public int stars;
    public int kept;
    public int largest;
    public double seconds;
}
