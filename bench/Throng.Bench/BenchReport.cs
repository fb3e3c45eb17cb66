/*
 * Formats measured values and remarks as text lines on the writer it is given.
 */
using System.Globalization;

namespace Throng.Bench;

/// <summary>Prints benchmark figures, one per line: "scenario.figure: value unit [goal]".</summary>
public sealed class BenchReport(TextWriter output)
{
    public void Figure(string scenario, string figure, double value, string unit, string? goal = null)
    {
        // The size sets the decimals: 250.4 prints as 250, 0.1234 as 0.123.
        var v = value.ToString(value >= 100 ? "F0" : "F3", CultureInfo.InvariantCulture);
        output.WriteLine(goal is null ? $"{scenario}.{figure}: {v} {unit}" : $"{scenario}.{figure}: {v} {unit} (goal {goal})");
    }

    public void Note(string text) => output.WriteLine(text);
}
