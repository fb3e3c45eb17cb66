/*
 * Resolves the values in a content file that point at something else: objects by "#id", templates
 * and assets by "@" path, and the calls of a designer event. The Read…Reference methods and
 * ReadEvent return true with the value, or false after reporting an error. They share ObjectById
 * and TemplateReference, which report their own failures, so callers only pass the null on. Ids
 * resolve only after the object tree has been read and has filled _ids. Templates and assets come
 * from the library, which also holds those still being read, so files that refer to each other do
 * not load without end.
 */
using System.Text.Json;
using Throng.Engine.Core;

namespace Throng.Engine.Content;

internal sealed partial class ContentFileReader
{
    private static readonly string[] CallKeys = ["target", "component", "method"];

    /// <summary>A SceneObject field: "#id" (an object of this file) or "@Prefabs/Path" (a template).</summary>
    private bool ReadObjectReference(JsonElement v, string path, out object? value)
    {
        value = null;
        const string expected = "\"#id\" of an object in this file or \"@Prefabs/Path\" of a template";
        // An explicit null is a valid value that leaves the reference empty, so it succeeds
        // without an error.
        if (v.ValueKind == JsonValueKind.Null) return true;
        if (v.ValueKind != JsonValueKind.String) return Fail(path, expected, v);
        var text = v.GetString()!;
        if (text.StartsWith('@'))
        {
            var template = TemplateReference(text[1..], path, forInstance: false);
            value = template;
            return template is not null;
        }
        // A slash would lead to a component or child, which only component fields accept.
        if (!text.StartsWith('#') || text.Contains('/')) return Fail(path, expected, v);
        var o = ObjectById(text[1..], path);
        value = o;
        return o is not null;
    }

