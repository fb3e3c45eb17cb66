namespace Throng.Engine.Storage;

/// <summary>Where the window stood and how large it was, in screen pixels, the last time it was out of fullscreen.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height);
