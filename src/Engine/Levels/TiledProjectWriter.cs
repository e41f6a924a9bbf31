/*
 * Turns a component registry into the JSON text of a Tiled project; saving it is left to the
 * caller. Generate gathers the enums the fields use, then writes the vector helpers, the handler
 * class, the enums and one class per component through a single writer and a running id.
 * WriteMember maps each field's .NET type to a Tiled member type and default. TiledTypeCheck reads
 * such a project back and holds content files to it, so a name or type changed here changes what
 * that check accepts.
 */
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Engine.Drawing;

namespace Engine.Levels;

/// <summary>Writes the .tiled-project that declares one Tiled class per component, with its scene-set fields and defaults, so designers pick fields by name.</summary>
public static class TiledProjectWriter
{
    /// <summary>
    /// TiledTypeCheck.CheckContent looks for the project under this name, directly in the content
    /// folder.
    /// </summary>
    public const string FileName = "game.tiled-project";
    public const string Vec2Class = "vec2", Vec3Class = "vec3";
    private const string ComponentColor = "#ff6a8caf", HelperColor = "#ffa0a0a4";

    /// <summary>The project file's text for the components of <paramref name="registry"/>.</summary>
    public static string Generate(ComponentRegistry registry)
    {
        // Ordinal order by name keeps the enum entries and their ids independent of the order
        // components are registered in, and an enum used by several fields gets one entry.
        var enums = new SortedDictionary<string, Type>(StringComparer.Ordinal);
        foreach (var c in registry.All)
            foreach (var f in c.Fields)
            {
                // An enum that occurs only as a collection's element is declared too, though
                // WriteMember gives the collection itself the type string.
                var t = FieldKinds.ElementType(f.FieldType) ?? f.FieldType;
                if (t.IsEnum) enums[EnumName(t)] = t;
            }

        using var buffer = new MemoryStream();
        // The writer must be disposed before the buffer is read below, because disposal flushes
        // the last of the JSON into the stream.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("automappingRulesFile", "");
            w.WriteStartArray("commands"); w.WriteEndArray();
            w.WriteString("extensionsPath", "extensions");
            w.WriteStartArray("folders"); w.WriteStringValue("."); w.WriteEndArray();
            w.WriteStartArray("propertyTypes");
            // Ids run through the whole array: the helpers take 1 and 2, the handler 3, so with
            // two enums (4 and 5) the first component gets 6. A new entry must draw on this
            // counter too, and it shifts the ids after it.
            int id = 1;
            WriteHelper(w, id++, Vec2Class, new[] { ("x", "float"), ("y", "float") });
            WriteHelper(w, id++, Vec3Class, new[] { ("x", "float"), ("y", "float"), ("z", "float") });
            WriteHandler(w, id++);
            foreach (var (name, t) in enums)
            {
                w.WriteStartObject();
                w.WriteNumber("id", id++);
                w.WriteString("name", name);
                w.WriteString("storageType", "string");
                w.WriteString("type", "enum");
                w.WriteStartArray("values");
                foreach (var v in Enum.GetNames(t)) w.WriteStringValue(v);
                w.WriteEndArray();
                w.WriteBoolean("valuesAsFlags", false);
                w.WriteEndObject();
            }
            foreach (var c in registry.All)
            {
                // Defaults are read by reflection from this instance; without one, WriteMember
                // gets null and uses its fallback for the field's type.
                var def = c.CreateDefault();
                w.WriteStartObject();
                w.WriteString("color", ComponentColor);
                w.WriteBoolean("drawFill", true);
                w.WriteNumber("id", id++);
                w.WriteStartArray("members");
                foreach (var f in c.Fields) WriteMember(w, f, def == null ? null : f.GetValue(def), registry);
                w.WriteEndArray();
                w.WriteString("name", c.TiledName(registry));
                w.WriteString("type", "class");
                w.WriteStartArray("useAs"); w.WriteStringValue("property"); w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        // Indented JSON takes the platform's line ending, so it is folded to \n to give the same
        // text on every system.
        return Encoding.UTF8.GetString(buffer.ToArray()).Replace("\r\n", "\n") + "\n";
    }

    /// <summary>
    /// Supplies both the name an enum is declared under and the propertyType of its members, which
    /// must agree. The namespace is dropped, so enum names have to be unique across the registry.
    /// </summary>
    private static string EnumName(Type t) => t.Name;

    /// <summary>
    /// Each member's default is 0, and NonZero relies on it: a vector default of (0, 1.5) is
    /// written with y alone, and x is taken from here.
    /// </summary>
    private static void WriteHelper(Utf8JsonWriter w, int id, string name, (string, string)[] members)
    {
        w.WriteStartObject();
        w.WriteString("color", HelperColor);
        w.WriteBoolean("drawFill", true);
        w.WriteNumber("id", id);
        w.WriteStartArray("members");
        foreach (var (n, t) in members)
        {
            w.WriteStartObject(); w.WriteString("name", n); w.WriteString("type", t); w.WriteNumber("value", 0); w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteString("name", name);
        w.WriteString("type", "class");
        w.WriteStartArray("useAs"); w.WriteStringValue("property"); w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// WriteHelper cannot serve here, as it gives each member the number 0, while this class mixes
    /// texts with an object reference, where 0 means no object.
    /// </summary>
    private static void WriteHandler(Utf8JsonWriter w, int id)
    {
        w.WriteStartObject();
        w.WriteString("color", HelperColor);
        w.WriteBoolean("drawFill", true);
        w.WriteNumber("id", id);
        w.WriteStartArray("members");
        w.WriteStartObject(); w.WriteString("name", "arg"); w.WriteString("type", "string"); w.WriteString("value", ""); w.WriteEndObject();
        w.WriteStartObject(); w.WriteString("name", "component"); w.WriteString("type", "string"); w.WriteString("value", ""); w.WriteEndObject();
        w.WriteStartObject(); w.WriteString("name", "method"); w.WriteString("type", "string"); w.WriteString("value", ""); w.WriteEndObject();
        w.WriteStartObject(); w.WriteString("name", "target"); w.WriteString("type", "object"); w.WriteNumber("value", 0); w.WriteEndObject();
        w.WriteEndArray();
        w.WriteString("name", EventBindingReader.HandlerClass);
        w.WriteString("type", "class");
        w.WriteStartArray("useAs"); w.WriteStringValue("property"); w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes one member for a field, or two for a reference. The field's declared type picks the
    /// branch, since a null default still needs a type. A newly supported field type needs a branch
    /// of its own, because TiledTypeCheck.FromProject requires a type on each member.
    /// </summary>
    private static void WriteMember(Utf8JsonWriter w, FieldInfo f, object? value, ComponentRegistry registry)
    {
        var t = f.FieldType;
        w.WriteStartObject();
        w.WriteString("name", f.Name);
        if (FieldKinds.IsReference(t))
        {
            w.WriteString("type", "object"); w.WriteNumber("value", 0);
            // beside it, the names of a part below the picked object (a part of a placed prefab): Tiled keeps a string, never a path in an object member
            w.WriteEndObject();
            // This second object stays open here: the WriteEndObject shared by all branches at the
            // end of the method closes it.
            w.WriteStartObject();
            w.WriteString("name", f.Name + ObjectRef.PartSuffix);
            w.WriteString("type", "string"); w.WriteString("value", "");
        }
        else if (FieldKinds.ElementType(t) is { } elem)
        {
            w.WriteString("type", "string");
            if (FieldKinds.IsReference(elem) || value is not System.Collections.IEnumerable items) w.WriteString("value", "");
            else w.WriteString("value", string.Join(",", items.Cast<object?>().Select(Invariant)));
        }
        else if (t == typeof(int) || t == typeof(long)) { w.WriteString("type", "int"); w.WriteNumber("value", Convert.ToInt64(value ?? 0)); }
        else if (t == typeof(float)) { w.WriteString("type", "float"); w.WriteNumberValueSafe("value", (float)(value ?? 0f)); }
        else if (t == typeof(double)) { w.WriteString("type", "float"); w.WriteNumberValueSafe("value", (float)(double)(value ?? 0.0)); }
        else if (t == typeof(bool)) { w.WriteString("type", "bool"); w.WriteBoolean("value", (bool)(value ?? false)); }
        else if (t == typeof(string)) { w.WriteString("type", "string"); w.WriteString("value", (string?)value ?? ""); }
        else if (t.IsEnum)
        {
            w.WriteString("propertyType", EnumName(t));
            w.WriteString("type", "string");
            // Without a default the first name stands in; Enum.GetNames sorts by unsigned value,
            // not by place in the source.
            w.WriteString("value", value?.ToString() ?? Enum.GetNames(t).FirstOrDefault() ?? "");
        }
        else if (t == typeof(Vector2))
        {
            var v = (Vector2)(value ?? Vector2.Zero);
            w.WriteString("propertyType", Vec2Class); w.WriteString("type", "class");
            w.WriteStartObject("value"); NonZero(w, "x", v.X); NonZero(w, "y", v.Y); w.WriteEndObject();
        }
        else if (t == typeof(Vector3))
        {
            var v = (Vector3)(value ?? Vector3.Zero);
            w.WriteString("propertyType", Vec3Class); w.WriteString("type", "class");
            w.WriteStartObject("value"); NonZero(w, "x", v.X); NonZero(w, "y", v.Y); NonZero(w, "z", v.Z); w.WriteEndObject();
        }
        else if (t == typeof(Color4)) { w.WriteString("type", "color"); w.WriteString("value", ColorText((Color4)(value ?? Color4.White))); }
        w.WriteEndObject();
    }

    // Tiled leaves members at the class default out of a value; a vec2 default of 0 is written only where it differs
    private static void NonZero(Utf8JsonWriter w, string name, float v) { if (v != 0) w.WriteNumberValueSafe(name, v); }

    private static void WriteNumberValueSafe(this Utf8JsonWriter w, string name, float v)
    {
        // Utf8JsonWriter throws on NaN and infinities, which JSON cannot express, so one such
        // default would otherwise stop the whole project from being written.
        if (float.IsFinite(v)) w.WriteNumber(name, v); else w.WriteNumber(name, 0);
    }

    /// <summary>
    /// A culture with a decimal comma would turn 1.5 into "1,5", which in the comma-joined list of
    /// a collection's default would look like two elements.
    /// </summary>
    private static string Invariant(object? o) => o is IFormattable f ? f.ToString(null, System.Globalization.CultureInfo.InvariantCulture) : o?.ToString() ?? "";

    /// <summary>A colour in Tiled's "#aarrggbb" form.</summary>
    public static string ColorText(Color4 c)
    {
        // Clamping keeps each channel within two hex digits: 1.5 gives 255 (ff), and 0.5 gives
        // 127.5, rounded to 128 (80).
        static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return $"#{B(c.A):x2}{B(c.R):x2}{B(c.G):x2}{B(c.B):x2}";
    }
}
