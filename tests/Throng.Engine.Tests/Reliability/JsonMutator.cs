/*
 * Turns a seed into damage on a JSON file. Mutate either replaces the whole file, or edits the
 * parsed tree and sometimes the resulting bytes, or edits bytes alone when the input does not
 * parse. Tree edits pick from a list of slots, gathered anew for each attempt, and a slot writes
 * its new value back into the object, list or root that holds it. Every choice is drawn from one
 * random sequence, so adding, removing or reordering a draw changes what existing seeds produce.
 * That sequence runs on between calls, so repeating a case takes a new instance with the same
 * seed.
 */
using System.Text;

namespace Throng.Engine.Tests.Reliability;

/// <summary>
/// Makes damaged copies of a JSON file from a seed: wrong types, missing, extra and doubled keys,
/// broken references, unknown type names, deep nesting, huge numbers and lists, non-finite numbers,
/// odd unicode, truncation and stray bytes. The same seed and file give the same copy.
/// </summary>
internal sealed class JsonMutator
{
    /// <summary>
    /// Entries are JSON source text that goes into the tree unparsed: "0" writes a number, while
    /// "\"1\"" writes a string.
    /// </summary>
    private static readonly string[] WrongValues =
    [
        "\"wide\"", "\"\"", "0", "-1", "1.5", "true", "false", "null", "{}", "[]", "[1, 2]", "[0, 0, 0]",
        "{\"x\": 1}", "\"#nope\"", "\"@Prefabs/Nope\"", "[[]]", "[null]", "\"true\"", "\"1\"",
    ];

    /// <summary>
    /// Several entries sit just past a type's range: 2147483648 is int.MaxValue + 1,
    /// 9223372036854775808 is long.MaxValue + 1, and 3.5e38 is finite as a double but too large for
    /// a float.
    /// </summary>
    private static readonly string[] HugeNumbers =
    [
        "1e308", "-1e308", "1e400", "-1e400", "1e-400", "-0", "0.0000001", "3.4028235e38", "3.5e38",
        "2147483648", "-2147483649", "9223372036854775808", "-9223372036854775809", "18446744073709551616",
        "123456789012345678901234567890", "1.0e+9999",
    ];

    /// <summary>
    /// Bare NaN and Infinity are not valid JSON and spoil the whole file, the quoted ones are
    /// ordinary strings, and 1e39 is valid JSON that overflows only when narrowed to float.
    /// </summary>
    private static readonly string[] NonFinite =
    [
        "NaN", "Infinity", "-Infinity", "\"NaN\"", "\"Infinity\"", "\"-Infinity\"", "1e39", "-1e39", "1e400", "-1e400",
    ];

    /// <summary>
    /// All are well-formed JSON strings, so the file still parses and the damage lies in what the
    /// text points to.
    /// </summary>
    private static readonly string[] BrokenReferences =
    [
        "\"#missing\"", "\"#\"", "\"@\"", "\"@Prefabs/Missing\"", "\"@Settings/Missing\"", "\"@../Outside\"",
        "\"@../../etc/passwd\"", "\"@/etc/passwd\"", "\"@C:/Windows/win\"", "\"@Prefabs\\\\Box\"", "\"@Prefabs//Box\"",
        "\"#id/NoSuchType\"", "\"#id/A/B:NoSuchType\"", "\"#id/:Probe\"", "\"#id/\"", "\"##\"", "\"#a/b/c\"", "\"@ Prefabs/Box\"",
        "\"@Prefabs/Box \"", "\"@./Prefabs/Box\"", "\"@Prefabs/\\u0000Box\"", "\"Prefabs/Missing\"", "\"../Outside\"",
    ];

    /// <summary>
    /// Some of these name real .NET types, such as System.IO.File, which a reader that looked up
    /// any type by name would find.
    /// </summary>
    private static readonly string[] TypeNames =
    [
        "\"System.IO.File\"", "\"System.Diagnostics.Process, System\"", "\"System.Object\"", "\"Throng.Engine.Core.Component\"",
        "\"Throng.Engine.Core.Asset\"", "\"Throng.Engine.Core.SceneObject\"", "\"List`1\"", "\"\"", "\" \"", "\"probe\"",
        "\"Probe, Throng.Engine.Tests\"", "\"System.Activator\"", "\"Throng.Engine.Content.ContentLibrary\"", "\"Missing:Probe\"",
        "\"/Probe\"", "\"a/b:\"", "\"ProbeSettings\"", "\"Probe\"", "\"Span\"",
    ];

