/*
 * Lays an instance's values over its template's and returns a new object, assigning nothing on
 * either input. Merge settles the plain fields and hands both property lists to MergeProperties,
 * which pairs entries by name. Where both values are JSON objects, MergeMembers has the recursive
 * Write stream their union and parses it back. No state is kept between calls, but the result can
 * share lists and property objects with its inputs.
 */
using System.Text.Json;

namespace Engine.Levels;

/// <summary>Merges a template's object under an instance: the instance's own fields and properties win, class properties merge member by member.</summary>
public static class TemplateMerger
{
    public static TiledObject Merge(TiledObject tpl, TiledObject inst)
    {
        string? cls = !string.IsNullOrEmpty(inst.ClassName) ? inst.ClassName : tpl.ClassName;
        // Only null counts as unset, so an instance's 0 or false still wins: X = 0 over a
        // template's 64 gives 0. The template's tileset and folder come along only with the
        // template's gid, since an instance's own gid is not numbered by them.
        return new TiledObject
        {
            Id = inst.Id,
            Name = !string.IsNullOrEmpty(inst.Name) ? inst.Name : tpl.Name,
            Type = cls,
            X = inst.X ?? tpl.X,
            Y = inst.Y ?? tpl.Y,
            Width = inst.Width ?? tpl.Width,
            Height = inst.Height ?? tpl.Height,
            Rotation = inst.Rotation ?? tpl.Rotation,
            Visible = inst.Visible ?? tpl.Visible,
            Point = inst.Point ?? tpl.Point,
            Ellipse = inst.Ellipse ?? tpl.Ellipse,
            Polygon = inst.Polygon ?? tpl.Polygon,
            Polyline = inst.Polyline ?? tpl.Polyline,
            Text = inst.Text ?? tpl.Text,
            Gid = inst.Gid ?? tpl.Gid,
            TemplateTileset = inst.Gid == null ? tpl.TemplateTileset : null,
            TemplateFolder = inst.Gid == null ? tpl.TemplateFolder : null,
            Properties = MergeProperties(tpl.Properties, inst.Properties),
        };
    }

    /// <summary>
    /// When one side is empty the other list itself is returned, not a copy, so changing the result
    /// would change that input.
    /// </summary>
    public static List<TiledProperty>? MergeProperties(List<TiledProperty>? under, List<TiledProperty>? over)
    {
        if (under == null || under.Count == 0) return over;
        if (over == null || over.Count == 0) return under;
        var result = new List<TiledProperty>(under.Select(p => new TiledProperty { Name = p.Name, Type = p.Type, PropertyType = p.PropertyType, Value = p.Value }));
        foreach (var p in over)
        {
            // An override keeps the template's position and new names go to the end. A name
            // repeated in the instance's list finds the entry already merged, so the later one
            // wins.
            int i = result.FindIndex(r => r.Name == p.Name);
            if (i < 0) { result.Add(p); continue; }
            var u = result[i];
            var merged = u.Value.ValueKind == JsonValueKind.Object && p.Value.ValueKind == JsonValueKind.Object
                ? MergeMembers(u.Value, p.Value) : p.Value;
            result[i] = new TiledProperty { Name = p.Name, Type = p.Type ?? u.Type, PropertyType = p.PropertyType ?? u.PropertyType, Value = merged };
        }
        return result;
    }

    /// <summary>Members of both class values, the second's winning (a reference with its ".part" member); nested class values merge too.</summary>
    public static JsonElement MergeMembers(JsonElement under, JsonElement over)
    {
        using var buffer = new MemoryStream();
        // The inner using flushes the writer; the buffer is complete only after it closes.
        using (var w = new Utf8JsonWriter(buffer))
        {
            Write(w, under, over);
        }
        using var doc = JsonDocument.Parse(buffer.ToArray());
        // The clone outlives the document, which is disposed on return.
        return doc.RootElement.Clone();
    }

    /// <summary>
    /// Writes the template's members that are not overridden, then the instance's: {a:1, b:2} under
    /// {b:3} gives {a:1, b:3}.
    /// </summary>
    private static void Write(Utf8JsonWriter w, JsonElement under, JsonElement over)
    {
        w.WriteStartObject();
        var overNames = new HashSet<string>();
        foreach (var m in over.EnumerateObject()) overNames.Add(m.Name);
        foreach (var m in under.EnumerateObject())
        {
            // a reference and its ".part" member override together: an instance that picks another object drops the template's part
            if (overNames.Contains(m.Name) || overNames.Contains(ObjectRef.Partner(m.Name))) continue;
            w.WritePropertyName(m.Name); m.Value.WriteTo(w);
        }
        foreach (var m in over.EnumerateObject())
        {
            w.WritePropertyName(m.Name);
            if (m.Value.ValueKind == JsonValueKind.Object && under.TryGetProperty(m.Name, out var u) && u.ValueKind == JsonValueKind.Object)
                Write(w, u, m.Value);
            else m.Value.WriteTo(w);
        }
        w.WriteEndObject();
    }
}
