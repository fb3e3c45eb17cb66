/*
 * Locates the valid and broken content folders under the test output directory and builds
 * libraries over the valid one.
 */
using Throng.Engine.Content;
using Throng.Engine.Core;

namespace Throng.Engine.Tests.Content;

/// <summary>The content folders shipped with the tests (copied next to the test assembly).</summary>
public static class TestContentFolders
{
    public static string Valid => Path.Combine(AppContext.BaseDirectory, "TestContent", "Valid", "content");

    public static string Broken => Path.Combine(AppContext.BaseDirectory, "TestContent", "Broken", "content");

    /// <summary>
    /// Without a runtime the library gets null layers and is not installed, so only the caller
    /// holding it can use it.
    /// </summary>
    public static ContentLibrary ValidLibrary(Runtime? runtime = null)
    {
        var library = new ContentLibrary(Valid, runtime?.Layers, typeof(TestContentFolders).Assembly);
        if (runtime is not null) library.Install(runtime);
        return library;
    }
}
