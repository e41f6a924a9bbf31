/*
 * Checks how AnimationLoader turns controller JSON into states, clips and transitions, and how it
 * reports faults. Parse is tested on text held in the code: one valid controller read back value
 * by value, then a table of broken ones, each paired with a fragment its error message must
 * contain. LoadFolder is tested on a temporary folder and on a missing one. Its errors list
 * decides how a bad file is handled: with a list the fault is collected and loading goes on,
 * without one it is thrown.
 */
using Engine.Animation;
using Engine.Scenes;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Assets;

public class AnimationLoaderTests
{
    /// <summary>
    /// Used both as Parse input and as a file on disk. The closed state leaves out "loop" and
    /// "endEvent" so that defaults are exercised, while opening sets both.
    /// </summary>
    private const string Good = """
    {
      "flags": ["isOpen", "isClose"],
      "defaultState": "closed",
      "states": {
        "closed": { "length": 1, "frames": ["a"] },
        "opening": { "length": 0.5, "loop": false, "frames": ["a", "b"], "endEvent": "opened" }
      },
      "transitions": [ { "from": "*", "to": "opening", "when": { "isOpen": true, "isClose": false } },
                       { "from": "opening", "to": "closed", "when": { "isClose": true } } ]
    }
    """;

    [Fact]
    public void A_controller_reads_into_states_clips_and_transitions()
    {
        // The set holds the known sprite names; it must contain a and b, or the frame check would
        // refuse the controller.
        var c = AnimationLoader.Parse("door", Good, new HashSet<string> { "a", "b" });
        Assert.Equal("door", c.Name);
        Assert.Equal("closed", c.DefaultState);
        Assert.Equal(new[] { "isOpen", "isClose" }, c.Flags);
        // The JSON for closed has no "loop" key, so this pins the default: a clip loops unless
        // told otherwise.
        Assert.True(c.States["closed"].Loop);
        var opening = c.States["opening"];
        Assert.False(opening.Loop);
        Assert.Equal(0.5f, opening.Length);
        Assert.Equal(new[] { "a", "b" }, opening.Frames);
        Assert.Equal("opened", opening.EndEvent);
        // A "from" of "*" is stored as null, meaning any state; a named state is kept as its name,
        // as the second transition shows.
        Assert.Null(c.Transitions[0].From);
        Assert.Equal(new[] { ("isOpen", true), ("isClose", false) }, c.Transitions[0].Conditions);
        Assert.Equal("opening", c.Transitions[1].From);
    }

    /// <summary>
    /// Some rows hold more than one fault, and the expected text fixes which must be reported.
    /// Empty "states" also leaves default state x undefined, yet the message must say "no states";
    /// the misspelt "lenght" also leaves the length missing, yet the unknown key must be named.
    /// </summary>
    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("[]", "top level must be an object")]
    [InlineData("""{ "defaultState": "x", "states": {} }""", "no states")]
    [InlineData("""{ "defaultState": "x", "states": { "y": { "length": 1 } } }""", "default state \"x\" is not defined")]
    [InlineData("""{ "defaultState": "y", "states": { "y": { "lenght": 1 } } }""", "unknown key \"lenght\"")]
    [InlineData("""{ "defaultState": "y", "states": { "y": { "length": 0 } } }""", "\"length\" must be a number of seconds above 0")]
    [InlineData("""{ "defaultState": "y", "states": { "y": { "length": "1" } } }""", "\"length\" must be a number")]
    [InlineData("""{ "defaultState": "y", "states": { "y": { "length": 1, "frames": ["nope"] } } }""", "frame \"nope\" is not a known sprite")]
    [InlineData("""{ "defaultState": "y", "states": { "y": { "length": 1, "endEvent": "p Die" } } }""", "\"endEvent\" must be a method name")]
    [InlineData("""{ "flags": ["f", "f"], "defaultState": "y", "states": { "y": { "length": 1 } } }""", "listed twice")]
    [InlineData("""{ "flags": ["f"], "defaultState": "y", "states": { "y": { "length": 1 } }, "transitions": [ { "from": "*", "to": "z", "when": { "f": true } } ] }""", "\"to\" must name a defined state")]
    [InlineData("""{ "flags": ["f"], "defaultState": "y", "states": { "y": { "length": 1 } }, "transitions": [ { "from": "q", "to": "y", "when": { "f": true } } ] }""", "from-state \"q\" is not defined")]
    [InlineData("""{ "flags": ["f"], "defaultState": "y", "states": { "y": { "length": 1 } }, "transitions": [ { "to": "y", "when": { "f": true } } ] }""", "\"from\" must name a state")]
    [InlineData("""{ "flags": ["f"], "defaultState": "y", "states": { "y": { "length": 1 } }, "transitions": [ { "from": "*", "to": "y", "when": { "g": true } } ] }""", "flag \"g\" is not in \"flags\"")]
    [InlineData("""{ "flags": ["f"], "defaultState": "y", "states": { "y": { "length": 1 } }, "transitions": [ { "from": "*", "to": "y", "when": { "f": 1 } } ] }""", "must be true or false")]
    [InlineData("""{ "flags": ["f"], "defaultState": "y", "states": { "y": { "length": 1 } }, "transitions": [ { "from": "*", "to": "y", "when": { } } ] }""", "needs at least one flag")]
    public void A_bad_controller_is_refused_with_the_file_and_the_fault(string json, string fault)
    {
        // Only a is a known sprite here, which is what makes the "nope" row fail.
        var e = Assert.Throws<AnimationLoadException>(() => AnimationLoader.Parse("bad", json, new HashSet<string> { "a" }));
        // Parse receives the bare name "bad"; the exception adds the .json extension so the
        // message points at a file.
        Assert.Equal("bad.json", e.File);
        Assert.Contains(fault, e.Message);
    }

    [Fact]
    public void A_folder_with_a_bad_file_loads_the_good_ones_and_reports_the_bad_one()
    {
        var dir = Directory.CreateTempSubdirectory("anim").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "door.json"), Good);
            // Valid JSON of the wrong shape: "states" is a number, so the fault lies in the
            // content and not in the syntax.
            File.WriteAllText(Path.Combine(dir, "broken.json"), "{ \"states\": 3 }");
            // Must be passed over because it is not a .json file; if it were parsed, the
            // single-error check below would see two.
            File.WriteAllText(Path.Combine(dir, "README.md"), "not a controller");
            var errors = new List<string>();
            // Passing null for the sprite names turns the frame check off, so door loads although
            // no sprites a and b are supplied.
            var lib = AnimationLoader.LoadFolder(dir, null, errors);
            Assert.NotNull(lib.Find("door"));
            Assert.Null(lib.Find("broken"));
            Assert.Single(errors);
            Assert.StartsWith("broken.json: ", errors[0]);
            // The same folder without an errors list: the broken file now throws instead of being
            // collected.
            Assert.Throws<AnimationLoadException>(() => AnimationLoader.LoadFolder(dir));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_missing_folder_is_an_error_not_a_crash()
    {
        var errors = new List<string>();
        // A missing folder gives an empty library and one error, so callers that pass a list need
        // no null check on the result.
        var lib = AnimationLoader.LoadFolder("/nonexistent/animations", null, errors);
        Assert.Empty(lib.All);
        Assert.Contains("does not exist", Assert.Single(errors));
    }
}