    private static readonly string[] OddStrings =
    [
        "\"\\ud800\"", "\"\\udc00x\"", "\"a\\ud83d\"", "\"\\u0000\"", "\"\\u001b[31mred\"", "\"\u202Eevil\"", "\"\u200B\"",
        "\"😀\"", "\"e\u0301\"", "\"\\uFEFF\"", "\"\\uFFFF\"", "\"\\n\\r\\t\"", "\"Prefabs/\\u0000Ground\"", "\"Ünïcødé\"",
        "\"日本語\"", "\"'\"", "\"\\\"\"", "\"\\\\\"",
    ];

    /// <summary>
    /// Plain names, unlike the pools above: AddKey encodes them before use.
    /// </summary>
    private static readonly string[] KeyPool =
    [
        "extra", "type", "id", "name", "template", "components", "children", "override", "enabled", "position",
        "rotation", "scale", "layer", "active", "tag", "objects", "target", "component", "method", "calls", "$type", "__proto__",
    ];

    private readonly Random _rng;
    private readonly List<string> _done = new();
    /// <summary>
    /// Set by LongList to end the step loop in Mutate.
    /// </summary>
    private bool _grown;

    private readonly int _longList;

    /// <param name="seed">The same seed gives the same damage.</param>
    /// <param name="longList">The most items a lengthened list gets (a few of them get more, up to the file size limit of the reader).</param>
    public JsonMutator(int seed, int longList = 50_000)
    {
        _rng = new Random(seed);
        _longList = longList;
    }

    /// <summary>What was done, one step a line, for a failure message.</summary>
    public string Description => string.Join("; ", _done);

    /// <summary>A damaged copy of <paramref name="original"/>.</summary>
    public byte[] Mutate(byte[] original)
    {
        // Description therefore covers the latest call alone.
        _done.Clear();
        if (Chance(0.04)) return WholeFile(original);

        // Null means the input did not parse; the byte-level damage below is then certain instead
        // of a 15 in 100 chance.
        var tree = JsonTree.TryParse(original);
        byte[] bytes;
        if (tree is null)
        {
            bytes = original;
        }
        else
        {
            var box = new Box(tree);
            // One step half the time, otherwise two or three.
            int steps = Chance(0.5) ? 1 : 2 + _rng.Next(2);
            _grown = false;
            for (int i = 0; i < steps && !_grown; i++)
            {
                // A kind that finds nothing to damage returns false and another is drawn, as when
                // a file without lists draws LongList. After eight misses the step is left out.
                for (int tries = 0; tries < 8; tries++)
                    if (MutateTree(box)) break;
            }
            // Read from the box, not from tree, because a step may have replaced the root.
            bytes = Encoding.UTF8.GetBytes(box.Root.ToString());
        }
        if (tree is null || Chance(0.15)) bytes = MutateBytes(bytes);
        return bytes;
    }

    // ---- tree-level ----

    private sealed class Box(JsonTree root)
    {
        /// <summary>
        /// Gives the root a place to be replaced in, as it has no parent object or list.
        /// </summary>
        public JsonTree Root = root;
    }

    /// <summary>A value in the tree and how to replace it; its JSON path is made only when shown.</summary>
    private sealed record Slot(Slot? Parent, JsonTree Value, JsonTree.Prop? Prop, JsonTree.Arr? Array, int Index, Box? Root)
    {
        /// <summary>
        /// Follows the parents up to "$", giving for example $.objects[3].name. It uses keys and
        /// indexes, not the value, so it reads the same after Set.
        /// </summary>
        public string Path => Parent is null ? "$" : Prop is not null ? $"{Parent.Path}.{Prop.Key ?? "?"}" : $"{Parent.Path}[{Index}]";

