/*
 * Compares the custom properties in Tiled maps, templates and tilesets with the classes and enums
 * a project declares, and returns the mismatches as messages without changing a file. CheckContent
 * loads the project through FromProject, lists the files with ContentFiles and passes each text to
 * CheckFile. That walks layers, objects and tiles down to Properties, which hands each value to
 * Value; Value calls itself for the members of a class. The walk works on raw JsonElements rather
 * than the TiledMap model, so a value of the wrong JSON kind can be reported instead of failing to
 * load.
 */
using System.Text.Json;

namespace Engine.Levels;

/// <summary>Holds every custom property of a Tiled file against the types the project declares and names each value the editor
/// would rewrite when it saves the file with the project open (a text in an object member becomes 0, a text in a vec2 member {}).</summary>
public sealed class TiledTypeCheck
{
    private readonly record struct Member(string Type, string? PropertyType);

    /// <summary>
    /// Maps a class name to its members' declared types by member name. FromProject alone fills
    /// this and the enum table; the checks only read them, so one checker serves any number of
    /// files.
    /// </summary>
    private readonly Dictionary<string, Dictionary<string, Member>> _classes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string[]> _enums = new(StringComparer.Ordinal);

    private TiledTypeCheck() { }

    /// <summary>The checker for the property types of a .tiled-project's text; a project that cannot be read throws a <see cref="FormatException"/>.</summary>
    public static TiledTypeCheck FromProject(string json)
    {
        var check = new TiledTypeCheck();
        // The exceptions caught below stand for different faults: JsonException for broken JSON,
        // KeyNotFoundException for a missing key, InvalidOperationException for a value of the
        // wrong kind, and ArgumentException for a member name used twice in one class, which
        // ToDictionary refuses. All reach the caller as one FormatException.
        try
        {
            using var doc = JsonDocument.Parse(json);
            foreach (var t in doc.RootElement.GetProperty("propertyTypes").EnumerateArray())
            {
                var name = t.GetProperty("name").GetString() ?? "";
                var kind = t.GetProperty("type").GetString();
                if (kind == "enum")
                    check._enums[name] = t.GetProperty("values").EnumerateArray().Select(v => v.GetString() ?? "").ToArray();
                else if (kind == "class")
                    check._classes[name] = t.GetProperty("members").EnumerateArray().ToDictionary(
                        m => m.GetProperty("name").GetString() ?? "",
                        m => new Member(m.GetProperty("type").GetString() ?? "", m.TryGetProperty("propertyType", out var pt) ? pt.GetString() : null),
                        StringComparer.Ordinal);
            }
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or ArgumentException)
        {
            throw new FormatException($"{TiledProjectWriter.FileName} cannot be read: {ex.Message}", ex);
        }
        return check;
    }

