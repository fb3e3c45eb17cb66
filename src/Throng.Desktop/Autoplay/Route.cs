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
