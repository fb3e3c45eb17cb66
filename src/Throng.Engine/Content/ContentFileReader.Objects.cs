/*
 * Turns the JSON entries of a content file into a tree of scene objects: an entry becomes a new
 * object or a copy of a template, then takes its own settings, components and children. ReadObject
 * is the way in and recurses through ReadChildren; an entry with a "template" key goes on to
 * ReadInstance. Problems are reported with their JSON path and reading carries on where it can, so
 * one pass gathers many errors. Component field values are not set here but queued in _pending,
 * while _ids, _entries and _edited collect what later steps look up. CheckWorldPlacement needs the
 * finished tree, because it measures positions with the parents applied.
 */
using System.Numerics;
using System.Text.Json;
using Throng.Engine.Core;

namespace Throng.Engine.Content;

internal sealed partial class ContentFileReader
{
    /// <summary>
    /// "override" is left out because only a template instance has something to override;
    /// "template" is left out because ReadObject hands such an entry to ReadInstance before this
    /// list is used.
    /// </summary>
    private static readonly string[] ObjectKeys = ["id", "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children"];
    private static readonly string[] InstanceKeys = ["template", "id", "name", "tag", "layer", "active", "position", "rotation", "scale", "override", "components", "children"];

    /// <summary>Builds an object entry (or a template instance) with its components and children; null when it cannot be built.</summary>
    private SceneObject? ReadObject(JsonElement e, string path, string defaultName)
    {
        if (!ExpectObject(e, path, "an object entry")) return null;
        if (e.TryGetProperty("template", out var templatePath)) return ReadInstance(e, templatePath, path);

        CheckKeys(e, path, ObjectKeys);
        // Room is claimed before the object is made, so an entry past the limit is dropped
        // together with its components and children.
        if (!RoomForObjects(1, path)) return null;
        var o = SceneObject.CreateTemplate(defaultName);
        // The path is kept so that CheckWorldPlacement can later name the entry an object came
        // from.
        _entries.Add((o, path));
        ReadCommon(o, e, path);
        ReadComponents(o, e, path);
        ReadChildren(o, e, path);
        return o;
    }

    /// <summary>
    /// Starts from a copy of the template and lays the entry's own keys over it, so a key that is
    /// not given keeps the template's value. Returns null only when the copy would pass the object
    /// limit.
    /// </summary>
    private SceneObject? ReadInstance(JsonElement e, JsonElement templatePath, string path)
    {
        CheckKeys(e, path, InstanceKeys);
        var template = TemplateForInstance(templatePath, Child(path, "template"));
        // The count stops one past the room left, which is enough to know the limit is broken.
        // With a limit of 100 and 95 objects so far, it counts to 6 at most, and 95 + 6 = 101 is
        // refused.
        if (template is not null && !RoomForObjects(CountObjects(template, ContentLibrary.MaxObjectsPerFile - _objectCount + 1), path)) return null;
        // A broken template still gets a stand-in, so the rest of the entry is checked too.
        var o = template is null ? SceneObject.CreateTemplate("Object") : DormantCopy.Of(template);
        _entries.Add((o, path));
        if (template is not null) QueueEditSteps(o, path);
        ReadCommon(o, e, path);
        if (e.TryGetProperty("override", out var overrides) && template is not null) ReadOverrides(o, overrides, Child(path, "override"));
        ReadComponents(o, e, path);
        ReadChildren(o, e, path);
        return o;
    }

    private SceneObject? TemplateForInstance(JsonElement value, string path)
    {
        if (value.ValueKind != JsonValueKind.String)
        {
            Error(path, $"expected a template path like \"Prefabs/Ground\", got {Got(value)}");
            return null;
        }
        return TemplateReference(value.GetString()!, path, forInstance: true);
    }

    /// <summary>Counts objects against the file's limit; false (with one error for the whole file) once it is passed.</summary>
    private bool RoomForObjects(int count, string path)
    {
        // Once the count is over the limit, later calls fail silently, which keeps it to one error
        // per file. The count is not taken back after a refusal.
        if (_objectCount > ContentLibrary.MaxObjectsPerFile) return false;
        _objectCount += count;
        if (_objectCount <= ContentLibrary.MaxObjectsPerFile) return true;
        Error(path, $"the file would hold more than {ContentLibrary.MaxObjectsPerFile} objects, counting those its template instances copy");
        return false;
    }

