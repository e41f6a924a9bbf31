using System.Text.Json;

namespace Engine.Levels;

/// <summary>The plain (not component) properties of one level object: body, trigger, collider, parent, layer, anchor, events.</summary>
public sealed class ObjectSettings
{
    /// <summary>Object property names the loader understands outside components; a name starting with "_" is a designer's note.</summary>
    public static readonly string[] Known =
    {
        "body", "trigger", "collider", "gravityScale", "mass", "friction", "density", "fixedRotation",
        "parent", "prefab", "layer", "z", "scaleX", "scaleY", "survivesSceneLoad", "anchor", "onClick", "onPointerDown", "onPointerUp",
    };

    public static readonly string[] BodyKinds = { "static", "kinematic", "dynamic" };
    public static readonly string[] ColliderKinds = { "none", "box", "circle", "capsule", "polygon", "edge" };

    public string? Body;
    public bool? Trigger;
    public string? Collider;
    public float? GravityScale, Mass, Friction, Density, Z;
    /// <summary>Starting local scale factors (snow that widens from narrow, for one).</summary>
    public float? ScaleX, ScaleY;
    public bool? FixedRotation, SurvivesSceneLoad;
    public int ParentId;
    public int? Layer;
    public string? Anchor;
    /// <summary>The prefab map whose objects become this object's parts.</summary>
    public string? Prefab;
    /// <summary>Event property values by event name ("onClick", ...), in the order of their property names.</summary>
    public readonly List<(string Event, string Property, JsonElement Value, string? PropertyType)> Events = new();
    /// <summary>Component properties in the order of their names.</summary>
    public readonly List<TiledProperty> Components = new();

    /// <summary>The event a property name binds, if it is one: "onClick", "onClick2" and so on.</summary>
    public static string? EventOf(string name)
    {
        foreach (var e in new[] { "onClick", "onPointerDown", "onPointerUp" })
            if (name == e || name.StartsWith(e, StringComparison.Ordinal) && name[e.Length..].All(char.IsAsciiDigit)) return e;
        return null;
    }

    /// <summary>Sorts an object's properties into settings and components; problems go to <paramref name="report"/> as (property, message).</summary>
    public static ObjectSettings Read(IReadOnlyList<TiledProperty>? props, Action<string, string> report)
    {
        var s = new ObjectSettings();
        if (props == null) return s;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in props)
        {
            var name = p.Name ?? "";
            if (name == "") { report("(unnamed)", "a property has no name"); continue; }
            if (!seen.Add(name)) { report(name, "the property is set twice"); continue; }
            if (name.StartsWith('_')) continue;
            var v = p.Value;
            if (EventOf(name) is { } ev) { s.Events.Add((ev, name, v, p.PropertyType)); continue; }
            if (p.Type == "class" || !string.IsNullOrEmpty(p.PropertyType) && v.ValueKind == JsonValueKind.Object)
            {
                s.Components.Add(p); continue;
            }
            switch (name)
            {
                case "body": s.Body = Choice(name, v, BodyKinds, report); break;
                case "collider": s.Collider = Choice(name, v, ColliderKinds, report); break;
                case "anchor": s.Anchor = Choice(name, v, UiLayout.AnchorNames, report); break;
                case "trigger": s.Trigger = Bool(name, v, report); break;
                case "fixedRotation": s.FixedRotation = Bool(name, v, report); break;
                case "survivesSceneLoad": s.SurvivesSceneLoad = Bool(name, v, report); break;
                case "gravityScale": s.GravityScale = Float(name, v, report); break;
                case "mass": s.Mass = Float(name, v, report); break;
                case "friction": s.Friction = Float(name, v, report); break;
                case "density": s.Density = Float(name, v, report); break;
                case "z": s.Z = Float(name, v, report); break;
                case "scaleX": s.ScaleX = Float(name, v, report); break;
                case "scaleY": s.ScaleY = Float(name, v, report); break;
                case "layer":
                    if (FieldValues.TryRead(v, typeof(int), null, out var l, out _, out var le) && (int)l! is >= 0 and < 32) s.Layer = (int)l;
                    else report(name, le != "" ? le : "a layer is a number from 0 to 31");
                    break;
                case "prefab":
                    if (v.ValueKind == JsonValueKind.String && (v.GetString() ?? "").Trim() != "") s.Prefab = v.GetString()!.Trim();
                    else report(name, $"expected the path of a prefab map (\"../prefabs/fire.tmj\"), got {FieldValues.Describe(v)}");
                    break;
                case "parent":
                    if (FieldValues.TryReadIds(v, true, out var ids, out var pe)) s.ParentId = ids![0];
                    else report(name, pe);
                    break;
                default:
                    report(name, $"unknown property (object properties are {string.Join(", ", Known)}; components are class properties)");
                    break;
            }
        }
        // Tiled writes properties sorted by name; sorting here too makes a hand-written file add its components in the order Tiled would
        s.Components.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        s.Events.Sort((a, b) => string.CompareOrdinal(a.Property, b.Property));
        return s;
    }

    private static string? Choice(string name, JsonElement v, string[] allowed, Action<string, string> report)
    {
        if (v.ValueKind == JsonValueKind.String && allowed.Contains(v.GetString())) return v.GetString();
        report(name, $"expected one of {string.Join(", ", allowed)}, got {FieldValues.Describe(v)}");
        return null;
    }

    private static bool? Bool(string name, JsonElement v, Action<string, string> report)
    {
        if (FieldValues.TryRead(v, typeof(bool), null, out var b, out _, out var e)) return (bool)b!;
        report(name, e); return null;
    }

    private static float? Float(string name, JsonElement v, Action<string, string> report)
    {
        if (FieldValues.TryRead(v, typeof(float), null, out var f, out _, out var e)) return (float)f!;
        report(name, e); return null;
    }
}
