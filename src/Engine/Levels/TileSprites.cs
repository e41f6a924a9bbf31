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
        long id = gid & TiledGeometry.GidMask;
        if (!Find(id, tilesets, folder, out var owner, out var set, out folder, out _, out error)) return null;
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

    /// <summary>The tileset that <paramref name="id"/> (a gid without flip bits) falls in: <paramref name="owner"/> as the map names it,
    /// <paramref name="set"/> its content (read once from its file when external), the folder its pictures are relative to and a name for messages.</summary>
    public bool Find(long id, IReadOnlyList<TiledTilesetRef>? tilesets, string folder, out TiledTilesetRef owner, out TiledTilesetRef set,
        out string setFolder, out string setName, out string error)
    {
        error = ""; owner = set = null!; setFolder = folder; setName = "";
        TiledTilesetRef? found = null;
        foreach (var t in tilesets ?? Array.Empty<TiledTilesetRef>())
            if (t != null && t.FirstGid >= 1 && t.FirstGid <= id && (found == null || t.FirstGid > found.FirstGid)) found = t;
        if (found == null) { error = $"tile {id} is in none of the tilesets"; return false; }
        owner = set = found;
        setName = found.Name ?? found.Source ?? "embedded";
        if (found.Source != null)
        {
            var path = ContentFiles.Combine(folder, found.Source);
            if (path == null) { error = $"tileset '{found.Source}' points outside the content folder"; return false; }
            if (!_files.TryGetValue(path, out var file)) _files[path] = file = _loader.Tileset(path);
            if (file == null) { error = $"tileset '{path}' is missing or unreadable"; return false; }
            set = file;
            setFolder = ContentFiles.FolderOf(path);
            setName = path;
        }
        return true;
    }
}
