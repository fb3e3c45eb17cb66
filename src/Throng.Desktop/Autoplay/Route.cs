namespace Throng.Desktop.Autoplay;

/// <summary>A planned walk: its legs, and what it runs through once out of the ground it started on.</summary>
internal sealed class Route
{
    public List<Leg> Legs { get; } = new();

    /// <summary>The worst kind of ground it crosses after leaving its start's.</summary>
    public Ground Worst { get; set; }

    public float Cost { get; set; }

    public bool IsClean => Worst <= Ground.Timed;
}

/// <summary>Kinds of ground, from harmless to worst; a route is judged by the worst it crosses.</summary>
internal enum Ground
{
    Free = 0,
    Timed = 1,
    Hazard = 2,
    Ring = 3,
    Off = 4,
}
