namespace Throng.Desktop.Rendering;

/// <summary>How the scene shader colours a batch (the numbers are the shader's).</summary>
internal enum DrawMode
{
    /// <summary>Lit by the sun and the ambient light, fogged.</summary>
    Lit = 0,

    /// <summary>In its own colour, fogged.</summary>
    Unlit = 1,

    /// <summary>Walkable ground: lit, with faint tiles of the batch's tile size.</summary>
    Ground = 2,

    /// <summary>A see-through disc or ring on the ground: a soft edge and a brighter rim.</summary>
    SoftDisc = 3,

    /// <summary>A soft dark blob on the ground.</summary>
    Shadow = 4,

    /// <summary>A mark on the ground: round, soft-edged, maybe ragged.</summary>
    Mark = 5,

    /// <summary>A fighter figure's part: lit, with a light rim so figures stand out from the ground.</summary>
    Figure = 6,

    /// <summary>The sky around the camera, coloured by the direction of view.</summary>
    Sky = 7,

    /// <summary>A tiny figure as a flat picture from the picture sheet, its normals lit a pixel at a time (<see cref="FigurePictures"/>).</summary>
    Picture = 8,

    /// <summary>Drawing the picture sheet itself: each pixel's normal, part shade and cover (<see cref="FigurePictureSheet"/>).</summary>
    PictureSheet = 9,
}

/// <summary>Which faces of a batch are drawn.</summary>
internal enum FaceCull
{
    /// <summary>Both sides (flat shapes); the lighting turns to the side seen.</summary>
    None,

    /// <summary>Front faces only (closed shapes).</summary>
    Back,

    /// <summary>Front faces of mirrored objects, whose triangles run the other way on screen.</summary>
    Mirrored,
}
