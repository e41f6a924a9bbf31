/*
 * Turns controller JSON into checked AnimatorController objects, so that a controller handed back
 * refers only to flags and states it defines. LoadFolder finds the files and passes their text to
 * Parse, which reads flags, then states, then the default state, then transitions, since the later
 * parts are checked against the earlier ones. Each rule broken raises an AnimationLoadException at
 * once, so one file reports one problem at a time; LoadFolder then either lets it out or collects
 * its message. Nothing is kept between calls, as the static key sets are only read.
 * SpriteNamesFromIndex builds a name set that can serve as the sprite check.
 */
using System.Text.Json;

namespace Engine.Animation;

/// <summary>Reads the animation controllers of content/animations (one JSON file per controller, named after the file) into an <see cref="AnimationLibrary"/>.</summary>
/// <remarks>The format is described in content/animations/README.md. Unknown keys are refused so a misspelt "lenght" is found at load, not in play.</remarks>
public static class AnimationLoader
{
    /// <summary>The "from" value of a transition that may leave any state.</summary>
    public const string AnyState = "*";

    /// <summary>
    /// A key must be listed here as well as read below, or CheckKeys refuses the file. Matching is
    /// by exact case, so "Loop" is unknown. "comment" is accepted at all three levels but never
    /// read, which leaves room for notes in the data.
    /// </summary>
    private static readonly HashSet<string> RootKeys = new(StringComparer.Ordinal) { "flags", "defaultState", "states", "transitions", "comment" };
    private static readonly HashSet<string> StateKeys = new(StringComparer.Ordinal) { "length", "loop", "frames", "endEvent", "comment" };
    private static readonly HashSet<string> TransitionKeys = new(StringComparer.Ordinal) { "from", "to", "when", "comment" };

    /// <summary>Loads every *.json in the folder, in name order. With an error list, a bad file is reported there and skipped; without one, the first bad file throws.</summary>
    public static AnimationLibrary LoadFolder(string folder, IReadOnlySet<string>? sprites = null, List<string>? errors = null)
    {
        var lib = new AnimationLibrary();
        if (!Directory.Exists(folder))
        {
            // Built before the choice between throwing and collecting, so both ways give the same
            // message. A collecting caller gets an empty library back.
            var e = new AnimationLoadException(folder, "the animation folder does not exist");
            if (errors == null) throw e;
            errors.Add(e.Message);
            return lib;
        }
        // GetFiles promises no order; the ordinal sort makes the first failure and the order of
        // collected messages the same on every machine.
        foreach (var path in Directory.GetFiles(folder, "*.json").OrderBy(p => p, StringComparer.Ordinal))
        {
            try
            {
                // For "hero.json" the controller is named "hero" while messages say "hero.json".
                // Parse finishes before Add runs, so a refused file adds nothing to the library.
                lib.Add(Parse(Path.GetFileNameWithoutExtension(path), File.ReadAllText(path), sprites, Path.GetFileName(path)));
            }
            catch (AnimationLoadException e) when (errors != null) { errors.Add(e.Message); }
            catch (IOException e)
            {
                // Wrapped so that a read failure reaches the caller as the same exception type,
                // with the file name in front, as a parse failure does.
                var le = new AnimationLoadException(Path.GetFileName(path), "cannot be read: " + e.Message);
                if (errors == null) throw le;
                errors.Add(le.Message);
            }
        }
        return lib;
    }

    /// <summary>Parses one controller. With a sprite set, every frame must name a sprite in it.</summary>
    public static AnimatorController Parse(string name, string json, IReadOnlySet<string>? sprites = null, string? file = null)
    {
        file ??= name + ".json";
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new AnimationLoadException(file, "is not valid JSON (" + e.Message + ")"); }
        // The elements read below point into the document and die with it, so everything kept in
        // the controller is copied out as strings, numbers and booleans inside this block.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new AnimationLoadException(file, "the top level must be an object");
            // Runs before any optional key is looked up; otherwise a misspelt one would pass as
            // simply absent.
            CheckKeys(file, "the controller", root, RootKeys);
            var c = new AnimatorController { Name = name };

