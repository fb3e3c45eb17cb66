namespace Throng.Engine.Content;

/// <summary>
/// The "did you mean" of an error line: among the names a file could have used, the one nearest to
/// a misspelt name, counting letters left out, added, changed or swapped (ignoring case), and only
/// when it is near enough to be a slip of the keyboard rather than another name.
/// </summary>
public static class NearestName
{
    /// <summary>The nearest of <paramref name="known"/> to <paramref name="name"/>, or null when none is near; ties go to the first.</summary>
    public static string? Of(string name, IEnumerable<string> known)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        int allowed = Allowed(name);
        foreach (var candidate in known)
        {
            if (candidate == name) continue;
            int d = Distance(name, candidate, allowed);
            if (d <= allowed && d < bestDistance)
            {
                best = candidate;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>" (did you mean \"X\"?)", or nothing when no name is near.</summary>
    public static string Suggestion(string name, IEnumerable<string> known) =>
        Of(name, known) is { } near ? $" (did you mean \"{near}\"?)" : "";

    // One slip in a short name, up to three in a long path.
    private static int Allowed(string name) => Math.Clamp(name.Length / 4, 1, 3);

    /// <summary>Edits between the two (optimal string alignment, case ignored); above <paramref name="enough"/> it stops early.</summary>
    private static int Distance(string a, string b, int enough)
    {
        if (Math.Abs(a.Length - b.Length) > enough) return enough + 1;
        var before = new int[b.Length + 1];
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) prev[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            int rowBest = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = char.ToUpperInvariant(a[i - 1]) == char.ToUpperInvariant(b[j - 1]) ? 0 : 1;
                int d = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + cost);
                if (i > 1 && j > 1 && char.ToUpperInvariant(a[i - 1]) == char.ToUpperInvariant(b[j - 2])
                    && char.ToUpperInvariant(a[i - 2]) == char.ToUpperInvariant(b[j - 1]))
                    d = Math.Min(d, before[j - 2] + 1);
                cur[j] = d;
                rowBest = Math.Min(rowBest, d);
            }
            if (rowBest > enough) return enough + 1;
            (before, prev, cur) = (prev, cur, before);
        }
        return prev[b.Length];
    }
}
