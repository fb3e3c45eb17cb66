using Throng.Engine.Core;
using Throng.Engine.Storage;

namespace Utilities;

/// <summary>The game's only door to the save store: the runtime's store, one default file.</summary>
public static class DataUtility
{
    /// <summary>Puts <paramref name="value"/> under <paramref name="key"/> and writes the save file.</summary>
    public static void Save<T>(string key, T value)
    {
        var store = Store();
        store.Set(key, value);
        store.Save();
    }

    /// <summary>The value under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none (or it cannot be read).</summary>
    public static T Load<T>(string key, T defaultValue) => Store().Get(key, defaultValue);

    private static SaveStore Store()
    {
        var runtime = Runtime.Current ?? throw new InvalidOperationException("The save store needs a running runtime.");
        return SaveStore.Of(runtime);
    }
}