            // Optional, but a controller without flags can have no transitions: each needs at
            // least one condition, and each condition a flag listed here.
            if (root.TryGetProperty("flags", out var flags))
            {
                if (flags.ValueKind != JsonValueKind.Array) throw new AnimationLoadException(file, "\"flags\" must be a list of names");
                foreach (var f in flags.EnumerateArray())
                {
                    if (f.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(f.GetString())) throw new AnimationLoadException(file, "every flag must be a non-empty name");
                    var fn = f.GetString()!;
                    if (c.Flags.Contains(fn)) throw new AnimationLoadException(file, $"flag \"{fn}\" is listed twice");
                    c.Flags.Add(fn);
                }
            }

            if (!root.TryGetProperty("states", out var states) || states.ValueKind != JsonValueKind.Object)
                throw new AnimationLoadException(file, "\"states\" must be an object of named states");
            foreach (var st in states.EnumerateObject())
            {
                // The any-state mark is reserved, or a transition's "from" could mean either that
                // state or all of them.
                if (st.Name == AnyState || st.Name == "") throw new AnimationLoadException(file, $"\"{st.Name}\" cannot name a state");
                // JsonDocument keeps repeated keys and enumerates each of them, so without this
                // test the later definition would silently replace the earlier.
                if (c.States.ContainsKey(st.Name)) throw new AnimationLoadException(file, $"state \"{st.Name}\" is defined twice");
                c.States[st.Name] = ParseClip(file, st.Name, st.Value, sprites);
            }
            if (c.States.Count == 0) throw new AnimationLoadException(file, "there are no states");

            if (!root.TryGetProperty("defaultState", out var def) || def.ValueKind != JsonValueKind.String)
                throw new AnimationLoadException(file, "\"defaultState\" must name a state");
            c.DefaultState = def.GetString()!;
            if (!c.States.ContainsKey(c.DefaultState)) throw new AnimationLoadException(file, $"default state \"{c.DefaultState}\" is not defined");

