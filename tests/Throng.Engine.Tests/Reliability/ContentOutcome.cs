/*
 * Reads one content file with a fresh runtime and library and records each rule the result breaks
 * as a line of text. Of is the way in: it makes the runtime current, installs the library, lets
 * Read pick the checks for the file's kind, and then reads the files that use this one. The checks
 * share one list of problems and carry on after a finding, so a single read can report several. An
 * exception ends the run and becomes a problem itself.
 */
using System.Numerics;
using Throng.Engine.Content;
using Throng.Engine.Core;
using Throng.Engine.Logging;
using Throng.Engine.Scenes;

namespace Throng.Engine.Tests.Reliability;

/// <summary>
/// Reads one content file the ways the game does and lists what went wrong: anything thrown out of
/// the reader, an error that names no file or place, a refused file whose own errors are missing,
/// a half-loaded scene, a non-finite placement.
/// </summary>
internal sealed class ContentOutcome
{
    // Errors about a file as a whole carry no JSON path.
    private static readonly string[] WholeFileMessages =
    [
        "not valid JSON", "the file is larger than", "cannot be read", "there is no such file",
        "the file resolves outside", "the template is part of a loop", "templates belong below", "the file is nested more than",
    ];

    /// <summary>
    /// An empty list is a pass. A refused file is not a problem by itself; only a refusal that
    /// breaks one of the checks adds a line.
    /// </summary>
    private readonly List<string> _problems = new();

    public IReadOnlyList<string> Problems => _problems;

    /// <summary>True when the file itself was read without errors.</summary>
    public bool Loaded { get; private set; }