        public void Set(JsonTree value)
        {
            // A slot made by Slots has exactly one of Prop, Array and Root. Value is not updated
            // here, so a slot is out of date once it has been set.
            if (Prop is not null) Prop.Value = value;
            else if (Array is not null) Array.Items[Index] = value;
            else Root!.Root = value;
        }
    }

    /// <summary>
    /// Lists every value, containers before their contents. The root is always in it, so picking
    /// from the full list cannot fail.
    /// </summary>
    private static List<Slot> Slots(Box box)
    {
        var slots = new List<Slot>();
        void Walk(Slot slot)
        {
            slots.Add(slot);
            switch (slot.Value)
            {
                case JsonTree.Obj o:
                    foreach (var p in o.Props) Walk(new Slot(slot, p.Value, p, null, 0, null));
                    break;
                case JsonTree.Arr a:
                    for (int i = 0; i < a.Items.Count; i++) Walk(new Slot(slot, a.Items[i], null, a, i, null));
                    break;
            }
        }
        Walk(new Slot(null, box.Root, null, null, 0, box));
        return slots;
    }

    // One of thirteen kinds of damage, drawn at random; false when the file has nothing it applies to.
    private bool MutateTree(Box box)
    {
        // Gathered again on each try, because an earlier step may have removed values or shifted
        // indexes.
        var slots = Slots(box);
        // Draws 0 to 12, with 12 falling to the last arm. A new kind needs its own arm and a
        // higher bound.
        return _rng.Next(13) switch
        {
            0 => WrongType(slots),
            1 => RemoveKey(slots),
            2 => AddKey(slots),
            3 => DoubleKey(slots),
            4 => BreakReference(slots),
            5 => WrongTypeName(slots),
            6 => NestDeep(slots),
            7 => HugeNumber(slots),
            8 => LongList(slots),
            9 => NonFiniteNumber(slots),
            10 => OddText(slots),
            11 => CopyOver(slots),
            _ => SwapItems(slots),
        };
    }

    // A value of the wrong type.
    private bool WrongType(List<Slot> slots)
    {
        // The root can be picked too, which turns the whole file into a single value such as "[]".
        var s = Pick(slots);
        return Replace(s, Pick(WrongValues), "wrong type");
    }

    // A key removed.
    private bool RemoveKey(List<Slot> slots)
    {
        // Empty objects are left out because there would be no property to index below.
        var objects = slots.Where(s => s.Value is JsonTree.Obj { Props.Count: > 0 }).ToList();
        if (objects.Count == 0) return false;
        var s = Pick(objects);
        var props = ((JsonTree.Obj)s.Value).Props;
        var gone = props[_rng.Next(props.Count)];
        props.Remove(gone);
        return Done($"removed {gone.RawKey} at {s.Path}");
    }

    // A key added, known or not.
    private bool AddKey(List<Slot> slots)
    {
        var objects = slots.Where(s => s.Value is JsonTree.Obj).ToList();
        if (objects.Count == 0) return false;
        var s = Pick(objects);
        // Keys already in the file join the pool, so a known key can land in an object where it
        // does not belong or double one already there. All are in encoded form, quotes included.
        var keys = slots.Where(x => x.Prop is not null).Select(x => x.Prop!.RawKey).Concat(KeyPool.Select(JsonTree.Encode)).ToList();
        var key = Pick(keys);
        // The copy matters: the picked value may be the object itself or one that contains it, and
        // inserting that uncopied would make the tree contain itself and writing it out would
        // never end.
        var value = Chance(0.5) ? Pick(slots).Value.Copy() : new JsonTree.Raw(Pick(WrongValues));
        ((JsonTree.Obj)s.Value).Props.Insert(_rng.Next(((JsonTree.Obj)s.Value).Props.Count + 1), new JsonTree.Prop(key, value));
        return Done($"added {key} at {s.Path}");
    }

