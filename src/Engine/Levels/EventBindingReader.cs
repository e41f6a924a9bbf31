/*
 * Turns the JSON value of a control's event property into bindings that hold a live component and
 * a method name. Read accepts a string, cut at ';' and parsed by ParseOne, or a class value, taken
 * apart by ReadClass; both end in Bind, which finds the component on the target and chooses the
 * argument type the method accepts. Targets come from the lookup callbacks and Bind searches their
 * components, so the objects and components must exist before Read is called. Bad input yields an
 * error text instead of a binding.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Levels;

/// <summary>Reads a control's event handlers: "target.Component.method(arg)" strings (several joined by ';') or "handler" class values; checks the method exists with a matching argument.</summary>
public sealed class EventBindingReader
{
    /// <summary>The Tiled class of a handler written as members.</summary>
    public const string HandlerClass = "handler";

    private readonly ComponentRegistry _registry;
    private readonly Func<int, SceneObject?> _byId;
    /// <summary>
    /// When no object is returned, its problem text becomes the error; a null problem is replaced
    /// by a general "no object named" message.
    /// </summary>
    private readonly Func<string, (SceneObject? obj, string? problem)> _byName;
    private readonly SceneObject? _owner;

    /// <param name="owner">The object that placed the prefab the control belongs to (the target "owner"), or null in a level's own file.</param>
    public EventBindingReader(ComponentRegistry registry, Func<int, SceneObject?> byId, Func<string, (SceneObject?, string?)> byName, SceneObject? owner = null)
    {
        _registry = registry; _byId = byId; _byName = byName; _owner = owner;
    }

    /// <summary>The bindings a property value describes; the first problem found is returned in <paramref name="error"/>.</summary>
    public List<EventBinding> Read(JsonElement value, SceneObject self, out string error)
    {
        error = "";
        var list = new List<EventBinding>();
        if (value.ValueKind == JsonValueKind.String)
        {
            foreach (var part in (value.GetString() ?? "").Split(';'))
            {
                // Blank pieces are skipped, so a trailing ';' does no harm.
                if (part.Trim() == "") continue;
                var b = ParseOne(part.Trim(), self, out error);
                // Reading stops at the first bad handler, but the ones before it are still
                // returned, so a caller must look at the error and not at the list's length.
                if (b == null) return list;
                list.Add(b);
            }
            return list;
        }
        if (value.ValueKind == JsonValueKind.Object)
        {
            var b = ReadClass(value, self, out error);
            if (b != null) list.Add(b);
            return list;
        }
        error = $"expected \"target.Component.method(arg)\" or a {HandlerClass} class, got {FieldValues.Describe(value)}";
        return list;
    }

    /// <summary>
    /// Cuts "#12.Door.open(3)" into target "#12", component "Door", method "open" and argument text
    /// "3", then hands them to Bind.
    /// </summary>
    private EventBinding? ParseOne(string text, SceneObject self, out string error)
    {
        error = "";
        const string Form = "\"target.Component.method(arg)\" (target: #id, self, owner or an object name)";
        int open = text.IndexOf('(');
        // Only the text before '(' is split at dots, so an argument such as 1.5 stays whole.
        string head = open < 0 ? text : text[..open];
        string? argText = null;
        if (open >= 0)
        {
            if (!text.EndsWith(')')) { error = $"'{text}' has no closing ')'; expected {Form}"; return null; }
            argText = text[(open + 1)..^1].Trim();
        }
        var parts = head.Split('.');
        if (parts.Length < 3 || parts.Any(p => p.Trim() == "")) { error = $"'{text}' is not of the form {Form}"; return null; }
        // The middle parts are joined again so a component can be given by full name:
        // "self.Game.Door.open" yields component "Game.Door".
        string targetName = parts[0].Trim(), method = parts[^1].Trim(), component = string.Join('.', parts[1..^1]).Trim();
        SceneObject? target;
        // The words self and owner are tested before names, so an object that bears one of them as
        // its name can be reached here only by id.
        if (targetName == "self") target = self;
        else if (targetName == "owner")
        {
            if (_owner == null) { error = "'owner' is the object that placed the prefab, and this object is not part of a prefab"; return null; }
            target = _owner;
        }
        else if (targetName.StartsWith('#'))
        {
            // NumberStyles.None admits digits only, so "#-3" and "# 3" are refused.
            if (!int.TryParse(targetName[1..], NumberStyles.None, CultureInfo.InvariantCulture, out var id)) { error = $"'{targetName}' is not an object id"; return null; }
            target = _byId(id);
            if (target == null) { error = $"there is no object {id} in this file"; return null; }
        }
        else
        {
            var (o, problem) = _byName(targetName);
            if (o == null) { error = problem ?? $"there is no object named '{targetName}'"; return null; }
            target = o;
        }
        object? arg = null;
        bool quoted = false;
        // "open" and "open()" both leave the argument null, while open('') passes an empty string.
        if (!string.IsNullOrEmpty(argText))
        {
            // The length test keeps a single quote mark from counting as both the opening and the
            // closing one. Quotes keep digits as text: '12' is a string, 12 an int.
            if (argText.Length >= 2 && (argText[0] == '\'' && argText[^1] == '\'' || argText[0] == '"' && argText[^1] == '"'))
            {
                arg = argText[1..^1]; quoted = true;
            }
            else if (int.TryParse(argText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i)) arg = i;
            else arg = argText;
        }
        return Bind(target, component, method, arg, quoted, out error);
    }

    private EventBinding? ReadClass(JsonElement value, SceneObject self, out string error)
    {
        error = "";
        // A target that is left out, or given as id 0, means the object itself.
        SceneObject? target = self;
        string component = "", method = "", argText = "";
        // Members may come in any order, so binding waits until the loop has seen them all.
        foreach (var m in value.EnumerateObject())
        {
            switch (m.Name)
            {
                case "target":
                    if (!FieldValues.TryReadIds(m.Value, true, out var ids, out error)) return null;
                    // A successful read with single set to true yields exactly one id, so index 0
                    // exists.
                    if (ids![0] != 0)
                    {
                        target = _byId(ids[0]);
                        if (target == null) { error = $"there is no object {ids[0]} in this file"; return null; }
                    }
                    break;
                case "component" or "method" or "arg":
                    if (m.Value.ValueKind != JsonValueKind.String) { error = $"member '{m.Name}' must be a string, got {FieldValues.Describe(m.Value)}"; return null; }
                    var s = m.Value.GetString() ?? "";
                    if (m.Name == "component") component = s; else if (m.Name == "method") method = s; else argText = s;
                    break;
                default:
                    error = $"'{m.Name}' is not a member of {HandlerClass} (target, component, method, arg)"; return null;
            }
        }
        if (component == "" || method == "") { error = $"a {HandlerClass} needs a component and a method"; return null; }
        // Empty text means no argument in this form. Digits become an int, which Bind turns back
        // into text if the method takes only a string.
        object? arg = argText == "" ? null
            : int.TryParse(argText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i) ? i : argText;
        return Bind(target, component, method, arg, quoted: false, out error);
    }

    private EventBinding? Bind(SceneObject target, string componentName, string method, object? arg, bool quoted, out string error)
    {
        error = "";
        var info = _registry.Find(componentName, out var problem);
        if (info == null) { error = problem!; return null; }
        Component? comp = null;
        // The first component that is of the named class, or derives from it, is taken.
        foreach (var c in target.Components) if (info.Type.IsInstanceOfType(c)) { comp = c; break; }
        if (comp == null) { error = $"object {target.FileId} '{target.Name}' has no {info.Name}"; return null; }
        var t = comp.GetType();
        // All three lookups run up front because the error texts below also depend on which
        // variants of the method exist.
        MethodInfo? none = EventBinding.Resolve(t, method, null);
        MethodInfo? withString = EventBinding.Resolve(t, method, typeof(string));
        MethodInfo? withInt = EventBinding.Resolve(t, method, typeof(int));
        var binding = new EventBinding { target = comp, method = method };
        switch (arg)
        {
            // Order matters: a number prefers the int variant and falls back to the string one, so
            // set(5) stores intArg 5 if an int is accepted, else stringArg "5". Text is never
            // turned into a number.
            case null when none != null: return binding;
            case null:
                error = withString != null || withInt != null
                    ? $"{info.Name}.{method} takes an argument; write {method}(value)"
                    : $"{info.Name} has no method '{method}'";
                return null;
            case int n when !quoted && withInt != null: binding.intArg = n; return binding;
            case int n when withString != null: binding.stringArg = n.ToString(CultureInfo.InvariantCulture); return binding;
            case string s when withString != null: binding.stringArg = s; return binding;
            default:
                error = none != null || withString != null || withInt != null
                    ? $"{info.Name}.{method} does not take {(arg is int ? "a number" : "a text")} argument"
                    : $"{info.Name} has no method '{method}'";
                return null;
        }
    }
}
