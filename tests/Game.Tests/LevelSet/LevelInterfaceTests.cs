/*
 * Checks the shared interface from two sides, over the same list of levels and control names. The
 * first test reads each level's raw JSON and expects one object that places the interface template
 * and no object named like one of its controls. The second builds each level in a host and expects
 * each control once, with the characters, the controller and the pause popup wired to those very
 * objects.
 */
using System.Text.Json;
using Engine.Scenes;
using Engine.Testing;
using Xunit;

namespace Game.Tests.LevelSet;

/// <summary>Every shipped level takes its interface from the one shared prefab: placed by one object, the same controls under the same names everywhere.</summary>
public class LevelInterfaceTests
{
    /// <summary>
    /// Climbs five folders from the test binaries, for example from
    /// tests/Game.Tests/bin/Debug/&lt;framework&gt;, to reach the content folder beside tests.
    /// </summary>
    private static string Content => Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../content"));

    private static readonly string[] Controls = LevelRules.HoldButtons.Concat(LevelRules.Parts)
        .Concat(new[] { "ImaRed", "ImaBlue", "textBl", "textRe", "textWh", "pauseOptions", "counter" }).ToArray();

    /// <summary>
    /// Entries without a file name, or whose file does not exist, are skipped, so the scene list
    /// may name levels that are not built yet.
    /// </summary>
    private static IEnumerable<SceneEntry> Levels() => SceneList.Load(Path.Combine(Content, "scenes.json")).Entries
        .Where(e => e.Index is >= 1 and <= 51 && e.File != null && File.Exists(Path.Combine(Content, e.File)));

    /// <summary>
    /// Layers can nest, so this calls itself on an inner "layers" array and yields objects from any
    /// depth. The elements belong to the JsonDocument and must be used before it is disposed.
    /// </summary>
    private static IEnumerable<JsonElement> ObjectsOf(JsonElement layers)
    {
        foreach (var l in layers.EnumerateArray())
        {
            if (l.TryGetProperty("objects", out var objs)) foreach (var o in objs.EnumerateArray()) yield return o;
            if (l.TryGetProperty("layers", out var inner)) foreach (var o in ObjectsOf(inner)) yield return o;
        }
    }

    [Fact]
    public void Every_level_file_places_the_interface_by_one_object_and_holds_none_of_its_controls()
    {
        foreach (var level in Levels())
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Content, level.File!)));
            var objects = ObjectsOf(doc.RootElement.GetProperty("layers")).ToList();
            // The leading slash makes the whole file name match, so a template whose longer name
            // merely ends the same way is not counted.
            int placed = objects.Count(o => o.TryGetProperty("template", out var t) && t.GetString()!.EndsWith("/" + LevelRules.HudTemplate, StringComparison.Ordinal));
            Assert.True(placed == 1, $"{level.File}: places the interface {placed} times");
            var own = objects.Select(o => o.TryGetProperty("name", out var n) ? n.GetString() : null).Where(n => n != null && Controls.Contains(n)).ToList();
            Assert.True(own.Count == 0, $"{level.File} holds interface controls of its own: {string.Join(", ", own)}");
        }
    }

    [Fact]
    public void Every_built_level_has_each_control_once_wired_to_its_characters_and_an_options_button_on_pause()
    {
        foreach (var level in Levels())
        {
            // Game state held in statics outlives a host, so it is reset before the next level is
            // built.
            GameReplayTerms.ResetStatics();
            var host = ContentHost.Create(Content);
            host.Load(level.Index);
            var objects = host.Scene.Objects;
            foreach (var name in Controls)
                Assert.True(objects.Count(o => o.Name == name) == 1, $"level {level.Index}: {objects.Count(o => o.Name == name)} objects named '{name}'");
            // Single throws when the name is absent or appears twice, so a lookup also proves the
            // object unique.
            SceneObject Named(string n) => objects.Single(o => o.Name == n);
            var fire = objects.Single(o => o.Tag == "Player").Get<FireController>();
            var ice = objects.Single(o => o.Tag == "PlayerIce").Get<IceController>();
            var im = objects.Single(o => o.GetOrNull<InputManager>() != null).Get<InputManager>();
            // Both characters must hold the same button instances. Assert.Same compares
            // references, so another button that merely looks alike fails.
            foreach (var (btnA, btnD, btnW) in new[] { (fire.btnA, fire.btnD, fire.btnW), (ice.btnA, ice.btnD, ice.btnW) })
            {
                Assert.Same(Named("btnLeft").Get<touchButton>(), btnA);
                Assert.Same(Named("btnRight").Get<touchButton>(), btnD);
                Assert.Same(Named("btnJump").Get<touchButton>(), btnW);
            }
            Assert.Same(Named("popVic"), fire.popVic);
            Assert.Same(Named("popHS"), fire.Go);
            Assert.Same(Named("popHS"), ice.Go);
            Assert.Same(Named("btnSwap").Get<touchButton>(), im.btnSwap);
            Assert.Same(Named("popPause"), im.popPause);
            Assert.All(new object?[] { im.doorF, im.doorI, im.animF, im.animI, im.BodyF, im.HeadF, im.sangF, im.HeadI, im.sangI, im.audioWin, im.audioBG, im.audioClick }, Assert.NotNull);
            var options = Named("pauseOptions");
            Assert.Same(Named("popPause").Transform, options.Transform.Parent);
            Assert.NotNull(options.Get<OptionsButton>().audioClick);
        }
    }
}
