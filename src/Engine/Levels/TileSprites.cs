namespace Engine.Levels;

/// <summary>Finds the sprite a tile object shows: the image of its tile in an image-collection tileset, named by its file name without extension.</summary>
internal sealed class TileSprites
{
    private readonly LevelLoader _loader;
    private readonly Dictionary<string, TiledTilesetRef?> _files = new(StringComparer.Ordinal);

    public TileSprites(LevelLoader loader) { _loader = loader; }

    /// <summary>The sprite name for <paramref name="gid"/> (flip bits allowed) among <paramref name="tilesets"/> whose sources are relative to <paramref name="folder"/>; null with a reason when there is none.</summary>
    public string? Sprite(long gid, IReadOnlyList<TiledTilesetRef>? tilesets, string folder, out string error)
    {
        error = "";
        long id = gid & TiledGeometry.GidMask;
        TiledTilesetRef? owner = null;
        foreach (var t in tilesets ?? Array.Empty<TiledTilesetRef>())
            if (t != null && t.FirstGid >= 1 && t.FirstGid <= id && (owner == null || t.FirstGid > owner.FirstGid)) owner = t;
        if (owner == null) { error = $"tile {id} is in none of the tilesets"; return null; }
        var set = owner;
        if (owner.Source != null)
        {
            var path = ContentFiles.Combine(folder, owner.Source);
            if (path == null) { error = $"tileset '{owner.Source}' points outside the content folder"; return null; }
            if (!_files.TryGetValue(path, out set)) _files[path] = set = _loader.Tileset(path);
            if (set == null) { error = $"tileset '{path}' is missing or unreadable"; return null; }
            folder = ContentFiles.FolderOf(path);
        }
        long local = id - owner.FirstGid;
        var tile = set.Tiles?.FirstOrDefault(t => t != null && t.Id == local);
        if (tile?.Image == null)
        {
            error = set.Image != null
                ? $"tileset '{set.Name ?? owner.Source}' is one image cut into tiles; sprites come from image-collection tilesets"
                : $"tile {local} of tileset '{set.Name ?? owner.Source}' has no image";
            return null;
        }
        var file = tile.Image.Replace('\\', '/');
        file = file[(file.LastIndexOf('/') + 1)..];
        int dot = file.LastIndexOf('.');
        return dot > 0 ? file[..dot] : file;
    }
}
