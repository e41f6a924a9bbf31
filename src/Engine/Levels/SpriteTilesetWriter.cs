using System.Text;
using System.Text.Json;

namespace Engine.Levels;

/// <summary>Writes an image-collection tileset of every sprite, so designers place art as tile objects; tile ids never change once given, so placed gids stay valid.</summary>
public static class SpriteTilesetWriter
{
    public const string FileName = "templates/sprites.tsj";

    /// <summary>One sprite image: its path relative to the tileset and its size in pixels.</summary>
    public sealed record SpriteImage(string Image, int Width, int Height);

    /// <summary>The tileset text for <paramref name="images"/>, keeping the ids of <paramref name="existing"/> (the current file's text, or null).</summary>
    public static string Generate(string? existing, IEnumerable<SpriteImage> images)
    {
        var ids = new Dictionary<string, long>(StringComparer.Ordinal);
        if (existing != null)
        {
            try
            {
                var old = JsonSerializer.Deserialize(existing, TiledJson.Default.TiledTilesetRef);
                foreach (var t in old?.Tiles ?? new())
                    if (t?.Image != null) ids.TryAdd(t.Image, t.Id);
            }
            catch (JsonException) { } // a damaged file is rewritten from scratch
        }
        long next = ids.Count == 0 ? 0 : ids.Values.Max() + 1;
        var list = images.OrderBy(i => i.Image, StringComparer.Ordinal).ToList();
        var rows = new List<(long Id, SpriteImage Img)>();
        foreach (var img in list)
        {
            if (!ids.TryGetValue(img.Image, out var id)) ids[img.Image] = id = next++;
            rows.Add((id, img));
        }
        rows.Sort((a, b) => a.Id.CompareTo(b.Id));
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("columns", 0);
            w.WriteStartObject("grid"); w.WriteNumber("height", 1); w.WriteString("orientation", "orthogonal"); w.WriteNumber("width", 1); w.WriteEndObject();
            w.WriteNumber("margin", 0);
            w.WriteString("name", "sprites");
            w.WriteNumber("spacing", 0);
            w.WriteNumber("tilecount", rows.Count);
            w.WriteString("tiledversion", "1.8.2");
            w.WriteNumber("tileheight", rows.Count == 0 ? 1 : rows.Max(r => r.Img.Height));
            w.WriteStartArray("tiles");
            foreach (var (id, img) in rows)
            {
                w.WriteStartObject();
                w.WriteNumber("id", id);
                w.WriteString("image", img.Image);
                w.WriteNumber("imageheight", img.Height);
                w.WriteNumber("imagewidth", img.Width);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteNumber("tilewidth", rows.Count == 0 ? 1 : rows.Max(r => r.Img.Width));
            w.WriteString("type", "tileset");
            w.WriteString("version", "1.8");
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()).Replace("\r\n", "\n") + "\n";
    }

    /// <summary>Width and height from a PNG's header, or null when the bytes are not a PNG.</summary>
    public static (int Width, int Height)? PngSize(ReadOnlySpan<byte> head)
    {
        ReadOnlySpan<byte> sig = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (head.Length < 24 || !head[..8].SequenceEqual(sig)) return null;
        int w = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[16..20]);
        int h = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[20..24]);
        return w > 0 && h > 0 ? (w, h) : null;
    }
}