            if (root.TryGetProperty("transitions", out var trs))
            {
                if (trs.ValueKind != JsonValueKind.Array) throw new AnimationLoadException(file, "\"transitions\" must be a list");
                int i = 0;
                // The index counts from 0, so "transition 0" in a message is the first in the
                // list. List order is kept.
                foreach (var t in trs.EnumerateArray()) c.Transitions.Add(ParseTransition(file, i++, t, c));
            }
            return c;
        }
    }

    private static AnimationClip ParseClip(string file, string state, JsonElement e, IReadOnlySet<string>? sprites)
    {
        string where = $"state \"{state}\"";
        if (e.ValueKind != JsonValueKind.Object) throw new AnimationLoadException(file, where + " must be an object");
        CheckKeys(file, where, e, StateKeys);
        var clip = new AnimationClip { Name = state };
        // The kind is tested first because TryGetSingle throws on anything but a number. The value
        // can still be out of range as a float: 1e50 becomes infinity and 1e-60 becomes 0, and
        // both are refused.
        if (!e.TryGetProperty("length", out var len) || len.ValueKind != JsonValueKind.Number || !len.TryGetSingle(out var l) || !(l > 0) || float.IsInfinity(l))
            throw new AnimationLoadException(file, where + ": \"length\" must be a number of seconds above 0");
        clip.Length = l;
        if (e.TryGetProperty("loop", out var loop))
        {
            if (loop.ValueKind != JsonValueKind.True && loop.ValueKind != JsonValueKind.False) throw new AnimationLoadException(file, where + ": \"loop\" must be true or false");
            clip.Loop = loop.GetBoolean();
        }
        if (e.TryGetProperty("frames", out var frames))
        {
            if (frames.ValueKind != JsonValueKind.Array) throw new AnimationLoadException(file, where + ": \"frames\" must be a list of sprite names");
            foreach (var f in frames.EnumerateArray())
            {
                if (f.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(f.GetString())) throw new AnimationLoadException(file, where + ": every frame must be a sprite name");
                var s = f.GetString()!;
                // A null set skips this check, whereas an empty set refuses every frame.
                if (sprites != null && !sprites.Contains(s)) throw new AnimationLoadException(file, where + $": frame \"{s}\" is not a known sprite");
                clip.Frames.Add(s);
            }
        }
        // An explicit null counts as no event, the same as leaving the key out.
        if (e.TryGetProperty("endEvent", out var ev) && ev.ValueKind != JsonValueKind.Null)
        {
            // Only the spelling is checked here, not whether such a method exists.
            if (ev.ValueKind != JsonValueKind.String || !IsIdentifier(ev.GetString()!)) throw new AnimationLoadException(file, where + ": \"endEvent\" must be a method name");
            clip.EndEvent = ev.GetString();
        }
        return clip;
    }

    private static AnimatorTransition ParseTransition(string file, int index, JsonElement e, AnimatorController c)
    {
        string where = $"transition {index}";
        if (e.ValueKind != JsonValueKind.Object) throw new AnimationLoadException(file, where + " must be an object");
        CheckKeys(file, where, e, TransitionKeys);
        var t = new AnimatorTransition();
        if (!e.TryGetProperty("from", out var from) || from.ValueKind != JsonValueKind.String)
            throw new AnimationLoadException(file, where + $": \"from\" must name a state or be \"{AnyState}\"");
        var fromName = from.GetString()!;
        // For "*" From keeps its initial value, which is what marks a transition out of any state.
        if (fromName != AnyState)
        {
            if (!c.States.ContainsKey(fromName)) throw new AnimationLoadException(file, where + $": from-state \"{fromName}\" is not defined");
            t.From = fromName;
        }
        // "*" fails here without a test of its own, since no state can bear that name.
        if (!e.TryGetProperty("to", out var to) || to.ValueKind != JsonValueKind.String || !c.States.ContainsKey(to.GetString()!))
            throw new AnimationLoadException(file, where + ": \"to\" must name a defined state");
        t.To = to.GetString()!;
        if (!e.TryGetProperty("when", out var when) || when.ValueKind != JsonValueKind.Object)
            throw new AnimationLoadException(file, where + ": \"when\" must be an object of flag: true/false");
        foreach (var cond in when.EnumerateObject())
        {
            if (!c.Flags.Contains(cond.Name)) throw new AnimationLoadException(file, where + $": flag \"{cond.Name}\" is not in \"flags\"");
            if (cond.Value.ValueKind != JsonValueKind.True && cond.Value.ValueKind != JsonValueKind.False)
                throw new AnimationLoadException(file, where + $": flag \"{cond.Name}\" must be true or false");
            // {"moving": true} becomes the pair ("moving", true).
            t.Conditions.Add((cond.Name, cond.Value.GetBoolean()));
        }
        // a condition-free transition would fire every frame and pin the animator in one state
        if (t.Conditions.Count == 0) throw new AnimationLoadException(file, where + ": \"when\" needs at least one flag");
        return t;
    }

    /// <summary>
    /// The element must already be known to be an object, as EnumerateObject throws on other kinds;
    /// callers test that first.
    /// </summary>
    private static void CheckKeys(string file, string where, JsonElement e, HashSet<string> allowed)
    {
        foreach (var p in e.EnumerateObject())
            if (!allowed.Contains(p.Name)) throw new AnimationLoadException(file, $"{where} has an unknown key \"{p.Name}\"");
    }

    /// <summary>
    /// Accepts "_end2"; refuses "2nd" at its first character, "on-end" at the hyphen, and the empty
    /// string. Letters of any alphabet count.
    /// </summary>
    private static bool IsIdentifier(string s)
    {
        if (s.Length == 0 || !(char.IsLetter(s[0]) || s[0] == '_')) return false;
        foreach (var ch in s) if (!(char.IsLetterOrDigit(ch) || ch == '_')) return false;
        return true;
    }

    /// <summary>The sprite names listed in content/sprites/index.json.</summary>
    public static HashSet<string> SpriteNamesFromIndex(string indexJson)
    {
        // Parsed with the strict defaults, unlike controllers: a comment or trailing comma throws
        // a JsonException, which is not wrapped.
        using var doc = JsonDocument.Parse(indexJson);
        var set = new HashSet<string>(StringComparer.Ordinal);
        // Only the keys under "sprites" are taken and their values ignored. Without such an object
        // the set is empty, not null.
        if (doc.RootElement.TryGetProperty("sprites", out var s) && s.ValueKind == JsonValueKind.Object)
            foreach (var p in s.EnumerateObject()) set.Add(p.Name);
        return set;
    }
}
