namespace Throng.Engine.UI;

/// <summary>The outline an image fills.</summary>
public enum UiShape
{
    Rectangle = 0,

    /// <summary>A rectangle with corners rounded by <see cref="UiImage.cornerRadius"/>.</summary>
    RoundedRectangle = 1,

    /// <summary>The ellipse inside the rectangle (a circle in a square).</summary>
    Circle = 2,

    /// <summary>A triangle pointing up: its tip at the middle of the top edge, its base the bottom edge (an arrow, turned with its object).</summary>
    Triangle = 3,

    /// <summary>A five-pointed star inside the rectangle, point up (a rating).</summary>
    Star = 4,
}
