using System.Reflection;

namespace Throng.Game;

/// <summary>Names the game's assembly for the hosts that register its component types with the content reader.</summary>
public static class GameAssembly
{
    public static Assembly Assembly => typeof(GameAssembly).Assembly;

    /// <summary>The scene the application opens first.</summary>
    public const string BootScene = "Boot";
}
