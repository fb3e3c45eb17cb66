namespace Throng.Engine.Storage;

/// <summary>Where the save file, the log and the analytics files live.</summary>
public static class DataFolder
{
    /// <summary>The environment variable that overrides the default data folder.</summary>
    public const string EnvironmentVariable = "THRONG_DATA_DIR";

    /// <summary>
    /// The data folder: <paramref name="option"/> (the command line's), else <c>THRONG_DATA_DIR</c>,
    /// else <c>$XDG_DATA_HOME/throng</c> or <c>~/.local/share/throng</c> on Linux, else the user's
    /// local application data folder. Always a full path; the folder is not created here.
    /// </summary>
    /// <param name="environment">Reads an environment variable; the process's own when null.</param>
    public static string Resolve(string? option, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(option)) return Path.GetFullPath(option);
        var fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return Path.GetFullPath(fromEnvironment);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            // The XDG rules ignore a relative XDG_DATA_HOME.
            var xdg = environment("XDG_DATA_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "throng");
            var home = environment("HOME");
            if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, ".local", "share", "throng");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Throng");
    }
}
