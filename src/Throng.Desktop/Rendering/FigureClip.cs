namespace Throng.Desktop.Rendering;

/// <summary>The clips a fighter figure has a pose for; <see cref="None"/> stands still.</summary>
internal enum FigureClip
{
    None,
    Idle,
    Run,
    Punch,
    Fall,
    FallExplosion,
    FallHole,
    GetUp,
    Dance,
}
