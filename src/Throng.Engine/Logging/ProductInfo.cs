using System.Reflection;

namespace Throng.Engine.Logging;

/// <summary>The application's own name, as the platform reports it (log line prefixes, window title, data folder).</summary>
public static class ProductInfo
{
    public const string Name = "Throng";

    /// <summary>The game's version ("1.0.0"): one number for every assembly, set once for the whole source tree.</summary>
    public static string Version { get; } =
        typeof(ProductInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(ProductInfo).Assembly.GetName().Version?.ToString(3)
        ?? "0.0.0";
}