    // A key doubled.
    private bool DoubleKey(List<Slot> slots)
    {
        var objects = slots.Where(s => s.Value is JsonTree.Obj { Props.Count: > 0 }).ToList();
        if (objects.Count == 0) return false;
        var s = Pick(objects);
        var props = ((JsonTree.Obj)s.Value).Props;
        var twin = props[_rng.Next(props.Count)];
        // Half the time the twins agree; otherwise the second value is drawn from the wrong ones
        // and may conflict.
        var value = Chance(0.5) ? twin.Value.Copy() : new JsonTree.Raw(Pick(WrongValues));
        // The bound of Count + 1 allows the end, so the twin can come before or after the first,
        // which matters to a reader that keeps the first or the last.
        props.Insert(_rng.Next(props.Count + 1), new JsonTree.Prop(twin.RawKey, value));
        return Done($"doubled key {twin.RawKey} at {s.Path}");
    }

    // A reference that leads nowhere.
    private bool BreakReference(List<Slot> slots)
    {
        var refs = slots.Where(s => s.Value is JsonTree.Raw r && r.StringValue is { } t && (t.StartsWith('#') || t.StartsWith('@'))).ToList();
        // Without any text starting with # or @, any string will do, so a plain name may become a
        // reference.
        if (refs.Count == 0) refs = slots.Where(s => s.Value is JsonTree.Raw { IsString: true }).ToList();
        if (refs.Count == 0) return false;
        return Replace(Pick(refs), Pick(BrokenReferences), "broken reference");
    }

    // A type name that is no component of ours.
    private bool WrongTypeName(List<Slot> slots)
    {
        var named = slots.Where(s => s.Prop?.Key is "type" or "component" or "template").ToList();
        // Under "override" the names are the keys, so there the key is replaced and not the value.
        var overrideKeys = slots.Where(s => s.Prop?.Key == "override" && s.Value is JsonTree.Obj { Props.Count: > 0 }).ToList();
        // With both sorts present, override keys are taken 3 times in 10; with one sort, that one
        // is used.
        if (overrideKeys.Count > 0 && (named.Count == 0 || Chance(0.3)))
        {
            var s = Pick(overrideKeys);
            var p = Pick(((JsonTree.Obj)s.Value).Props);
            var name = Pick(TypeNames);
            p.RawKey = name;
            return Done($"override key {name} at {s.Path}");
        }
        if (named.Count == 0) return false;
        return Replace(Pick(named), Pick(TypeNames), "type name");
    }

    // Nesting deeper than any file needs.
    private bool NestDeep(List<Slot> slots)
    {
        var s = Pick(slots);
        return Replace(s, Nested(), "deep nesting");
    }

    // A number too large or too small.
    private bool HugeNumber(List<Slot> slots)
    {
        var numbers = slots.Where(s => s.Value is JsonTree.Raw { IsNumber: true }).ToList();
        // Mostly replaces a number, otherwise any value, so a huge number can also stand where an
        // object or list belongs.
        var s = numbers.Count > 0 && Chance(0.8) ? Pick(numbers) : Pick(slots);
        return Replace(s, Pick(HugeNumbers), "huge number");
    }

    // A list far longer than any level's.
    private bool LongList(List<Slot> slots)
    {
        var arrays = slots.Where(s => s.Value is JsonTree.Arr).ToList();
        if (arrays.Count == 0) return false;
        var s = Pick(arrays);
        var items = ((JsonTree.Arr)s.Value).Items;
        bool entries = s.Prop?.Key is "objects" or "children" or "components";
        // Entry lists get 50 to 349 items; others get 1,000 to 50,999 at the default _longList,
        // before the cap below.
        int n = entries ? 50 + _rng.Next(300) : _longList / 50 + _rng.Next(_longList);
        var item = items.Count > 0 ? items[_rng.Next(items.Count)] : new JsonTree.Raw("0");
        // Mostly well below the reader's file size limit, now and then above it.
        int budget = Chance(0.02) ? 9_000_000 : 400_000;
        // Caps the text at roughly the budget, counting one character for each comma: an item of
        // 99 characters under 400,000 gives at most 4,000 copies. At least two are made, even of
        // an item longer than the budget.
        n = Math.Max(2, Math.Min(n, budget / (item.ToString().Length + 1)));
        var list = new List<JsonTree>(n);
        for (int i = 0; i < n; i++) list.Add(item.Copy());
        s.Set(new JsonTree.Arr(list));
        _grown = true; // later steps would walk every copy: this one is the last
        return Done($"list of {n} at {s.Path}");
    }