    /// <summary>
    /// Exceptions from the install onwards end up in the outcome with their stack trace. The
    /// runtime is made before the try, so a failure there reaches the caller instead.
    /// </summary>
    public static ContentOutcome Of(ContentCorpus corpus, string contentRoot, ContentFile file)
    {
        var outcome = new ContentOutcome();
        var logger = new Logger();
        logger.AddSink(new MemoryLogSink());
        var runtime = new Runtime(1, logger);
        runtime.MakeCurrent(); // the test's runtime, current on its thread until the next test makes its own
        try
        {
            // The library takes this runtime's layers and is installed before any read, because
            // Activate loads the scene through the runtime and does not hand it a library.
            var library = new ContentLibrary(contentRoot, runtime.Layers, [.. corpus.Assemblies]).Install(runtime);
            outcome.Read(library, runtime, corpus, file);
            // Users come after the file itself and through the same library, so they meet whatever
            // state the first reads left in it. They may fail because of this file; only the form
            // of their errors is judged.
            foreach (var user in corpus.UsersOf(file)) outcome.CheckErrors(ErrorsOf(library, user), library, user.Relative);
        }
        catch (Exception ex)
        {
            outcome._problems.Add($"threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
        }
        return outcome;
    }

    /// <summary>
    /// Drops the value and the success flag, so a user that loads and one that is refused are
    /// judged alike, by their errors.
    /// </summary>
    private static IReadOnlyList<ContentError> ErrorsOf(ContentLibrary library, ContentFile file)
    {
        IReadOnlyList<ContentError> errors;
        switch (file.Kind)
        {
            case ContentFileKind.Scene: return library.ReadScene(file.Key).Errors;
            case ContentFileKind.Template: library.TryLoadTemplate(file.Key, out _, out errors); return errors;
            default: library.TryLoadAsset(file.Key, out _, out errors); return errors;
        }
    }

    private void Read(ContentLibrary library, Runtime runtime, ContentCorpus corpus, ContentFile file)
    {
        switch (file.Kind)
        {
            case ContentFileKind.Scene:
            {
                var content = library.ReadScene(file.Key);
                Loaded = !content.HasErrors;
                CheckErrors(content.Errors, library, "the scene");
                CheckOwnError(content.Errors, library.SceneDisplayPath(file.Key));
                // A scene is all or nothing: one error anywhere must leave no root objects, not
                // the part that could be read.
                if (content.HasErrors && content.Roots.Count > 0) _problems.Add($"a scene with errors gave {content.Roots.Count} objects");
                foreach (var root in content.Roots) CheckPlacements(root, root.Name);
                if (corpus.Activate) Activate(runtime, file.Key, content);
                break;
            }
            case ContentFileKind.Template:
            {
                bool ok = library.TryLoadTemplate(file.Key, out var template, out var errors);
                Loaded = ok;
                CheckResult(ok, template, errors, library, library.Display(file.Relative));
                if (template is not null) CheckPlacements(template, template.Name);
                // Reading again must give the very same instance, not an equal copy. For a refused
                // file both values are null, which counts as the same reference, so the flag and
                // the error count decide.
                bool again = library.TryLoadTemplate(file.Key, out var second, out var errorsAgain);
                if (again != ok || !ReferenceEquals(template, second) || errorsAgain.Count != errors.Count)
                    _problems.Add("a second read of the template gave another answer");
                break;
            }
            default:
            {
                bool ok = library.TryLoadAsset(file.Key, out var asset, out var errors);
                Loaded = ok;
                CheckResult(ok, asset, errors, library, library.Display(file.Relative));
                bool again = library.TryLoadAsset(file.Key, out var second, out var errorsAgain);
                if (again != ok || !ReferenceEquals(asset, second) || errorsAgain.Count != errors.Count)
                    _problems.Add("a second read of the asset gave another answer");
                break;
            }
        }
    }

    /// <summary>Loads the scene into the runtime: all of it comes to life, or none of it.</summary>
    private void Activate(Runtime runtime, string name, SceneContent content)
    {
        var scenes = SceneManager.Of(runtime);
        var op = scenes.LoadScene(name, LoadSceneMode.Additive);
        runtime.AdvanceFrames(2);
        if (!op.IsDone) { _problems.Add("the scene load did not finish in two frames"); return; }
        // The load and the earlier direct read saw the same file, so they must agree on whether it
        // is good.
        if (op.Failed != content.HasErrors) _problems.Add($"the scene load failed: {op.Failed}, but the read had errors: {content.HasErrors}");
        // Sums over every loaded scene of that name, and gives 0 when there is none. If a file
        // with 3 roots were loaded twice, this would be 6 and be reported below.
        int live = runtime.LoadedScenes.Where(s => s.Name == name).Sum(s => s.RootObjects.Count);
        if (op.Failed)
        {
            if (scenes.IsLoaded(name) || live > 0) _problems.Add($"a scene that failed to load left {live} objects loaded");
        }
        else if (!scenes.IsLoaded(name) || live != content.Roots.Count)
        {
            _problems.Add($"the loaded scene has {live} root objects, its file {content.Roots.Count}");
        }
    }

    /// <summary>
    /// Holds three rules: a value is set exactly when the read succeeds, success carries no errors,
    /// and a refusal carries at least one.
    /// </summary>
    private void CheckResult(bool ok, object? value, IReadOnlyList<ContentError> errors, ContentLibrary library, string ownFile)
    {
        if (ok != (value is not null)) _problems.Add($"success {ok} but the value is {(value is null ? "null" : "set")}");
        if (ok && errors.Count > 0) _problems.Add($"read well but with {errors.Count} errors");
        if (!ok && errors.Count == 0) _problems.Add("refused without an error");
        CheckErrors(errors, library, "the file");
        if (!ok) CheckOwnError(errors, ownFile);
    }

    /// <summary>
    /// Errors may name other files that this one uses, but at least one must name the file itself.
    /// An empty list passes, so the scene branch can call this whether or not the read succeeded.
    /// </summary>
    private void CheckOwnError(IReadOnlyList<ContentError> errors, string ownFile)
    {
        if (errors.Count > 0 && !errors.Any(e => e.File == ownFile))
            _problems.Add($"refused, but no error names {ownFile}: {errors[0]}");
    }

    private void CheckErrors(IReadOnlyList<ContentError> errors, ContentLibrary library, string what)
    {
        foreach (var e in errors)
        {
            var line = e.ToString();
            // The slash keeps a sibling with a longer name out: for a folder "content",
            // "content/a.json" passes and "content2/a.json" is reported.
            if (!e.File.StartsWith(library.FolderName + "/", StringComparison.Ordinal) || !e.File.EndsWith(".json", StringComparison.Ordinal))
                _problems.Add($"an error of {what} names no content file: {line}");
            // The path decides which rule applies. Without one, the message must begin with a
            // known whole-file text; with one, it must start at the root, so "$.objects[0]" passes
            // and "objects[0]" is reported.
            if (e.JsonPath.Length == 0 ? !WholeFileMessages.Any(m => e.Message.StartsWith(m, StringComparison.Ordinal)) : !e.JsonPath.StartsWith('$'))
                _problems.Add($"an error of {what} names no place in the file: {line}");
            if (e.Message.Length == 0) _problems.Add($"an error of {what} says nothing: {line}");
            // The line goes into the report through Visible, which turns each control character
            // into a mark, so a line break cannot split the report.
            if (line.Any(char.IsControl)) _problems.Add($"an error line of {what} holds control characters: {Visible(line)}");
        }
    }

    /// <summary>
    /// Walks the whole tree, parent first, building a path such as "Root/Inner" for the message.
    /// Children are checked even when their parent has already failed.
    /// </summary>
    private void CheckPlacements(SceneObject o, string path)
    {
        var p = o.Placement;
        if (!Finite(p.LocalPosition) || !Finite(p.LocalScale) || !Finite(p.LocalRotation))
            _problems.Add($"'{path}' read with a non-finite placement: {p.LocalPosition} {p.LocalRotation} {p.LocalScale}");
        foreach (var child in o.Children) CheckPlacements(child, path + "/" + child.Name);
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private static string Visible(string s) => new(s.Select(c => char.IsControl(c) ? '¤' : c).ToArray());
}
