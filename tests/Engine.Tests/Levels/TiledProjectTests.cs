/*
 * Guards the Tiled project text that TiledProjectWriter generates from a component registry. One
 * test compares the project file in the content folder with freshly generated text for the default
 * registry. The other parses the text generated for LevelKit's registry and looks up LevelProbe's
 * members by name to check type, default and property type. Neither test writes a file.
 */
using System.Text.Json;
using Engine.Levels;
using Engine.Services;
using Xunit;

namespace Engine.Tests.Levels;

public class TiledProjectTests
{
    [Fact]
    public void The_committed_tiled_project_matches_the_component_classes()
    {
        var content = ContentPaths.FindContent();
        Assert.NotNull(content);
        var path = Path.Combine(content!, TiledProjectWriter.FileName);
        var expected = TiledProjectWriter.Generate(ComponentRegistry.Default);
        // A missing file reads as empty text, so the test fails with the regeneration command
        // below instead of a file exception. CRLF is folded to LF on the file's side alone, so the
        // generated text has to use LF.
        var actual = File.Exists(path) ? File.ReadAllText(path).Replace("\r\n", "\n") : "";
        Assert.True(expected == actual,
            $"{path} is out of date with the component classes: run `dotnet run --project tools/GameCli -- gen-project content` and commit it");
    }

    [Fact]
    public void Each_component_class_lists_its_scene_set_fields_with_tiled_types_and_defaults()
    {
        var text = TiledProjectWriter.Generate(LevelKit.Registry);
        using var doc = JsonDocument.Parse(text);
        var types = doc.RootElement.GetProperty("propertyTypes").EnumerateArray().ToDictionary(t => t.GetProperty("name").GetString()!);
        // GetRawText keeps the JSON quotes, which tells the number 3 from a text such as "none".
        // The third part is null when a member has no propertyType.
        var members = types["LevelProbe"].GetProperty("members").EnumerateArray()
            .ToDictionary(m => m.GetProperty("name").GetString()!, m => (m.GetProperty("type").GetString(), m.GetProperty("value").GetRawText(),
                m.TryGetProperty("propertyType", out var pt) ? pt.GetString() : null));
        Assert.Equal(("int", "3", null), members["count"]);
        Assert.Equal(("float", "1.5", null), members["speed"]);
        Assert.Equal(("string", "\"none\"", null), members["label"]);
        Assert.Equal(("class", """{"x":1,"y":2}""", "vec2"), (members["offset"].Item1, members["offset"].Item2.Replace(" ", "").Replace("\n", ""), members["offset"].Item3));
        Assert.Equal(("color", "\"#ffffffff\"", null), members["tint"]);
        Assert.Equal(("string", "\"Idle\"", "ProbeMode"), members["mode"]);
        Assert.Equal(("object", "0", null), members["target"]);
        Assert.Equal(("string", "\"\"", null), members["items"]);
        Assert.False(members.ContainsKey("shared")); // class-level values are not scene-set
        Assert.False(members.ContainsKey("Calls"));
        Assert.Equal("enum", types["ProbeMode"].GetProperty("type").GetString());
        Assert.True(types.ContainsKey("handler"));
    }
}
