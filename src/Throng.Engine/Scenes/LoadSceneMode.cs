namespace Throng.Engine.Scenes;

/// <summary>How a loaded scene joins the scenes already loaded.</summary>
public enum LoadSceneMode
{
    /// <summary>Replaces every loaded scene (objects that survive scene loads stay).</summary>
    Single = 0,

    /// <summary>Joins the loaded scenes.</summary>
    Additive = 1,
}
