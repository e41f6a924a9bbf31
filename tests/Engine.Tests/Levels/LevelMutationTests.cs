/*
 * Damages a level or its template at random and checks that loading ends either in a built scene
 * or in a SceneLoadException that lists errors. The test first builds the undamaged pair, then
 * runs a fixed number of cases, each passing one of the two texts through Mutate and both to
 * LevelKit.Build. One seeded Random drives the choice of text and the edits, so an added or
 * removed draw changes the cases after it.
 */
using System.Text;
using Engine.Scenes;
using Xunit;
using static Engine.Tests.Levels.LevelKit;

namespace Engine.Tests.Levels;

/// <summary>Random damage to a sound level and its template: the loader either builds it or names what is wrong, never anything else.</summary>
public class LevelMutationTests
{
    /// <summary>
    /// Each outcome must occur more than Cases / 20 = 200 times, so a smaller number here also
    /// lowers that bar.
    /// </summary>
    private const int Cases = 4000;
    /// <summary>
    /// The same seed repeats the same draws, so a reported case can be replayed by running the loop
    /// up to it. A case cannot be run alone, because the generator's state comes from the cases
    /// before it.
    /// </summary>
    private const int Seed = 20261223;

    /// <summary>
    /// Mixes a template, references, shapes, nested layers, screen controls and handlers, so that
    /// random edits reach many parts of the loader.
    /// </summary>
    private static readonly string Level = Map("""
        { "id": 1, "name": "ground", "type": "Finish", "x": 0, "y": 288, "width": 640, "height": 32, "rotation": 5,
          "properties": [ { "name": "SpriteRenderer", "type": "class", "propertytype": "SpriteRenderer", "value": { "sprite": "g", "drawMode": "Tiled", "color": "#ff00ff00" } } ] },
        { "id": 2, "template": "../../templates/crate.tj", "x": 64, "y": 64 },
        { "id": 3, "name": "probe", "ellipse": true, "x": 96, "y": 96, "width": 32, "height": 64,
          "properties": [
            { "name": "body", "type": "string", "value": "dynamic" }, { "name": "parent", "type": "object", "value": 1 },
            { "name": "LevelProbe", "type": "class", "propertytype": "LevelProbe", "value": {
                "count": 4, "offset": { "x": 1, "y": 2 }, "where": "1,2,3", "target": 2, "art": 1, "items": "1,2", "points": "2", "mode": "Run", "numbers": "1,2" } } ] },
        { "id": 4, "x": 10, "y": 10, "polygon": [ {"x":0,"y":0}, {"x":40,"y":5}, {"x":10,"y":30} ] },
        { "id": 5, "x": 10, "y": 10, "polyline": [ {"x":0,"y":0}, {"x":40,"y":5} ], "gid": 2 }
        """,
        mapProps: """{ "name": "cameraBounds", "type": "string", "value": "0,0,20,10" }""",
        moreLayers: """
        { "id": 5, "name": "group", "type": "group", "offsetx": 4, "layers": [ { "id": 6, "name": "ui panel", "type": "objectgroup", "objects": [
          { "id": 10, "name": "button", "x": 100, "y": 100, "width": 200, "height": 80, "properties": [
            { "name": "anchor", "type": "string", "value": "top-right" },
            { "name": "Button", "type": "class", "propertytype": "Button", "value": { "interactable": true } },
            { "name": "LevelProbe", "type": "class", "propertytype": "LevelProbe", "value": {} },
            { "name": "onClick", "type": "string", "value": "self.LevelProbe.Say('x'); #10.LevelProbe.Count(2); probe.LevelProbe.Ping()" },
            { "name": "onPointerDown", "type": "class", "propertytype": "handler", "value": { "target": 10, "component": "LevelProbe", "method": "Ping" } } ] },
          { "id": 11, "name": "label", "x": 0, "y": 0, "width": 50, "height": 20, "text": { "text": "hi", "pixelsize": 20 },
            "properties": [ { "name": "parent", "type": "object", "value": 10 } ] } ] } ] }
        """);

    /// <summary>
    /// Object 2 of Level names ../../templates/crate.tj. Two steps up from scenes/test is the
    /// content root, which gives templates/crate.tj, the key the test must use for this text.
    /// </summary>
    private const string Crate = """
        { "type": "template", "object": { "name": "crate", "type": "box", "width": 32, "height": 32,
          "properties": [ { "name": "body", "type": "string", "value": "dynamic" }, { "name": "trigger", "type": "bool", "value": false } ] } }
        """;

