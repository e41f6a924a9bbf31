using Engine.Animation;
using Engine.Audio;
using Engine.Drawing;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Levels;

/// <summary>The sprite, sound and animation names a content folder holds, to catch a misspelt name in a scene before anyone plays it.</summary>
public sealed class ContentNames
{
    public ContentNames(IReadOnlySet<string>? sprites, IReadOnlySet<string>? sounds, IReadOnlySet<string>? animations)
    {
        Sprites = sprites; Sounds = sounds; Animations = animations;
    }

    /// <summary>Null when the content has no such folder (nothing is checked then); the sprites are checked whatever, since a
    /// scene that names a sprite cannot be drawn without the folder.</summary>
    public IReadOnlySet<string>? Sprites { get; }
    public IReadOnlySet<string>? Sounds { get; }
    public IReadOnlySet<string>? Animations { get; }
    /// <summary>The content folder, when the names come from one: a tile layer's tileset picture is looked for there.</summary>
    public string? Root { get; init; }

    /// <summary>The names under content/sprites (*.png), content/sounds (*.wav) and content/animations (*.json).</summary>
    public static ContentNames Of(string contentRoot)
    {
        static HashSet<string>? Names(string dir, string pattern) => Directory.Exists(dir)
            ? Directory.GetFiles(dir, pattern).Select(Path.GetFileNameWithoutExtension).OfType<string>().ToHashSet(StringComparer.Ordinal)
            : null;
        return new ContentNames(
            Names(Path.Combine(contentRoot, "sprites"), "*.png") ?? new HashSet<string>(StringComparer.Ordinal),
            Names(Path.Combine(contentRoot, "sounds"), "*.wav"),
            Names(Path.Combine(contentRoot, "animations"), "*.json")) { Root = contentRoot };
    }

    /// <summary>One message per sprite, sound clip or animation controller a built scene names and the content lacks.</summary>
    public List<string> Check(Scene scene, string file)
    {
        var errors = new LevelErrors(file);
        foreach (var o in scene.Objects)
            foreach (var c in o.Components)
            {
                if (c is TileLayerRenderer tiles && Root != null)
                {
                    foreach (var sheet in tiles.Sheets)
                        if (!File.Exists(Path.Combine(Root, sheet))) errors.Layer(o.Name, $"the tileset picture '{sheet}' is missing");
                    continue;
                }
                var (field, name, set, kind, folder) = c switch
                {
                    SpriteRenderer s => ("SpriteRenderer.sprite", s.sprite, Sprites, "sprite", "sprites/*.png"),
                    Image i => ("Image.sprite", i.sprite, Sprites, "sprite", "sprites/*.png"),
                    SoundSource a => ("SoundSource.clip", a.clip, Sounds, "sound", "sounds/*.wav"),
                    Animator an => ("Animator.controller", an.controller, Animations, "animation", "animations/*.json"),
                    _ => default((string, string, IReadOnlySet<string>?, string, string)),
                };
                if (set == null || string.IsNullOrEmpty(name) || set.Contains(name)) continue;
                errors.Object(o.FileId, o.Name, field, $"there is no {kind} '{name}' ({folder})");
            }
        return errors.Items.ToList();
    }
}
