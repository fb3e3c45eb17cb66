namespace Throng.Engine.Logging;

/// <summary>The application's own name, as the platform reports it (log line prefixes, window title, data folder).</summary>
public static class ProductInfo
{
    public const string Name = "Throng";
}