    /// <summary>
    /// Mutate also picks entries by index, so reordering this list changes what its edits can
    /// insert.
    /// </summary>
    private static readonly string[] Inserts =
    {
        "{", "}", "[", "]", ",", ":", "\"", "0", "-1", "1e308", "-1e39", "99999", "null", "true", "\"x\"", "{}", "[]", "\"class\"",
        "\"#\"", "\\u0000", "\"template\": \"../../x.tj\"", "\"parent\"", "3.5", "\"Tiled\"", "\"../../../../etc\"",
    };

    [Fact]
    public void Mutated_levels_either_load_or_raise_the_loaders_own_error()
    {
        Assert.NotNull(Build(Level, new() { ["templates/crate.tj"] = Crate })); // the unmutated level is sound
        var rng = new Random(Seed);
        int loaded = 0, refused = 0;
        for (int i = 0; i < Cases; i++)
        {
            // About one case in five damages the template. The other text stays whole, so a
            // failure needs to print only the damaged one.
            bool inTemplate = rng.Next(5) == 0;
            var level = inTemplate ? Level : Mutate(Level, rng);
            var crate = inTemplate ? Mutate(Crate, rng) : Crate;
            try
            {
                Build(level, new() { ["templates/crate.tj"] = crate });
                loaded++;
            }
            catch (SceneLoadException ex)
            {
                refused++;
                // The exception type alone is not enough: a message with this phrase fails the
                // test too. An assert that throws here is not caught by the catch below, so it
                // ends the test.
                Assert.False(ex.Message.Contains("the loader failed"), $"case {i}: {ex.Message}\n{(inTemplate ? crate : level)}");
                Assert.NotEmpty(ex.Errors);
            }
            catch (Exception ex)
            {
                Assert.Fail($"case {i}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}\n{(inTemplate ? crate : level)}");
            }
        }
        // the mutator must reach both outcomes, or it tests nothing
        Assert.True(loaded > Cases / 20 && refused > Cases / 20, $"loaded {loaded}, refused {refused}");
    }

    /// <summary>
    /// Applies one to three edits, each to the result of the one before. The result can equal the
    /// input, as when a swap draws the same position twice.
    /// </summary>
    internal static string Mutate(string text, Random rng)
    {
        var sb = new StringBuilder(text);
        int edits = 1 + rng.Next(3);
        // A removal can empty the text, and the indexers below would then be out of range.
        for (int e = 0; e < edits && sb.Length > 0; e++)
        {
            int at = rng.Next(sb.Length);
            switch (rng.Next(6))
            {
                // Removes 1 to 8 characters, clipped at the end: with 3 left, at most 3 go.
                case 0: sb.Remove(at, Math.Min(sb.Length - at, 1 + rng.Next(8))); break;
                case 1: sb.Insert(at, Inserts[rng.Next(Inserts.Length)]); break;
                case 2: // replace a number with a hostile one
                    int d = IndexOfDigit(sb, at);
                    if (d >= 0) { int end = d; while (end < sb.Length && (char.IsDigit(sb[end]) || sb[end] == '.')) end++; sb.Remove(d, end - d).Insert(d, Inserts[3 + rng.Next(4)]); }
                    break;
                case 3: // duplicate a slice elsewhere
                    int len = Math.Min(sb.Length - at, 1 + rng.Next(60));
                    var slice = sb.ToString(at, len);
                    sb.Insert(rng.Next(sb.Length), slice);
                    break;
                case 4: // change a word inside quotes
                    // The quote found may open or close a string, so the letter can also replace
                    // what follows the string, such as a colon.
                    int q = sb.ToString().IndexOf('"', at);
                    if (q >= 0 && q + 1 < sb.Length) sb[q + 1] = (char)('a' + rng.Next(26));
                    break;
                default: // swap two characters
                    int b = rng.Next(sb.Length);
                    (sb[at], sb[b]) = (sb[b], sb[at]);
                    break;
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Searches forward only, without wrapping, and gives -1 when no digit is left.
    /// </summary>
    private static int IndexOfDigit(StringBuilder sb, int from)
    {
        for (int i = from; i < sb.Length; i++) if (char.IsDigit(sb[i])) return i;
        return -1;
    }
}