    /// <summary>
    /// A component field: "#id" (the first component of the field's type on that object),
    /// "#id/TypeName", "#id/Child/Path:TypeName", or "@Prefabs/Path" (the template root's component).
    /// </summary>
    private bool ReadComponentReference(JsonElement v, Type fieldType, string path, out object? value)
    {
        value = null;
        var expected = $"a reference to a {fieldType.Name}: \"#id\", \"#id/TypeName\" or \"@Prefabs/Path\"";
        if (v.ValueKind == JsonValueKind.Null) return true;
        if (v.ValueKind != JsonValueKind.String) return Fail(path, expected, v);
        var text = v.GetString()!;
        if (text.StartsWith('@'))
        {
            var template = TemplateReference(text[1..], path, forInstance: false);
            if (template is null) return false;
            // Only the template's root is searched; a component on one of its children cannot be
            // reached this way.
            value = FirstOfType(template, fieldType);
            if (value is null) Error(path, $"the template {Quote(text[1..])} has no {fieldType.Name} on its root");
            return value is not null;
        }
        if (!text.StartsWith('#')) return Fail(path, expected, v);

        var body = text[1..];
        // An id cannot hold a slash, so the first one ends it. "#boss/Body/Model:Animator" gives
        // the id "boss" and the rest "Body/Model:Animator", which the last colon splits into a
        // child path and a type name. "#boss/Animator" has no colon, so its rest is the type name
        // alone.
        int slash = body.IndexOf('/');
        var o = ObjectById(slash < 0 ? body : body[..slash], path);
        if (o is null) return false;
        if (slash < 0)
        {
            value = FirstOfType(o, fieldType);
            if (value is null) Error(path, $"the object {Quote(text)} has no {fieldType.Name}");
            return value is not null;
        }

        var rest = body[(slash + 1)..];
        int colon = rest.LastIndexOf(':');
        var typeName = colon < 0 ? rest : rest[(colon + 1)..];
        if (colon >= 0)
        {
            var childPath = rest[..colon];
            var child = childPath.Length > 0 ? o.Find(childPath) : null;
            if (child is null)
            {
                Error(path, $"the object {Quote("#" + body[..slash])} has no child {Quote(childPath)}");
                return false;
            }
            o = child;
        }
        else if (rest.Contains('/'))
        {
            // Without a colon, "Body/Animator" could not be told apart from a plain child path, so
            // it is refused with a hint at the full form.
            return Fail(path, expected + " (a component below it is \"#id/Child/Path:TypeName\")", v);
        }
        var type = _library.Types.Component(typeName, out var problem);
        if (type is null) { Error(path, problem); return false; }
        var component = FirstOfType(o, type);
        if (component is null) { Error(path, $"the object '{o.Name}' has no {type.Name}"); return false; }
        // The search above went by the type named in the text, which need not fit the field.
        // Naming a type also lets the file choose when several components of the object would fit.
        if (!fieldType.IsInstanceOfType(component)) { Error(path, $"expected a {fieldType.Name}, but {Quote(text)} is a {type.Name}"); return false; }
        value = component;
        return true;
    }

    /// <summary>An asset field: "@Settings/Path", the asset file at that path of the content folder.</summary>
    private bool ReadAssetReference(JsonElement v, Type fieldType, string path, out object? value)
    {
        value = null;
        if (v.ValueKind == JsonValueKind.Null) return true;
        var expected = $"a {fieldType.Name} asset path like \"@Settings/Name\"";
        if (v.ValueKind != JsonValueKind.String || !v.GetString()!.StartsWith('@')) return Fail(path, expected, v);
        var assetPath = v.GetString()![1..];
        // The path is checked before the library is asked, so a refused path is never looked up.
        var problem = ContentPaths.Problem(assetPath);
        if (problem is not null) { Error(path, $"the asset path {Quote(assetPath)} is refused: {problem}"); return false; }

        Asset? asset;
        // An asset still being read is handed out as it is, which lets assets refer to each other
        // in a loop. Its own fields may not be filled in yet, so only its type is looked at here.
        if (!_library.AssetsInProgress.TryGetValue(assetPath, out asset))
        {
            var loaded = _library.GetAsset(assetPath);
            if (loaded.Value is null)
            {
                Error(path, $"the asset {Quote(assetPath)} cannot be used: {Reason(loaded.Errors)}");
                // For a missing asset the line above already says enough; otherwise the errors of
                // its file are added to show the cause.
                if (!loaded.Missing) AddCauses(loaded.Errors);
                return false;
            }
            asset = loaded.Value;
        }
        if (!fieldType.IsInstanceOfType(asset))
        {
            Error(path, $"expected a {fieldType.Name} asset, but {Quote(assetPath)} is a {asset.GetType().Name}");
            return false;
        }
        value = asset;
        return true;
    }

    /// <summary>A designer-wired event: a list of { "target": "#id", "component": "Type", "method": "Name" }.</summary>
    private bool ReadEvent(JsonElement v, string path, out object? value)
    {
        value = null;
        // Null is not accepted here, unlike in the reference fields; an event without calls is
        // written as an empty list.
        if (v.ValueKind != JsonValueKind.Array)
            return Fail(path, "a list of calls like [{ \"target\": \"#id\", \"component\": \"Type\", \"method\": \"Name\" }]", v);
        if (!WithinListLimit(v, path)) return false;
        var ev = new DesignerEvent();
        // The calls report their errors without returning a result, so success is judged by
        // whether the count has risen. A bad call is left out while the good ones stay in the
        // event, but the method still returns false.
        int before = _errorCount;
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            var at = $"{path}[{i++}]";
            if (!ExpectObject(item, at, "a call { \"target\": \"#id\", \"component\": \"Type\", \"method\": \"Name\" }")) continue;
            CheckKeys(item, at, CallKeys);
            var call = ReadCall(item, at);
            if (call is not null) ev.calls.Add(call);
        }
        value = ev;
        return _errorCount == before;
    }