    // A placement that is not a finite number.
    private bool NonFiniteNumber(List<Slot> slots)
    {
        // Matches by key whatever the value, and also any list of two to four numbers under
        // another key.
        var placements = slots.Where(s => s.Prop?.Key is "position" or "rotation" or "scale"
            || s.Value is JsonTree.Arr { Items.Count: >= 2 and <= 4 } a && a.Items.All(i => i is JsonTree.Raw { IsNumber: true })).ToList();
        if (placements.Count == 0)
        {
            var entries = slots.Where(s => s.Value is JsonTree.Obj o && o.Props.Any(p => p.Key is "name" or "template" or "components")).ToList();
            if (entries.Count == 0) return false;
            var e = Pick(entries);
            // No slot has any of these keys at this point, so the new one cannot double an
            // existing key. Its value is a plain zero placement that a later step may damage.
            var key = Pick(new[] { "position", "rotation", "scale" });
            ((JsonTree.Obj)e.Value).Props.Add(new JsonTree.Prop(JsonTree.Encode(key), new JsonTree.Raw("[0, 0, 0]")));
            return Done($"added {key} at {e.Path}");
        }
        var s = Pick(placements);
        var bad = Pick(NonFinite);
        // Usually spoils one number and keeps the rest, as in [1, 0, 2] to [1, NaN, 2]; otherwise
        // the whole value is replaced by a bare number or a list of three.
        if (s.Value is JsonTree.Arr { Items.Count: > 0 } arr && Chance(0.7))
        {
            var copy = (JsonTree.Arr)arr.Copy();
            copy.Items[_rng.Next(copy.Items.Count)] = new JsonTree.Raw(bad);
            s.Set(copy);
            return Done($"non-finite {bad} in {s.Path}");
        }
        return Replace(s, Chance(0.5) ? bad : $"[{bad}, {bad}, {bad}]", "non-finite");
    }

    // A key or text of odd characters.
    private bool OddText(List<Slot> slots)
    {
        var keyed = slots.Where(s => s.Prop is not null).ToList();
        if (keyed.Count > 0 && Chance(0.3))
        {
            var p = Pick(keyed).Prop!;
            var odd = Pick(OddStrings);
            var old = p.RawKey;
            p.RawKey = odd;
            return Done($"key {old} renamed {odd}");
        }
        var strings = slots.Where(s => s.Value is JsonTree.Raw { IsString: true }).ToList();
        if (strings.Count == 0) return false;
        // One time in ten the text is long instead of odd: 10,000 to 109,999 letters.
        var text = Chance(0.1) ? JsonTree.Encode(new string('x', 10_000 + _rng.Next(100_000))) : Pick(OddStrings);
        return Replace(Pick(strings), text, "odd text");
    }

    // One part copied over another.
    private bool CopyOver(List<Slot> slots)
    {
        var s = Pick(slots);
        var from = Pick(slots);
        // Either value may contain the other, so a copy is needed to keep the tree free of loops.
        // Copying the root over a child nests the whole file inside itself.
        s.Set(from.Value.Copy());
        return Done($"copied {from.Path} over {s.Path}");
    }

    // Two items of a list swapped.
    private bool SwapItems(List<Slot> slots)
    {
        var arrays = slots.Where(s => s.Value is JsonTree.Arr { Items.Count: >= 2 }).ToList();
        if (arrays.Count == 0) return false;
        var s = Pick(arrays);
        var items = ((JsonTree.Arr)s.Value).Items;
        // Both draws can give the same index, which leaves the order as it was.
        int a = _rng.Next(items.Count), b = _rng.Next(items.Count);
        (items[a], items[b]) = (items[b], items[a]);
        return Done($"swapped {s.Path}[{a}] and [{b}]");
    }

