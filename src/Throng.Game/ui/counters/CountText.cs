using System.Globalization;

namespace UI.Characters;

/// <summary>
/// A crowd's count as a badge shows it: the text of small counts is made once, so a count that
/// changes every frame in a fight costs no string a frame, and the number of digits sizes the badge.
/// </summary>
public static class CountText
{
    private static readonly string[] Small = Make(1024);

    /// <summary>The count's text, shared for counts under 1024.</summary>
    public static string Of(int count) =>
        (uint)count < (uint)Small.Length ? Small[count] : count.ToString(CultureInfo.InvariantCulture);

    /// <summary>How many digits the count shows (one for 0 and for negative counts).</summary>
    public static int Digits(int count)
    {
        int d = 1;
        for (int v = count; v >= 10; v /= 10) d++;
        return d;
    }

    private static string[] Make(int count)
    {
        var numbers = new string[count];
        for (int i = 0; i < count; i++) numbers[i] = i.ToString(CultureInfo.InvariantCulture);
        return numbers;
    }
}
