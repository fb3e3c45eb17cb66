using Throng.Engine.Core;

namespace Throng.Desktop.Hosting;

/// <summary>What the command line asked for; a record, so a run that changes one option copies the rest with <c>with</c>.</summary>
public sealed record HostOptions
{
    public bool Help { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public double? Seconds { get; init; }
    public string? SaveDir { get; init; }
    public string? ContentDir { get; init; }
    public int? Seed { get; init; }
    public string? ScriptPath { get; init; }
    public string? ScreenshotPath { get; init; }
    public int? ScreenshotFrame { get; init; }
    public bool CheckContent { get; init; }
    public bool Autoplay { get; init; }
    public int? Levels { get; init; }

    /// <summary><c>--clumsy</c>: the bot plays as a clumsy player, each level <see cref="Tries"/> times.</summary>
    public bool Clumsy { get; init; }

    /// <summary><c>--tries N</c>: how many times the clumsy bot plays each level.</summary>
    public int? Tries { get; init; }
    public LogLevel LogLevel { get; init; } = LogLevel.Info;

    /// <summary><c>--log-level debug</c>: the native libraries' own messages are logged too.</summary>
    public bool NativeMessages { get; init; }

    /// <summary><c>--version</c>: print the name and version, then exit.</summary>
    public bool Version { get; init; }

    /// <summary><c>--level NAME</c>: the level scene to start on; progress is then not saved.</summary>
    public string? LevelName { get; init; }

    /// <summary><c>--watch</c>: reload the current level when one of its content files changes.</summary>
    public bool Watch { get; init; }

    /// <summary><c>--write-schema DIR</c>: the folder to write the content files' JSON Schemas to.</summary>
    public string? SchemaDir { get; init; }

    /// <summary><c>--record FILE</c>: where the session's input is written as a script.</summary>
    public string? RecordPath { get; init; }

    /// <summary><c>--generate N DIR</c>: how many levels past the list to write, and the folder.</summary>
    public int? Generate { get; init; }

    public string? GenerateDir { get; init; }

    /// <summary>
    /// A game run beside the player's in the same process (a generated level's proof): it leaves the
    /// process-wide log fallback to the player's game.
    /// </summary>
    public bool Background { get; init; }

    /// <summary>The WAV file the sound mix is written to, or null.</summary>
    public string? AudioOut { get; init; }

    /// <summary>The frame of the <c>--screenshot</c>: <c>--at-frame</c>, else the last frame of <c>--frames</c>, else the first.</summary>
    public int EffectiveScreenshotFrame => ScreenshotFrame ?? Frames ?? 1;
}