    private JsonTree Nested()
    {
        // Builds 10 to 309 layers from the inside out, all of the one kind drawn below. The last
        // kind adds an object and a list per layer, so it reaches up to 618 levels.
        int depth = 10 + _rng.Next(300);
        var kind = _rng.Next(3);
        JsonTree node = new JsonTree.Raw("0");
        for (int i = 0; i < depth; i++)
        {
            node = kind switch
            {
                0 => new JsonTree.Arr([node]),
                1 => new JsonTree.Obj([new JsonTree.Prop("\"a\"", node)]),
                _ => new JsonTree.Obj([new JsonTree.Prop("\"name\"", new JsonTree.Raw($"\"n{i}\"")), new JsonTree.Prop("\"children\"", new JsonTree.Arr([node]))]),
            };
        }
        return node;
    }

    /// <summary>
    /// The text is not checked, so it can make the file invalid JSON, as a bare NaN does.
    /// </summary>
    private bool Replace(Slot s, string raw, string what) => Replace(s, new JsonTree.Raw(raw), what);

    private bool Replace(Slot s, JsonTree value, string what)
    {
        s.Set(value);
        // Long text is cut to 40 characters, or a 100,000-letter string would fill the failure
        // message.
        var shown = value is JsonTree.Raw r ? (r.Text.Length > 40 ? r.Text[..40] + "..." : r.Text) : value.GetType().Name;
        return Done($"{what} {shown} at {s.Path}");
    }

    // ---- byte-level ----

    private byte[] MutateBytes(byte[] bytes)
    {
        // Works on a copy, as bytes may be the caller's own array when the input did not parse.
        var list = new List<byte>(bytes);
        switch (_rng.Next(3))
        {
            case 0:
                // The cut lies before the last byte, so a file that is not empty loses at least
                // one byte and may lose all.
                int cut = list.Count == 0 ? 0 : _rng.Next(list.Count);
                list.RemoveRange(cut, list.Count - cut);
                Done($"truncated at byte {cut}");
                break;
            case 1:
                int flips = 1 + _rng.Next(4);
                // Positions are drawn independently, so one byte can be hit twice.
                for (int i = 0; i < flips && list.Count > 0; i++) list[_rng.Next(list.Count)] = (byte)_rng.Next(256);
                Done($"{flips} bytes changed");
                break;
            default:
                byte[][] stray = [[0xFF], [0xC3, 0x28], [0xED, 0xA0, 0x80], [0xF0, 0x28, 0x8C, 0x28], [0x00], [0xEF, 0xBB, 0xBF]];
                var s = stray[_rng.Next(stray.Length)];
                int at = list.Count == 0 ? 0 : _rng.Next(list.Count);
                // Inserted and not written over, so the original bytes all remain, with the later
                // ones shifted.
                list.InsertRange(at, s);
                Done($"stray bytes {Convert.ToHexString(s)} at {at}");
                break;
        }
        return list.ToArray();
    }

    /// <summary>
    /// The original survives in the byte order mark case alone. The result goes back as it is, with
    /// no byte-level damage added.
    /// </summary>
    private byte[] WholeFile(byte[] original)
    {
        switch (_rng.Next(6))
        {
            case 0: Done("empty file"); return [];
            case 1: Done("only spaces"); return Encoding.UTF8.GetBytes("  \n\t ");
            case 2: Done("byte order mark first"); return [0xEF, 0xBB, 0xBF, .. original];
            case 3: Done("null"); return Encoding.UTF8.GetBytes("null");
            case 4: Done("a bare array"); return Encoding.UTF8.GetBytes("[]");
            default:
                var random = new byte[1 + _rng.Next(300)];
                _rng.NextBytes(random);
                Done($"{random.Length} random bytes");
                return random;
        }
    }

    // ---- helpers ----

    private bool Chance(double p) => _rng.NextDouble() < p;

    /// <summary>
    /// Throws on an empty list, so callers check filtered lists first.
    /// </summary>
    private T Pick<T>(IReadOnlyList<T> items) => items[_rng.Next(items.Count)];

    /// <summary>
    /// Returns true so that a mutation can record its step and report success in one statement.
    /// </summary>
    private bool Done(string what)
    {
        _done.Add(what);
        return true;
    }
}
