/*
 * Converts JSON property values to the C# type of the field they are meant for. TryRead sends
 * references to TryReadIds, lists to TryReadList and the rest to TryReadScalar; TryReadRefs and
 * TryReadPartPath are separate entry points for references that reach into placed prefabs.
 * References come out as ids only, and looking up the objects is left to the caller. Each reader
 * returns false with a message through Fail when the input does not fit, and text is parsed with
 * the invariant culture, so the machine's locale does not change a level's meaning.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine.Drawing;

namespace Engine.Levels;

/// <summary>Turns Tiled property values into field values of a known C# type; object references come out as file ids to resolve once every object exists.</summary>
public static class FieldValues
{
    /// <summary>Longest list a level may write in one string field; longer ones are certainly a broken file.</summary>
    public const int MaxListLength = 4096;

    /// <summary>Reads <paramref name="v"/> as a <paramref name="t"/>; <paramref name="current"/> supplies members a class value leaves out. References yield ids instead of a value.</summary>
    public static bool TryRead(JsonElement v, Type t, object? current, out object? value, out int[]? refIds, out string error)
    {
        // On success, either value or refIds is filled, depending on the type, so the caller must
        // check which one it got.
        value = null; refIds = null; error = "";
        if (FieldKinds.IsReference(t)) return TryReadIds(v, single: true, out refIds, out error);
        var elem = FieldKinds.ElementType(t);
        if (elem != null)
        {
            if (FieldKinds.IsReference(elem)) return TryReadIds(v, single: false, out refIds, out error);
            return TryReadList(v, t, elem, out value, out error);
        }
        return TryReadScalar(v, t, current, out value, out error);
    }

    /// <summary>
    /// The current value matters only for vectors and for an empty colour text; other types ignore
    /// it.
    /// </summary>
    private static bool TryReadScalar(JsonElement v, Type t, object? current, out object? value, out string error)
    {
        value = null; error = "";
        if (t == typeof(string))
        {
            if (v.ValueKind == JsonValueKind.String) { value = v.GetString() ?? ""; return true; }
            return Fail($"expected a string, got {Describe(v)}", out error);
        }
        if (t == typeof(bool))
        {
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) { value = v.GetBoolean(); return true; }
            return Fail($"expected true or false, got {Describe(v)}", out error);
        }
        if (t == typeof(int) || t == typeof(long))
        {
            // Going through double lets whole numbers written as 3.0 or 1e3 pass as 3 and 1000,
            // while 2.5 is refused.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && Math.Floor(d) == d && double.IsFinite(d))
            {
                // The range is tested before the cast because casting an out-of-range double to
                // int gives no dependable value.
                if (t == typeof(int) && d >= int.MinValue && d <= int.MaxValue) { value = (int)d; return true; }
                if (t == typeof(long) && d >= long.MinValue && d <= long.MaxValue) { value = (long)d; return true; }
                return Fail($"{d} is out of range", out error);
            }
            return Fail($"expected a whole number, got {Describe(v)}", out error);
        }
        if (t == typeof(float) || t == typeof(double))
        {
            // Without the float.MaxValue test, a number like 1e300 would turn into infinity when
            // cast to float.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d) && (t == typeof(double) || Math.Abs(d) <= float.MaxValue))
            {
                // The cast to object keeps the float boxed as a float; without it both branches
                // would become double, and a float field would be handed a boxed double.
                value = t == typeof(float) ? (object)(float)d : d; return true;
            }
            return Fail($"expected a number, got {Describe(v)}", out error);
        }
        if (t.IsEnum) return TryReadEnum(v, t, out value, out error);
        if (t == typeof(Vector2))
        {
            // Members left out keep the current value: {y: 2} over (5, 7) gives (5, 2).
            var c = current is Vector2 cv ? cv : Vector2.Zero;
            if (!TryReadFloats(v, new[] { "x", "y" }, new[] { c.X, c.Y }, out var f, out error)) return false;
            value = new Vector2(f[0], f[1]); return true;
        }
        if (t == typeof(Vector3))
        {
            var c = current is Vector3 cv ? cv : Vector3.Zero;
            if (!TryReadFloats(v, new[] { "x", "y", "z" }, new[] { c.X, c.Y, c.Z }, out var f, out error)) return false;
            value = new Vector3(f[0], f[1], f[2]); return true;
        }
        if (t == typeof(Color4))
        {
            if (v.ValueKind == JsonValueKind.String)
            {
                var s = v.GetString() ?? "";
                // An empty colour keeps the current one, or white when there is none. Text that
                // does not parse drops through to the error below.
                if (s == "") { value = current is Color4 cc ? cc : Color4.White; return true; }
                if (Color4.TryParse(s, out var col)) { value = col; return true; }
            }
            return Fail($"expected a colour \"#rrggbb\" or \"#aarrggbb\", got {Describe(v)}", out error);
        }
        return Fail($"fields of type {t.Name} cannot be set from a level", out error);
    }

    private static bool TryReadEnum(JsonElement v, Type t, out object? value, out string error)
    {
        value = null; error = "";
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString() ?? "";
            // Names are compared exactly, case included. Enum.Parse alone would also accept
            // numeric text such as "7" and comma-joined names.
            foreach (var n in Enum.GetNames(t))
                if (n == s) { value = Enum.Parse(t, n); return true; }
            return Fail($"'{s}' is not one of {string.Join(", ", Enum.GetNames(t))}", out error);
        }
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i))
        {
            var names = Enum.GetNames(t);
            // Tiled's int-stored enums count the values from 0 in declaration order
            if (i >= 0 && i < names.Length) { value = Enum.Parse(t, names[i]); return true; }
            return Fail($"{i} is not a value of {t.Name}", out error);
        }
        return Fail($"expected one of {string.Join(", ", Enum.GetNames(t))}, got {Describe(v)}", out error);
    }

    /// <summary>
    /// Reads two or three floats, as many as there are names, from a class value or from
    /// comma-separated text.
    /// </summary>
    private static bool TryReadFloats(JsonElement v, string[] names, float[] defaults, out float[] result, out string error)
    {
        // Starting from a copy of the defaults lets a class value name only some members and
        // leaves the caller's array untouched.
        result = (float[])defaults.Clone(); error = "";
        string form = names.Length == 2 ? "a vec2 {x,y} or \"x,y\"" : "a vec3 {x,y,z} or \"x,y,z\"";
        if (v.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in v.EnumerateObject())
            {
                int k = Array.IndexOf(names, p.Name);
                if (k < 0) return Fail($"'{p.Name}' is not a member of {form}", out error);
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetDouble(out var d) || !double.IsFinite(d) || Math.Abs(d) > float.MaxValue)
                    return Fail($"member '{p.Name}' must be a number, got {Describe(p.Value)}", out error);
                result[k] = (float)d;
            }
            return true;
        }
        if (v.ValueKind == JsonValueKind.String)
        {
            var parts = (v.GetString() ?? "").Split(',');
            // Unlike a class value, the text form must give every member: "5" is refused for a
            // vec2.
            if (parts.Length != names.Length) return Fail($"expected {form}, got \"{Clip(v.GetString())}\"", out error);
            for (int i = 0; i < parts.Length; i++)
            {
                // The finite test is needed because float.TryParse also accepts "NaN" and
                // infinity.
                if (!float.TryParse(parts[i].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f))
                    return Fail($"expected {form}, got \"{Clip(v.GetString())}\"", out error);
                result[i] = f;
            }
            return true;
        }
        return Fail($"expected {form}, got {Describe(v)}", out error);
    }

    private static bool TryReadList(JsonElement v, Type listType, Type elem, out object? value, out string error)
    {
        value = null; error = "";
        if (v.ValueKind != JsonValueKind.String) return Fail($"expected a comma-separated list in a string, got {Describe(v)}", out error);
        var s = v.GetString() ?? "";
        // Blank text has to be caught first, since splitting it would give one item instead of an
        // empty list.
        var parts = s.Trim() == "" ? Array.Empty<string>() : s.Split(',');
        if (parts.Length > MaxListLength) return Fail($"a list of {parts.Length} items is too long", out error);
        var items = new List<object?>();
        foreach (var raw in parts)
        {
            // Strings keep their spaces: "a, b" gives "a" and " b". Items of other types are
            // trimmed.
            var p = elem == typeof(string) ? raw : raw.Trim();
            object? item;
            // Each branch tests the type and the parse together, so an item that fails to parse
            // drops through to the shared error, and one bad item rejects the whole list.
            if (elem == typeof(string)) item = p;
            else if (elem == typeof(bool) && bool.TryParse(p, out var b)) item = b;
            else if (elem == typeof(int) && int.TryParse(p, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) item = i;
            else if (elem == typeof(long) && long.TryParse(p, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l)) item = l;
            else if (elem == typeof(float) && float.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)) item = f;
            else if (elem == typeof(double) && double.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d)) item = d;
            else if (elem.IsEnum && Enum.GetNames(elem).Contains(p)) item = Enum.Parse(elem, p);
            else return Fail($"'{Clip(p)}' is not a {elem.Name}", out error);
            items.Add(item);
        }
        // The result must be the field's own kind of collection, since an int[] field cannot hold
        // a List<int>. The items are already boxed as the element type, which both SetValue and
        // Add require.
        if (listType.IsArray)
        {
            var arr = Array.CreateInstance(elem, items.Count);
            for (int i = 0; i < items.Count; i++) arr.SetValue(items[i], i);
            value = arr;
        }
        else
        {
            var list = (System.Collections.IList)Activator.CreateInstance(listType)!;
            foreach (var it in items) list.Add(it);
            value = list;
        }
        return true;
    }

    /// <summary>Object ids: a number (0 = none), or for lists a string "12,15" or a class whose members are ids.</summary>
    public static bool TryReadIds(JsonElement v, bool single, out int[]? ids, out string error)
    {
        ids = null; error = "";
        // A plain number also serves as a list of one. The value 0 is kept here, so a caller has
        // to treat it as no object.
        if (v.ValueKind == JsonValueKind.Number)
        {
            if (v.TryGetInt32(out var id) && id >= 0) { ids = new[] { id }; return true; }
            return Fail($"expected an object reference (an object id), got {Describe(v)}", out error);
        }
        // A single reference must be a number here; text forms such as "#12" for one object are
        // read by TryReadRefs.
        if (single) return Fail($"expected an object reference, got {Describe(v)}", out error);
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString() ?? "";
            var parts = s.Trim() == "" ? Array.Empty<string>() : s.Split(',');
            if (parts.Length > MaxListLength) return Fail($"a list of {parts.Length} references is too long", out error);
            var r = new int[parts.Length];
            for (int i = 0; i < parts.Length; i++)
            {
                // "#12, 15" gives 12 and 15. An empty item fails to parse, so "12,,15" is refused,
                // and so are negative ids.
                var p = parts[i].Trim().TrimStart('#');
                if (!int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out r[i]))
                    return Fail($"expected object ids like \"12,15\", got \"{Clip(s)}\"", out error);
            }
            ids = r; return true;
        }
        if (v.ValueKind == JsonValueKind.Object)
        {
            var r = new List<int>();
            foreach (var p in v.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var id) || id < 0)
                    return Fail($"member '{p.Name}' must be an object reference, got {Describe(p.Value)}", out error);
                // Empty members are dropped, so {a: 12, b: 0, c: 15} gives 12 and 15. The text
                // form above keeps its zeros.
                if (id != 0) r.Add(id);
            }
            ids = r.ToArray(); return true;
        }
        return Fail($"expected object ids like \"12,15\", got {Describe(v)}", out error);
    }

    /// <summary>Longest name path a reference may walk into nested prefabs.</summary>
    public const int MaxReferencePathLength = 16;

    /// <summary>Object references: what <see cref="TryReadIds"/> reads, and also strings "#12" or "#12/head/eye" (a part of the prefab placed as object 12), comma-separated for lists.</summary>
    public static bool TryReadRefs(JsonElement v, bool single, out ObjectRef[]? refs, out string error)
    {
        refs = null; error = "";
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString() ?? "";
            // A single reference is not split at commas, so "12,15" fails to parse as one. Blank
            // text succeeds with an empty array even for a single reference, so the caller must
            // not assume that one entry exists.
            var parts = s.Trim() == "" ? Array.Empty<string>() : single ? new[] { s } : s.Split(',');
            if (parts.Length > MaxListLength) return Fail($"a list of {parts.Length} references is too long", out error);
            var r = new ObjectRef[parts.Length];
            for (int i = 0; i < parts.Length; i++)
                if (!TryParseRef(parts[i].Trim(), out r[i]))
                    return Fail($"expected an object id or a part of a placed prefab like \"#12/head\", got \"{Clip(parts[i].Trim())}\"", out error);
            refs = r; return true;
        }
        // Text has been dealt with above, so only the number and class forms can succeed here;
        // their references get an empty path.
        if (!TryReadIds(v, single, out var ids, out error)) return false;
        refs = ids!.Select(id => new ObjectRef(id, Array.Empty<string>())).ToArray();
        return true;
    }

    /// <summary>The names of a ".part" member: "fireHead" or "popPause/pauseResume"; an empty text names no part.</summary>
    public static bool TryReadPartPath(JsonElement v, out string[] names, out string error)
    {
        names = Array.Empty<string>(); error = "";
        if (v.ValueKind != JsonValueKind.String) return Fail($"expected the names of a part like \"fireHead\" or \"popPause/pauseResume\", got {Describe(v)}", out error);
        var s = (v.GetString() ?? "").Trim();
        if (s == "") return true;
        var segs = s.Split('/');
        // With the extra one, up to 17 names pass. A leading '#' is refused because these are
        // names below an object, not ids.
        if (segs.Length > MaxReferencePathLength + 1 || segs.Any(n => n.Trim() == "" || n.StartsWith('#')))
            return Fail($"expected the names of a part like \"fireHead\" or \"popPause/pauseResume\", got \"{Clip(s)}\"", out error);
        names = segs.Select(n => n.Trim()).ToArray();
        return true;
    }

    /// <summary>
    /// Turns "#12/head/eye" into id 12 with the path head, eye. The '#' may be left out, so "12"
    /// gives id 12 with an empty path.
    /// </summary>
    private static bool TryParseRef(string text, out ObjectRef r)
    {
        r = default;
        var segs = text.TrimStart('#').Split('/');
        // The extra one makes room for the id, which leaves up to 16 names after it.
        if (segs.Length > MaxReferencePathLength + 1 || !int.TryParse(segs[0], NumberStyles.None, CultureInfo.InvariantCulture, out var id)) return false;
        if (segs.Skip(1).Any(n => n == "")) return false;
        // Id 0 stands for no object and so has no parts: "0" is accepted, "#0/head" is not.
        if (id == 0 && segs.Length > 1) return false;
        r = new ObjectRef(id, segs[1..]);
        return true;
    }

    /// <summary>
    /// Returning false lets a reader set the message and leave in a single statement.
    /// </summary>
    private static bool Fail(string message, out string error) { error = message; return false; }

    /// <summary>A short description of a JSON value for messages.</summary>
    public static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{Clip(v.GetString())}\"",
        JsonValueKind.Number => $"the number {Clip(v.GetRawText())}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Object => "a class value",
        JsonValueKind.Array => "a list",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// Keeps messages short when a level holds very long text: 40 characters stay whole, longer
    /// text is cut to 40 plus an ellipsis, and null counts as empty.
    /// </summary>
    private static string Clip(string? s)
    {
        s ??= "";
        const int Max = 40;
        return s.Length <= Max ? s : s[..Max] + "…";
    }
}