    /// <summary>Every value of a map, template or tileset file that Tiled would rewrite, each naming the file, the object and the field.</summary>
    public List<string> CheckFile(string file, string json)
    {
        var problems = new List<string>();
        JsonDocument doc;
        // Comments and trailing commas are accepted because the TiledJson options accept them as
        // well. Text that still fails to parse becomes a single problem, so the other files of a
        // run are still checked.
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException ex) { problems.Add($"{file}: not readable JSON: {ex.Message}"); return problems; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return problems;
            // Anything that is neither a template nor a tileset is walked as a map, including a
            // root without a type. A map's tileset entry that only names an external source has no
            // properties or tiles to check; that content is covered when its own file is checked.
            switch (Text(root, "type"))
            {
                case "template":
                    if (root.TryGetProperty("object", out var o) && o.ValueKind == JsonValueKind.Object) Object(file, o, problems);
                    break;
                case "tileset":
                    Tileset(file, root, problems);
                    break;
                default:
                    Properties(file, "map property", root, problems);
                    Layers(file, root, problems);
                    if (root.TryGetProperty("tilesets", out var sets) && sets.ValueKind == JsonValueKind.Array)
                        foreach (var set in sets.EnumerateArray()) if (set.ValueKind == JsonValueKind.Object) Tileset(file, set, problems);
                    break;
            }
        }
        return problems;
    }

    private void Layers(string file, JsonElement node, List<string> problems)
    {
        if (!node.TryGetProperty("layers", out var layers) || layers.ValueKind != JsonValueKind.Array) return;
        foreach (var l in layers.EnumerateArray())
        {
            if (l.ValueKind != JsonValueKind.Object) continue;
            Properties(file, $"layer '{Text(l, "name")}' property", l, problems);
            if (l.TryGetProperty("objects", out var objs) && objs.ValueKind == JsonValueKind.Array)
                foreach (var o in objs.EnumerateArray()) if (o.ValueKind == JsonValueKind.Object) Object(file, o, problems);
            // Group layers hold their children under the same "layers" key, so the recursion
            // reaches objects at any depth and ends at a layer without that key.
            Layers(file, l, problems);
        }
    }

    /// <summary>
    /// Serves both a standalone tileset file and a tileset embedded in a map; the properties of the
    /// set come before those of its tiles.
    /// </summary>
    private void Tileset(string file, JsonElement set, List<string> problems)
    {
        Properties(file, "tileset property", set, problems);
        if (!set.TryGetProperty("tiles", out var tiles) || tiles.ValueKind != JsonValueKind.Array) return;
        foreach (var t in tiles.EnumerateArray())
            if (t.ValueKind == JsonValueKind.Object) Properties(file, $"tile {Text(t, "id")} property", t, problems);
    }

    private void Object(string file, JsonElement o, List<string> problems)
    {
        var id = Text(o, "id");
        var name = Text(o, "name");
        // Gives messages such as "object 7 'gate', field 'speed': ..."; the name is left out when
        // the object has none.
        Properties(file, name == "" ? $"object {id}, field" : $"object {id} '{name}', field", o, problems);
    }

    private void Properties(string file, string where, JsonElement node, List<string> problems)
    {
        if (!node.TryGetProperty("properties", out var props) || props.ValueKind != JsonValueKind.Array) return;
        foreach (var p in props.EnumerateArray())
        {
            if (p.ValueKind != JsonValueKind.Object) continue;
            var name = Text(p, "name");
            // A property without a type counts as a string, so a number stored under it is
            // reported.
            var type = p.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : "string";
            // Content files spell this key "propertytype", while the project spells it
            // "propertyType"; the lookup is case-sensitive, so the two must not be swapped.
            var pt = p.TryGetProperty("propertytype", out var ptv) && ptv.ValueKind == JsonValueKind.String ? ptv.GetString() : null;
            // A missing value becomes a default JsonElement of kind Undefined, which matches none
            // of the kinds Value accepts and so counts as a mismatch.
            var value = p.TryGetProperty("value", out var v) ? v : default;
            foreach (var problem in Value(name, type, pt, value))
                problems.Add($"{file}: {where} '{problem.Field}': {problem.Message}");
        }
    }

    /// <summary>
    /// Works in two stages: the JSON kind is tested against the type, then the content against the
    /// declared class or enum. The field argument grows into a dotted path on the way down, so a
    /// dot in it marks a member inside a class value. The iterator runs lazily and must be consumed
    /// while the JsonDocument is open, as the loop in Properties does.
    /// </summary>
    private IEnumerable<(string Field, string Message)> Value(string field, string type, string? propertyType, JsonElement v)
    {
        var kind = v.ValueKind;
        // Null means the kind fits. An int may be written as 3.0 but not 3.5, and an object id
        // must be a whole number from 0 up. A colour in another form is reported with the text to
        // use: "#FF8800" should be written "#ffff8800".
        string? wrong = type switch
        {
            "string" or "file" => kind == JsonValueKind.String ? null : $"Tiled saves {FieldValues.Describe(v)} in a {type} as a text",
            "int" => kind == JsonValueKind.Number && v.TryGetDouble(out var d) && Math.Floor(d) == d ? null : $"Tiled saves {FieldValues.Describe(v)} in an int as a whole number",
            "float" => kind == JsonValueKind.Number ? null : $"Tiled saves {FieldValues.Describe(v)} in a float as a number",
            "bool" => kind is JsonValueKind.True or JsonValueKind.False ? null : $"Tiled saves {FieldValues.Describe(v)} in a bool as true or false",
            "object" => kind == JsonValueKind.Number && v.TryGetInt32(out var id) && id >= 0 ? null
                : kind == JsonValueKind.String && field.Contains('.')
                    ? $"Tiled saves {FieldValues.Describe(v)} in an object member as 0; pick the object and write a part's names in '{field}{ObjectRef.PartSuffix}'"
                    : $"Tiled saves {FieldValues.Describe(v)} in an object member as 0",
            "color" => kind != JsonValueKind.String ? $"Tiled saves {FieldValues.Describe(v)} in a colour as \"\""
                : ColorForm(v.GetString()!) is { } canon && canon != v.GetString() ? $"Tiled saves the colour \"{v.GetString()}\" as \"{canon}\"; write it so" : null,
            "class" => kind == JsonValueKind.Object ? null
                : propertyType is TiledProjectWriter.Vec2Class or TiledProjectWriter.Vec3Class && kind == JsonValueKind.String
                    ? $"Tiled saves {FieldValues.Describe(v)} in a {propertyType} member as {{}}; write the members {(propertyType == TiledProjectWriter.Vec2Class ? "x and y" : "x, y and z")}"
                    : $"Tiled saves {FieldValues.Describe(v)} in a class as {{}}",
            _ => $"'{type}' is not a Tiled property type",
        };
        // Stopping at a wrong kind gives one message per value and lets the code below rely on the
        // kind; EnumerateObject would throw on anything but an object.
        if (wrong != null) { yield return (field, wrong); yield break; }
        if (propertyType == null) yield break;
        // A class value is checked member by member. For other types the name should be a declared
        // enum, and a text must match one of its values exactly, including case; a name declared
        // neither as enum nor as class is reported.
        if (type == "class")
        {
            if (!_classes.TryGetValue(propertyType, out var members))
            {
                yield return (field, $"the project declares no class '{propertyType}'; Tiled drops the class name when it saves (run gen-project, or fix the name)");
                yield break;
            }
            // Only the members present are visited; an absent one is no problem, since Tiled
            // leaves members at their default out of a value.
            foreach (var m in v.EnumerateObject())
            {
                if (!members.TryGetValue(m.Name, out var member))
                {
                    yield return ($"{field}.{m.Name}", $"class '{propertyType}' declares no member '{m.Name}' in the project");
                    continue;
                }
                // Values inside a class carry no type of their own, so the type comes from the
                // project. If 'Door' declares 'offset' as a vec2 and the file holds the text
                // "1,2", this call yields the field 'Door.offset' with the advice to write x and
                // y.
                foreach (var inner in Value($"{field}.{m.Name}", member.Type, member.PropertyType, m.Value)) yield return inner;
            }
        }
        else if (_enums.TryGetValue(propertyType, out var values) && kind == JsonValueKind.String && Array.IndexOf(values, v.GetString()) < 0)
            yield return (field, $"'{v.GetString()}' is not one of {string.Join(", ", values)} ({propertyType})");
        else if (!_enums.ContainsKey(propertyType) && !_classes.ContainsKey(propertyType))
            yield return (field, $"the project declares no type '{propertyType}'");
    }

    /// <summary>The "#aarrggbb" form Tiled writes a colour in, or null for a text that is no colour ("" stays "").</summary>
    private static string? ColorForm(string s)
    {
        if (s == "") return "";
        if (!s.StartsWith('#') || !s[1..].All(Uri.IsHexDigit)) return null;
        // Seven characters are "#rrggbb", which gets an opaque alpha in front; nine already
        // include alpha and are only lower-cased. Other lengths, such as "#fff", are not taken as
        // colours.
        return s.Length switch
        {
            7 => "#ff" + s[1..].ToLowerInvariant(),
            9 => s.ToLowerInvariant(),
            _ => null,
        };
    }

    /// <summary>
    /// Reads a value for use in messages and comparisons: a number comes back as written, so id 12
    /// gives "12". The element must be a JSON object, as TryGetProperty throws on other kinds;
    /// callers test ValueKind first.
    /// </summary>
    private static string Text(JsonElement o, string name) =>
        !o.TryGetProperty(name, out var v) ? "" : v.ValueKind == JsonValueKind.String ? v.GetString() ?? ""
        : v.ValueKind == JsonValueKind.Number ? v.GetRawText() : "";

    /// <summary>The files Tiled opens for the game: the scenes of the list, the prefabs, the templates and the tilesets of a content folder.</summary>
    public static IEnumerable<string> ContentFiles(string contentRoot, IEnumerable<string> sceneFiles)
    {
        // Scenes come first, in the caller's order. Duplicates are found by exact text, so a scene
        // path has to be relative to the content root with forward slashes to match the same file
        // found in a folder below.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var f in sceneFiles) if (seen.Add(f)) yield return f;
        foreach (var (folder, pattern) in new[] { ("prefabs", "*.tmj"), ("templates", "*.tj"), ("templates", "*.tsj"), ("tilesets", "*.tsj") })
        {
            var dir = Path.Combine(contentRoot, folder);
            if (!Directory.Exists(dir)) continue;
            // Directory.GetFiles promises no order, so sorting keeps the order of the reported
            // problems the same between runs and systems.
            foreach (var path in Directory.GetFiles(dir, pattern, SearchOption.AllDirectories).OrderBy(p => p, StringComparer.Ordinal))
            {
                var rel = Path.GetRelativePath(contentRoot, path).Replace('\\', '/');
                if (seen.Add(rel)) yield return rel;
            }
        }
    }

    /// <summary>Checks every file of <see cref="ContentFiles"/> against the content folder's project.</summary>
    public static List<string> CheckContent(string contentRoot, IEnumerable<string> sceneFiles)
    {
        var projectPath = Path.Combine(contentRoot, TiledProjectWriter.FileName);
        if (!File.Exists(projectPath)) return new List<string>(); // a folder without a project declares no types to hold the files to
        TiledTypeCheck check;
        // With an unreadable project its one message is the whole result, because without
        // declarations each class or enum used in the files would be reported as undeclared.
        try { check = FromProject(File.ReadAllText(projectPath)); }
        catch (FormatException ex) { return new List<string> { ex.Message }; }
        var problems = new List<string>();
        foreach (var rel in ContentFiles(contentRoot, sceneFiles))
        {
            var path = Path.Combine(contentRoot, rel);
            if (!File.Exists(path)) continue; // a missing scene is the scene check's to report
            // The relative path goes into the messages, so they read the same wherever the content
            // folder lies.
            problems.AddRange(check.CheckFile(rel, File.ReadAllText(path)));
        }
        return problems;
    }
}