    /// <summary>The objects of a tree, counted up to <paramref name="enough"/>.</summary>
    private static int CountObjects(SceneObject root, int enough)
    {
        int n = 1;
        foreach (var child in root.Children)
        {
            // For a root with three childless children and enough = 3, n goes 1, 2, 3 and the
            // third child is not visited. A root counts as 1 even when enough is zero or less.
            if (n >= enough) break;
            n += CountObjects(child, enough - n);
        }
        return n;
    }

    /// <summary>The first error of another file in a few words, for the line that points at it.</summary>
    private static string Reason(IReadOnlyList<ContentError> errors)
    {
        if (errors.Count == 0) return "it could not be read";
        var first = errors[0];
        // A single error about the whole file is short enough to quote in full. One with a place
        // inside the file is only pointed at, since AddCauses lists it separately.
        if (first.JsonPath.Length == 0 && errors.Count == 1) return $"{first.File}: {first.Message}";
        return errors.Count == 1 ? $"{first.File} has an error" : $"{first.File} has {errors.Count} errors";
    }

    /// <summary>Adds the errors of a file this one uses (each once), so the log shows their cause.</summary>
    private void AddCauses(IReadOnlyList<ContentError> errors)
    {
        // ContentError is a record and compares by its values, so a broken template used by ten
        // entries adds its errors once. _errorCount is not raised here; the caller reports its own
        // error for the line that refers to the file.
        foreach (var e in errors)
            if (_listed.Add(e)) _errors.Add(e);
    }

