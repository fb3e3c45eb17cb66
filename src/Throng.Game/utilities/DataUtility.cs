using Throng.Engine.Core;
using Throng.Engine.Storage;

namespace Utilities;

/// <summary>The game's only door to the save store: the runtime's store, one default file.</summary>
public static class DataUtility
{
    /// <summary>Puts <paramref name="value"/> under <paramref name="key"/> and writes the save file.</summary>
    public static void Save<T>(string key, T value) => Save(Ambient(), key, value);

    /// <summary>As <see cref="Save{T}(string, T)"/>, in the save store of <paramref name="runtime"/>.</summary>
    public static void Save<T>(Runtime runtime, string key, T value)
    {
        var store = SaveStore.Of(runtime);
        store.Set(key, value);
        store.Save();
    }

    /// <summary>The value under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none (or it cannot be read).</summary>
    public static T Load<T>(string key, T defaultValue) => Load(Ambient(), key, defaultValue);

    /// <summary>As <see cref="Load{T}(string, T)"/>, from the save store of <paramref name="runtime"/>.</summary>
    public static T Load<T>(Runtime runtime, string key, T defaultValue) => SaveStore.Of(runtime).Get(key, defaultValue);

    private static Runtime Ambient() =>
        Runtime.Current ?? throw new InvalidOperationException("The save store needs a running runtime.");
}
