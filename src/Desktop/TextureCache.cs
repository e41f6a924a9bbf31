using Engine.Services;
using Raylib_cs;

namespace Desktop;

/// <summary>Sprite textures by name, loaded once from content/sprites; a missing sprite gets a neutral placeholder and one log line.</summary>
public sealed class TextureCache : IDisposable
{
    private const int PlaceholderSize = 32;
    private readonly Dictionary<string, Texture2D> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<uint> _repeating = new();
    private readonly string _folder;
    private readonly Log _log;
    private Texture2D _placeholder, _white;

    public TextureCache(string spritesFolder, Log log)
    {
        _folder = spritesFolder;
        _log = log;
    }

    /// <summary>A 1×1 white texture, for flat colour quads.</summary>
    public Texture2D White { get { if (_white.Id == 0) _white = Make(Raylib.GenImageColor(1, 1, Color.White)); return _white; } }

    /// <summary>The grey-and-dark checker shown where a sprite is missing.</summary>
    public Texture2D Placeholder
    {
        get
        {
            if (_placeholder.Id == 0)
                _placeholder = Make(Raylib.GenImageChecked(PlaceholderSize, PlaceholderSize, PlaceholderSize / 2, PlaceholderSize / 2,
                    new Color(150, 150, 150, 255), new Color(90, 90, 90, 255)));
            return _placeholder;
        }
    }

    public bool IsPlaceholder(Texture2D t) => t.Id == _placeholder.Id && t.Id != 0;

    /// <summary>The texture of a sprite name; the placeholder when the file is missing or unreadable.</summary>
    public Texture2D Get(string name)
    {
        if (_byName.TryGetValue(name, out var t)) return t;
        t = Load(name);
        _byName[name] = t;
        return t;
    }

    /// <summary>Whether the sprite exists as a file (without loading it).</summary>
    public bool Exists(string name) => File.Exists(PathOf(name));

    /// <summary>Switches a texture to repeat its edges (tiled drawing scrolls through it).</summary>
    public void MakeRepeating(Texture2D t)
    {
        if (_repeating.Add(t.Id)) Raylib.SetTextureWrap(t, TextureWrap.Repeat);
    }

    private string PathOf(string name) => Path.Combine(_folder, name + ".png");

    private Texture2D Load(string name)
    {
        var path = PathOf(name);
        if (!File.Exists(path))
        {
            _log.Warning($"sprite '{name}' is missing ({path}); drawing a placeholder");
            return Placeholder;
        }
        var img = Raylib.LoadImage(path);
        if (!(bool)Raylib.IsImageValid(img))
        {
            _log.Warning($"sprite '{name}' could not be read ({path}); drawing a placeholder");
            return Placeholder;
        }
        return Make(img);
    }

    private static Texture2D Make(Image img)
    {
        var t = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        return t;
    }

    public void Dispose()
    {
        foreach (var t in _byName.Values) if (t.Id != _placeholder.Id) Raylib.UnloadTexture(t);
        _byName.Clear();
        if (_placeholder.Id != 0) Raylib.UnloadTexture(_placeholder);
        if (_white.Id != 0) Raylib.UnloadTexture(_white);
        _placeholder = _white = default;
    }
}
