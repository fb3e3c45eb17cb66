/*
 * Checks the logging helpers on a component through the test journal, which records each line with
 * its severity. Enabled lines carry a product and class prefix, and silenced ones must reach
 * neither the journal nor the message's `ToString`. The colour table is checked apart from that,
 * by reflection.
 */
using System.Reflection;
using Throng.Engine.Core;
using Throng.Game.Tests.Support;

namespace Throng.Game.Tests.Utilities;

public sealed class CustomLoggerTests : GameTest
{
    private sealed class Speaker : Component;

    /// <summary>Counts how often its text is asked for, to show that a silenced line is never formatted.</summary>
    private sealed class CountingMessage
    {
        public int Formatted;

        public override string ToString()
        {
            Formatted++;
            return "counted";
        }
    }

    [Fact]
    public void Lines_CarryProductAndClassName_AtTheirSeverity()
    {
        var speaker = new SceneObject("Mouth").AddComponent<Speaker>();

        // Logging is on when no flag is given, as the first two calls show; messages may be any
        // object, such as the number 12.
        speaker.Log("hello");
        speaker.LogWarning(12);
        speaker.LogError("bad", true);

        Assert.Equal(["log: [Throng][Speaker] hello", "warning: [Throng][Speaker] 12", "error: [Throng][Speaker] bad"], Journal.Entries);
    }

    [Fact]
    public void Silenced_WritesNothing_AndNeverFormats()
    {
        var speaker = new SceneObject("Mouth").AddComponent<Speaker>();
        var message = new CountingMessage();

        speaker.Log(message, false);
        speaker.LogWarning(message, false);
        speaker.LogError(message, false);
        // The coloured variant gets no flag here and still writes nothing, so it has to be
        // switched on explicitly.
        speaker.LogColored(message, CustomLogger.LogColor.Red);

        Assert.Empty(Journal.Entries);
        Assert.Equal(0, message.Formatted);
    }

    [Theory]
    [InlineData(CustomLogger.LogColor.White, "#FFFFFF")]
    [InlineData(CustomLogger.LogColor.Green, "#00FF00")]
    [InlineData(CustomLogger.LogColor.Red, "#FF0000")]
    [InlineData(CustomLogger.LogColor.Blue, "#0000FF")]
    [InlineData(CustomLogger.LogColor.Yellow, "#FFFF00")]
    [InlineData(CustomLogger.LogColor.Cyan, "#00FFFF")]
    [InlineData(CustomLogger.LogColor.Orange, "#FFA500")]
    [InlineData(CustomLogger.LogColor.Magenta, "#FF00FF")]
    [InlineData((CustomLogger.LogColor)8, "#FFFFFF")]
    [InlineData((CustomLogger.LogColor)(-1), "#FFFFFF")]
    public void ColourCodes(CustomLogger.LogColor color, string hex)
    {
        // `Hex` isn't public, so it is found by name; renaming it breaks this test only at run
        // time. The casts 8 and -1 show that a value without a colour of its own falls back to
        // white.
        var method = typeof(CustomLogger).GetMethod("Hex", BindingFlags.NonPublic | BindingFlags.Static)!;
        Assert.Equal(hex, method.Invoke(null, [color]));
    }
}
