namespace Throng.Desktop.Autoplay;

/// <summary>
/// How many points the bot looks at along a walk, a blade's sweep or a forecast: one per step of the
/// given spacing, and never more than <see cref="MaxSamples"/>, so that no look of one frame grows
/// with the distance (a group thousands of metres away costs no more than one across the level).
/// </summary>
internal static class Sampling
{
    public const int MaxSamples = 2048;

    /// <summary>The number of steps of <paramref name="spacing"/> along <paramref name="length"/>: at least 1, at most <see cref="MaxSamples"/>.</summary>
    public static int Steps(float length, float spacing)
    {
        float n = length / spacing;
        if (!(n >= 1f)) return 1;
        return n >= MaxSamples ? MaxSamples : (int)n;
    }
}
