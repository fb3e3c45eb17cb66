/*
 * Checks that UserSettings starts from defaults, writes changes without a save call, and copes
 * with a file it cannot use. Open builds settings over the temporary folder with a fixed clock,
 * and opening them again plays the part of the next run. A file that is no settings object at all
 * is moved aside as a whole, while a single bad value falls back alone.
 */
using Throng.Engine.Logging;
using Throng.Engine.Storage;
using Throng.Engine.Core;

namespace Throng.Engine.Tests.Storage;

public sealed class UserSettingsTests : IDisposable
{
    private static readonly DateTime Now = new(2026, 1, 2, 3, 4, 5);
    private readonly TempFolder _folder = new();
    private readonly Logger _logger = new();
    private readonly MemoryLogSink _log = new();

    public UserSettingsTests() => _logger.AddSink(_log);

    public void Dispose() => _folder.Dispose();

    private UserSettings Open() => UserSettings.Open(_folder.Path, _logger, clock: () => Now);

    [Fact]
    public void FirstRun_GivesTheDefaults_AndWritesNothing()
    {
        var s = Open();
        Assert.Equal((UserSettings.DefaultSoundVolume, UserSettings.DefaultMusicVolume, false, false, true),
            (s.SoundVolume, s.MusicVolume, s.Muted, s.Fullscreen, s.Vsync));
        Assert.Empty(_folder.Names());
    }

    [Fact]
    public void Changes_AreWrittenAtOnce_AndReadBackByTheNextRun_BesideTheSaveNotInIt()
    {
        var s = Open();
        s.SoundVolume = 0.3f;
        s.MusicVolume = 0f;
        s.Muted = true;
        s.Fullscreen = true;
        s.Vsync = false;

        var again = Open();
        Assert.Equal((0.3f, 0f, true, true, false), (again.SoundVolume, again.MusicVolume, again.Muted, again.Fullscreen, again.Vsync));
        Assert.Equal([UserSettings.FileName], _folder.Names());
        // The float is written in its short form, not widened to the double 0.30000001192092896.
        Assert.Contains("\"soundVolume\": 0.3", File.ReadAllText(_folder.File(UserSettings.FileName)));
    }

    [Fact]
    public void Volumes_StayBetweenZeroAndOne_InWholeHundredths_AndOnlyRealChangesCount()
    {
        var s = UserSettings.InMemory(_logger);
        s.SoundVolume = 1.7f;
        Assert.Equal(1f, s.SoundVolume);
        s.MusicVolume = -0.2f;
        Assert.Equal(0f, s.MusicVolume);
        // Adding 0.1f eight times without rounding gives about 0.8000001. The compare is exact, so
        // it holds only because the setter rounds to hundredths each time.
        for (int i = 0; i < 8; i++) s.MusicVolume += 0.1f;
        Assert.Equal(0.8f, s.MusicVolume);
        int version = s.Version;
        s.MusicVolume = 0.8f;
        Assert.Equal(version, s.Version);
    }

    /// <summary>
    /// Broken JSON, sound JSON whose top level is not an object, and an empty file are treated
    /// alike.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void ADamagedFile_IsKeptAside_WithAWarning_AndTheDefaultsAreUsed(string text)
    {
        File.WriteAllText(_folder.File(UserSettings.FileName), text);

        var s = Open();

        Assert.Equal(UserSettings.DefaultSoundVolume, s.SoundVolume);
        Assert.Equal(["settings.json.damaged-20260102-030405"], _folder.Names());
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("settings.json is damaged"));
        s.Muted = true;
        Assert.True(Open().Muted);
    }

    [Fact]
    public void AValueOfTheWrongKindOrRange_FallsBackToItsDefault_WithAWarning_OthersAreKept()
    {
        // A 7 read from the file gives way to the default and is not cut down to 1, as the setter
        // would do. vsync false differs from its default, so seeing it proves the value was kept.
        File.WriteAllText(_folder.File(UserSettings.FileName), """{"soundVolume": 7, "musicVolume": "loud", "vsync": false}""");

        var s = Open();

        Assert.Equal((UserSettings.DefaultSoundVolume, UserSettings.DefaultMusicVolume, false), (s.SoundVolume, s.MusicVolume, s.Vsync));
        Assert.Contains(_log.Entries, e => e.Text.Contains("\"soundVolume\" is 7"));
        Assert.Contains(_log.Entries, e => e.Text.Contains("\"musicVolume\""));
    }
}