    /// <summary>
    /// Checks target, component and method one after the other before giving up, so a call with
    /// three mistakes reports all three. Returns null when a part is unusable.
    /// </summary>
    private DesignerCall? ReadCall(JsonElement item, string path)
    {
        SceneObject? target = null;
        if (!item.TryGetProperty("target", out var t)) Error(path, "expected a \"target\": \"#id\"");
        else if (t.ValueKind != JsonValueKind.String || !t.GetString()!.StartsWith('#') || t.GetString()!.Contains('/'))
            Error(Child(path, "target"), $"expected \"#id\" of an object in this file, got {Got(t)}");
        else target = ObjectById(t.GetString()![1..], Child(path, "target"));

        Type? type = null;
        string typeName = "";
        if (!item.TryGetProperty("component", out var c)) Error(path, "expected a \"component\" naming the component type");
        else if (c.ValueKind != JsonValueKind.String) Error(Child(path, "component"), $"expected the name of a component type, got {Got(c)}");
        else
        {
            typeName = c.GetString()!;
            type = _library.Types.Component(typeName, out var problem);
            if (type is null) Error(Child(path, "component"), problem);
        }

        string methodName = "";
        if (!item.TryGetProperty("method", out var m)) Error(path, "expected a \"method\" naming a public method without arguments");
        else if (m.ValueKind != JsonValueKind.String || m.GetString()!.Length == 0) Error(Child(path, "method"), $"expected a method name, got {Got(m)}");
        else
        {
            methodName = m.GetString()!;
            // The method can be checked only against a known type; with an unknown one, the
            // component error stands alone.
            if (type is not null && MethodCache.GetDesignerMethod(type, methodName) is null)
            {
                Error(Child(path, "method"), MethodCache.IsLifecycleStep(methodName)
                    ? $"{Quote(methodName)} is a lifecycle step of {type.Name}, which only the runtime calls; name a public designer method"
                    : $"{type.Name} has no public method {Quote(methodName)} without arguments");
                // Clearing the type makes the check below return null, so the faulty call is not
                // built.
                type = null;
            }
        }

        if (target is null || type is null || methodName.Length == 0) return null;
        if (FirstOfType(target, type) is null)
        {
            Error(Child(path, "component"), $"the target '{target.Name}' has no {type.Name}");
            return null;
        }
        // The full type name is stored in place of the name as written, which serves only when the
        // type has no full name.
        return new DesignerCall { target = target, component = type.FullName ?? typeName, method = methodName };
    }

    /// <summary>
    /// Finds only ids that RegisterId has accepted, so a refused id also fails here wherever it is
    /// used.
    /// </summary>
    private SceneObject? ObjectById(string id, string path)
    {
        if (_ids.TryGetValue(id, out var o)) return o;
        Error(path, $"no object with the id {Quote(id)} in this file");
        return null;
    }

    /// <summary>The template at a resource path, for a field ("@Prefabs/Path") or for an instance of it.</summary>
    private SceneObject? TemplateReference(string resourcePath, string path, bool forInstance)
    {
        var problem = ContentPaths.Problem(resourcePath);
        if (problem is not null)
        {
            Error(path, $"the template path {Quote(resourcePath)} is refused: {problem}");
            return null;
        }
        if (_library.TemplatesInProgress.TryGetValue(resourcePath, out var building))
        {
            // A field may refer to its own template (a spawner of its own kind): the root being built is the answer.
            if (forInstance) Error(path, $"the template {Quote(resourcePath)} would instance itself");
            else if (building is null) Error(path, $"the template {Quote(resourcePath)} is still being read (a template it instances refers back to it)");
            // An instance needs a finished template to copy, so one in progress always gives null.
            // A field needs only the reference and gets the root, even though the tree below it
            // may still be growing.
            return forInstance ? null : building;
        }
        var loaded = _library.GetTemplate(resourcePath);
        // An instance is copied from the template as written, because ReadInstance queues edit
        // steps for the copy's components itself. A field gets the loaded template, which is also
        // the fallback when no written form is at hand.
        if (loaded.Value is not null) return forInstance ? _library.TemplateAsWritten(resourcePath) ?? loaded.Value : loaded.Value;
        Error(path, $"the template {Quote(resourcePath)} cannot be used: {Reason(loaded.Errors)}");
        if (!loaded.Missing) AddCauses(loaded.Errors);
        return null;
    }
}
