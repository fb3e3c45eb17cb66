namespace Throng.Engine.Core;

/// <summary>One log line as written: its severity, the frame it was written in and its text (rich-text tags kept).</summary>
public readonly record struct LogEntry(LogLevel Level, long Frame, string Text)
{
    /// <summary>The text without rich-text tags.</summary>
    public string PlainText => RichTextTags.Strip(Text);
}
