namespace Throng.Desktop.Autoplay;

/// <summary>Kinds of ground, from harmless to worst; a route is judged by the worst it crosses.</summary>
internal enum Ground
{
    Free = 0,
    Timed = 1,
    Hazard = 2,
    Ring = 3,
    Off = 4,
}
