using Throng.Engine.Core;

namespace Throng.Engine.Content;

/// <summary>
/// Templates (and assets) by resource path, for game code: "Prefabs/GameUI" is
/// <c>content/Resources/Prefabs/GameUI.template.json</c>. Reads the content library of the runtime
/// passed in (a component passes its own) and logs a miss to that runtime's log.
/// </summary>
public static class Resources
{
    /// <summary>The template at a resource path, or null with a logged error.</summary>
    public static SceneObject? Load(Runtime runtime, string path)
    {
        var library = Library(runtime, path);
        return library?.LoadTemplate(path);
    }

    /// <summary>
    /// A template (<see cref="SceneObject"/>), the component of type <typeparamref name="T"/> on a
    /// template's root, or an asset stored below <c>Resources/</c>; null with a logged error.
    /// </summary>
    public static T? Load<T>(Runtime runtime, string path) where T : class
    {
        var library = Library(runtime, path);
        if (library is null) return null;
        if (typeof(Asset).IsAssignableFrom(typeof(T)))
        {
            var asset = library.LoadAsset($"{ContentLibrary.ResourcesFolder}/{path}");
            if (asset is null) return null;
            if (asset is T typed) return typed;
            runtime.Logger.Error($"Resources.Load: \"{path}\" is a {asset.GetType().Name}, not a {typeof(T).Name}");
            return null;
        }
        var template = library.LoadTemplate(path);
        if (template is null) return null;
        if (template is T same) return same;
        var component = template.GetComponent<T>();
        if (component is null) runtime.Logger.Error($"Resources.Load: the template \"{path}\" has no {typeof(T).Name} on its root");
        return component;
    }

    private static ContentLibrary? Library(Runtime runtime, string path)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var library = ContentLibrary.Find(runtime);
        if (library is null) runtime.Logger.Error($"Resources.Load(\"{path}\"): no content library is set on the runtime");
        return library;
    }
}
