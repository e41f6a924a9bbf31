/*
 * Loads two map files into separate scenes through one loader and compares a text description of
 * their objects, so a difference in id, placement, parent, components or sprite shows up as
 * differing strings.
 */
using Engine.Drawing;
using Engine.Levels;
using Engine.Services;
using Xunit;

namespace Engine.Tests.Levels;

public class TiledRoundTripTests
{
    /// <summary>tiled-export.tmj is sample.tmj as Tiled 1.8.2 itself writes it (templates detached, class names dropped without the project).</summary>
    [Fact]
    public void A_map_written_by_Tiled_builds_the_same_scene_as_the_hand_written_one()
    {
        var content = ContentPaths.FindContent()!;
        var loader = LevelLoader.ForFolder(content);
        var a = LevelKit.NewScene(); loader.Load(a, "scenes/test/sample.tmj");
        var b = LevelKit.NewScene(); loader.Load(b, "scenes/test/tiled-export.tmj");
        static string Describe(Engine.Scenes.SceneObject o) =>
            $"{o.FileId} {o.Name} [{o.Tag}] {o.ActiveSelf} {o.Transform.Position} {o.Transform.Parent?.Object.FileId} " +
            string.Join(",", o.Components.Select(c => c.GetType().Name + (c is SpriteRenderer s ? ":" + s.sprite + s.size : "")));
        // Sorting makes the order of objects irrelevant, but the order of components inside one
        // object still counts.
        Assert.Equal(a.Objects.Select(Describe).Order(), b.Objects.Select(Describe).Order());
        // Two equal scenes could both have lost the sprite, so one known value is pinned as well.
        Assert.Equal("box", a.Objects.Single(o => o.Name == "crate2").Get<SpriteRenderer>().sprite);
    }
}