    /// <summary>
    /// Applies the keys that plain entries and instances share, in file order. A value that does
    /// not fit is reported and the object keeps what it had: its default, or the template's value
    /// for an instance. Keys without a case, such as "components", are left to the other methods.
    /// </summary>
    private void ReadCommon(SceneObject o, JsonElement e, string path)
    {
        foreach (var p in e.EnumerateObject())
        {
            var at = Child(path, p.Name);
            var v = p.Value;
            switch (p.Name)
            {
                case "id": RegisterId(o, v, at); break;
                case "name":
                    if (v.ValueKind == JsonValueKind.String && v.GetString()!.Length > 0) o.Name = v.GetString()!;
                    else Error(at, $"expected a name, got {Got(v)}");
                    break;
                case "tag":
                    if (v.ValueKind == JsonValueKind.String && v.GetString()!.Length > 0) o.Tag = v.GetString()!;
                    else Error(at, $"expected a tag name, got {Got(v)}");
                    break;
                case "layer": ReadLayer(o, v, at); break;
                case "active":
                    if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) o.SetActiveSelfSilently(v.GetBoolean());
                    else Error(at, $"expected true or false, got {Got(v)}");
                    break;
                case "position":
                    if (TryRead(v, typeof(Vector3), at, out var pos) && WithinWorld((Vector3)pos!, at, "coordinates")) o.Placement.LocalPosition = (Vector3)pos!;
                    break;
                case "rotation":
                    if (TryRead(v, typeof(Quaternion), at, out var rot)) o.Placement.LocalRotation = (Quaternion)rot!;
                    break;
                case "scale":
                    if (v.ValueKind == JsonValueKind.Number)
                    {
                        // One number scales all three axes; it must fit a float like each of three would.
                        if (ReadReal(v, typeof(float), at, out var uniform) && WithinWorld(new Vector3((float)uniform!), at, "a scale"))
                            o.Placement.LocalScale = new Vector3((float)uniform!);
                    }
                    else if (TryRead(v, typeof(Vector3), at, out var scale) && WithinWorld((Vector3)scale!, at, "a scale")) o.Placement.LocalScale = (Vector3)scale!;
                    break;
            }
        }
    }

    /// <summary>
    /// Checks the values as written, relative to the parent; CheckWorldPlacement checks where the
    /// object really lands. A false result has already been reported, so the caller only has to
    /// leave the old value in place.
    /// </summary>
    private bool WithinWorld(Vector3 v, string path, string what)
    {
        if (ContentLibrary.IsWithinWorld(v)) return true;
        Error(path, $"expected {what} within {WorldSize} of 0 on each axis (the size of a world), got {Show(v)}");
        return false;
    }

    private static readonly string WorldSize = ContentLibrary.MaxWorldCoordinate.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Six significant digits in the invariant culture keep messages short and the same on every
    /// machine: 1234567.8 shows as 1.23457E+06.
    /// </summary>
    private static string Show(Vector3 v) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"[{v.X:G6}, {v.Y:G6}, {v.Z:G6}]");

    /// <summary>
    /// Each object of a scene stands inside the world, where it lands once its parents' placements
    /// (template instances' too) are applied; one too far is named by the nearest entry of the file above it.
    /// </summary>
    private void CheckWorldPlacement(IReadOnlyList<SceneObject> roots)
    {
        // Lookup goes by reference, so two objects are told apart whatever equality their type
        // defines.
        var entries = new Dictionary<SceneObject, string>(ReferenceEqualityComparer.Instance);
        foreach (var (o, path) in _entries) entries.TryAdd(o, path);
        foreach (var root in roots) CheckWorldPlacement(root, "$", entries);
    }

    /// <summary>
    /// An object copied from inside a template has no entry of its own and keeps the path handed
    /// down from the nearest ancestor that has one. Say the limit is 1000: a parent at x = 600 and
    /// a child at local x = 600 each pass WithinWorld, but with no scaling or rotation the child
    /// stands at 1200 and is caught here.
    /// </summary>
    private void CheckWorldPlacement(SceneObject o, string path, Dictionary<SceneObject, string> entries)
    {
        if (entries.TryGetValue(o, out var own)) path = own;
        var at = o.Placement.Position;
        if (!ContentLibrary.IsWithinWorld(at))
        {
            Error(path, $"the object '{o.Name}' would stand at {Show(at)}, outside the world: every object of a scene stays within {WorldSize} of 0 on each axis");
            // The children are not checked, so a whole branch carried out of the world by its
            // parent gives one error, not one per object.
            return;
        }
        foreach (var child in o.Children) CheckWorldPlacement(child, path, entries);
    }

    private void RegisterId(SceneObject o, JsonElement v, string path)
    {
        if (v.ValueKind != JsonValueKind.String || v.GetString()!.Length == 0)
        {
            Error(path, $"expected an id (a word to refer to this object as \"#id\"), got {Got(v)}");
            return;
        }
        var id = v.GetString()!;
        // These characters are the punctuation of references like "#id/Child/Path:TypeName"; an id
        // holding one could not be split from the rest. For a repeated id the first object keeps
        // it, and references go on resolving to that one.
        if (id.IndexOfAny(['/', ':', '#', '@']) >= 0) Error(path, $"an id may not hold '/', ':', '#' or '@', got {Quote(id)}");
        else if (!_ids.TryAdd(id, o)) Error(path, $"the id {Quote(id)} is used twice in this file");
    }

    private void ReadLayer(SceneObject o, JsonElement v, string path)
    {
        if (v.ValueKind == JsonValueKind.Number)
        {
            // A number with a fraction such as 4.5, or one too large for an int, fails TryGetInt32
            // and gets the same error as one out of range.
            if (v.TryGetInt32(out var n) && n is >= 0 and < LayerTable.Count) o.Layer = n;
            else Error(path, $"expected a layer number from 0 to 31 or a layer name, got {Got(v)}");
            return;
        }
        if (v.ValueKind == JsonValueKind.String)
        {
            var layer = _library.Layers.NameToLayer(v.GetString()!);
            if (layer >= 0) { o.Layer = layer; return; }
            // Unnamed layers are left out of the list, as they have no name to suggest.
            var known = Enumerable.Range(0, LayerTable.Count).Select(i => _library.Layers[i]).Where(n => n.Length > 0);
            Error(path, $"unknown layer {Got(v)} (known layers: {string.Join(", ", known)})");
            return;
        }
        Error(path, $"expected a layer name or number, got {Got(v)}");
    }

    private void ReadComponents(SceneObject o, JsonElement e, string path)
    {
        if (!e.TryGetProperty("components", out var list)) return;
        path = Child(path, "components");
        if (!ExpectArray(list, path, "an array of components")) return;
        // Each component's steps may look through its object's others: cost grows with the square of the count.
        int total = o.Components.Count + list.GetArrayLength();
        // The total includes components copied from a template, so 3 from the template and 2
        // listed count as 5. Over the limit the whole list is refused, not just the surplus.
        if (total > ContentLibrary.MaxComponentsPerObject)
        {
            Error(path, $"an object holds at most {ContentLibrary.MaxComponentsPerObject} components, this one {total}");
            return;
        }
        int i = 0;
        foreach (var entry in list.EnumerateArray())
        {
            // The index rises for refused entries too, so the paths of later errors still match
            // positions in the file.
            var at = $"{path}[{i++}]";
            if (!ExpectObject(entry, at, "a component like { \"type\": \"TypeName\", ... }")) continue;
            var typeKey = TypeKey(entry);
            if (!entry.TryGetProperty(typeKey, out var typeName))
            {
                Error(at, "expected a \"type\" naming the component type");
                continue;
            }
            if (typeName.ValueKind != JsonValueKind.String)
            {
                Error(Child(at, typeKey), $"expected the name of a component type, got {Got(typeName)}");
                continue;
            }
            var type = _library.Types.Component(typeName.GetString()!, out var problem);
            if (type is null)
            {
                Error(Child(at, typeKey), problem);
                continue;
            }
            if (Construct(type, at) is not Component component) continue;
            o.AddComponentDormant(component);
            // The fields wait in the queue because they may hold "#id" references, and an id
            // further down the file is not registered yet. The type key sits among the fields in
            // this entry and must be skipped; an override has none.
            _pending.Add(new PendingFields(component, entry, at, SkipTypeKey: true));
            _edited.Add((component, at));
        }
    }

    private void ReadChildren(SceneObject o, JsonElement e, string path)
    {
        if (!e.TryGetProperty("children", out var list)) return;
        path = Child(path, "children");
        if (!ExpectArray(list, path, "an array of object entries")) return;
        int i = 0;
        foreach (var entry in list.EnumerateArray())
        {
            var child = ReadObject(entry, $"{path}[{i++}]", "Object");
            // A child that could not be built is left out, and its siblings are still read.
            if (child is not null) o.AttachTemplateChild(child);
        }
    }

    /// <summary>
    /// Overrides of a template instance: keyed by component type on the instance's root ("PlayerHandler"),
    /// or by a child path and type for a component below it ("Body/Model:Animator").
    /// </summary>
    private void ReadOverrides(SceneObject root, JsonElement overrides, string path)
    {
        if (!ExpectObject(overrides, path, "an object of overrides by component type")) return;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in overrides.EnumerateObject())
        {
            var at = Child(path, p.Name);
            // The JSON parser lets a repeated key through, so it is caught here; the first one
            // stands.
            if (!seen.Add(p.Name)) { Error(at, "this key is given twice"); continue; }
            if (!ExpectObject(p.Value, at, "an object of field values")) continue;

            var target = root;
            var typeName = p.Name;
            // "Body/Model:Animator" splits at index 10 into the child path "Body/Model" and the
            // type "Animator". A key with nothing before the colon, like ":Animator", is refused,
            // since the root is addressed without a colon.
            int colon = p.Name.LastIndexOf(':');
            if (colon >= 0)
            {
                var childPath = p.Name[..colon];
                typeName = p.Name[(colon + 1)..];
                var found = childPath.Length > 0 ? root.Find(childPath) : null;
                if (found is null)
                {
                    Error(at, $"the template has no child {Quote(childPath)} below its root");
                    continue;
                }
                target = found;
            }
            var type = _library.Types.Component(typeName, out var problem);
            if (type is null) { Error(at, problem); continue; }
            var component = FirstOfType(target, type);
            if (component is null)
            {
                Error(at, $"the template's object '{target.Name}' has no {type.Name} to override");
                continue;
            }
            _pending.Add(new PendingFields(component, p.Value, at, SkipTypeKey: false));
            _edited.Add((component, at));
        }
    }

    // The copy is of the template as written: every component of it takes its edit step here.
    private void QueueEditSteps(SceneObject o, string path)
    {
        // The components carry the instance's path, as they have no place of their own in this
        // file. One that is also overridden is queued again by ReadOverrides, with the path of the
        // override.
        foreach (var c in o.Components) _edited.Add((c, path));
        foreach (var child in o.Children) QueueEditSteps(child, path);
    }

    /// <summary>
    /// Derived types match as well, and the order of the component list decides between several.
    /// Overrides and references without a type name therefore reach only the first match.
    /// </summary>
    private static Component? FirstOfType(SceneObject o, Type type)
    {
        foreach (var c in o.Components)
            if (type.IsInstanceOfType(c)) return c;
        return null;
    }
}
