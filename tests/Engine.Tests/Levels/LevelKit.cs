using Engine.Levels;
using Engine.Scenes;

namespace Engine.Tests.Levels;

/// <summary>Small levels written as strings, built into scenes without files.</summary>
public static class LevelKit
{
    public const string File = "scenes/test/t.tmj";

    /// <summary>The engine's components and this test assembly's probe.</summary>
    public static readonly ComponentRegistry Registry = new(new[] { typeof(Component).Assembly, typeof(LevelKit).Assembly });

    /// <summary>A 20×10 map of 32-pixel tiles (640×320 px, 20×10 world units) with one object layer holding <paramref name="objects"/>; gids 1 to 3 show the sprites crate, door and rock.</summary>
    public static string Map(string objects, string mapProps = "", string moreLayers = "") => $$"""
        {
          "type": "map", "orientation": "orthogonal", "width": 20, "height": 10, "tilewidth": 32, "tileheight": 32, "infinite": false,
          "properties": [{{mapProps}}],
          "layers": [
            { "id": 1, "name": "world", "type": "objectgroup", "visible": true, "objects": [{{objects}}] }{{(moreLayers == "" ? "" : "," + moreLayers)}}
          ],
          "tilesets": [ { "firstgid": 1, "name": "art", "tilewidth": 32, "tileheight": 32, "tilecount": 3, "columns": 0,
            "tiles": [ { "id": 0, "image": "../../sprites/crate.png" }, { "id": 1, "image": "../../sprites/door.png" }, { "id": 2, "image": "rock.png" } ] } ]
        }
        """;

    /// <summary>A screen layer named "ui" holding <paramref name="objects"/>.</summary>
    public static string UiLayer(string objects) => $$"""
        { "id": 2, "name": "ui", "type": "objectgroup", "objects": [{{objects}}] }
        """;

    public static Scene NewScene()
    {
        var runtime = new GameRuntime(SceneList.Of("t"), new CodeSceneSource());
        var scene = new Scene(runtime, "t", 0);
        scene.BeginBuild();
        return scene;
    }

    /// <summary>Builds a level; <paramref name="files"/> holds other content files (templates) by content-relative path.</summary>
    public static Scene Build(string json, Dictionary<string, string>? files = null)
    {
        var scene = NewScene();
        Loader(files).Build(scene, json, File);
        return scene;
    }

    public static LevelLoader Loader(Dictionary<string, string>? files = null)
        => new(p => files != null && files.TryGetValue(p, out var t) ? t : null, Registry);

    /// <summary>The loader's error for a level that must not load.</summary>
    public static SceneLoadException Fails(string json, Dictionary<string, string>? files = null)
        => Xunit.Assert.Throws<SceneLoadException>(() => Build(json, files));

    public static SceneObject ById(this Scene s, int id) => s.Objects.Single(o => o.FileId == id);
}
