namespace Throng.Engine.UI;

/// <summary>Where lines sit across the text's rectangle.</summary>
public enum HorizontalAlignment
{
    Left = 0,
    Center = 1,
    Right = 2,
}

/// <summary>Where the block of lines sits up and down the text's rectangle.</summary>
public enum VerticalAlignment
{
    Top = 0,
    Middle = 1,
    Bottom = 2,
}
