namespace Throng.Desktop.Scripts;

/// <summary>A script that cannot be played; the message starts with "FILE:LINE:".</summary>
public sealed class ScriptException(string message) : Exception(message);
