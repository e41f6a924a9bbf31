using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Levels;

/// <summary>A Tiled map as written in a .tmj file (only the parts the game reads).</summary>
public sealed class TiledMap
{
    [JsonPropertyName("width")] public int Width { get; set; }
    [JsonPropertyName("height")] public int Height { get; set; }
    [JsonPropertyName("tilewidth")] public int TileWidth { get; set; }
    [JsonPropertyName("tileheight")] public int TileHeight { get; set; }
    [JsonPropertyName("infinite")] public bool Infinite { get; set; }
    [JsonPropertyName("orientation")] public string? Orientation { get; set; }
    [JsonPropertyName("backgroundcolor")] public string? BackgroundColor { get; set; }
    [JsonPropertyName("properties")] public List<TiledProperty>? Properties { get; set; }
    [JsonPropertyName("layers")] public List<TiledLayer>? Layers { get; set; }
    [JsonPropertyName("tilesets")] public List<TiledTilesetRef>? Tilesets { get; set; }
}

/// <summary>A layer: an object layer, a group of layers, or a kind the game does not read.</summary>
public sealed class TiledLayer
{
    [JsonPropertyName("id")] public int Id { get; set; }
    [JsonPropertyName("name")] public string? Name { get; set; }
    [JsonPropertyName("type")] public string? Type { get; set; }
    [JsonPropertyName("visible")] public bool? Visible { get; set; }
    [JsonPropertyName("offsetx")] public double? OffsetX { get; set; }
    [JsonPropertyName("offsety")] public double? OffsetY { get; set; }
    [JsonPropertyName("properties")] public List<TiledProperty>? Properties { get; set; }
    [JsonPropertyName("objects")] public List<TiledObject>? Objects { get; set; }
    [JsonPropertyName("layers")] public List<TiledLayer>? Layers { get; set; }
    /// <summary>A tile layer's cells, row by row from the top: gids (0 empty) as a number array, or a base64 string.</summary>
    [JsonPropertyName("data")] public JsonElement Data { get; set; }
    [JsonPropertyName("encoding")] public string? Encoding { get; set; }
    [JsonPropertyName("compression")] public string? Compression { get; set; }
    [JsonPropertyName("width")] public int Width { get; set; }
    [JsonPropertyName("height")] public int Height { get; set; }
    [JsonPropertyName("opacity")] public double? Opacity { get; set; }
    [JsonPropertyName("tintcolor")] public string? TintColor { get; set; }
}

/// <summary>A map object; every field is optional so a template instance can override only what it changes.</summary>
public sealed class TiledObject
{
    [JsonPropertyName("id")] public int Id { get; set; }
    [JsonPropertyName("name")] public string? Name { get; set; }
    [JsonPropertyName("type")] public string? Type { get; set; }
    [JsonPropertyName("class")] public string? Class { get; set; }
    [JsonPropertyName("x")] public double? X { get; set; }
    [JsonPropertyName("y")] public double? Y { get; set; }
    [JsonPropertyName("width")] public double? Width { get; set; }
    [JsonPropertyName("height")] public double? Height { get; set; }
    [JsonPropertyName("rotation")] public double? Rotation { get; set; }
    [JsonPropertyName("visible")] public bool? Visible { get; set; }
    [JsonPropertyName("point")] public bool? Point { get; set; }
    [JsonPropertyName("ellipse")] public bool? Ellipse { get; set; }
    [JsonPropertyName("polygon")] public List<TiledPoint>? Polygon { get; set; }
    [JsonPropertyName("polyline")] public List<TiledPoint>? Polyline { get; set; }
    [JsonPropertyName("text")] public TiledText? Text { get; set; }
    [JsonPropertyName("gid")] public long? Gid { get; set; }
    [JsonPropertyName("template")] public string? Template { get; set; }
    [JsonPropertyName("properties")] public List<TiledProperty>? Properties { get; set; }

    /// <summary>The tileset a template's gid counts from, and the folder its source is relative to.</summary>
    [JsonIgnore] internal TiledTilesetRef? TemplateTileset { get; set; }
    [JsonIgnore] internal string? TemplateFolder { get; set; }

    /// <summary>The class string: Tiled 1.9 writes "class", 1.8 and 1.10 write "type".</summary>
    [JsonIgnore] public string? ClassName => !string.IsNullOrEmpty(Class) ? Class : Type;
}

/// <summary>A polygon or polyline vertex, relative to its object's origin.</summary>
public sealed class TiledPoint
{
    [JsonPropertyName("x")] public double X { get; set; }
    [JsonPropertyName("y")] public double Y { get; set; }
}

/// <summary>The text of a text object.</summary>
public sealed class TiledText
{
    [JsonPropertyName("text")] public string? Text { get; set; }
    [JsonPropertyName("pixelsize")] public double? PixelSize { get; set; }
    [JsonPropertyName("color")] public string? Color { get; set; }
    [JsonPropertyName("halign")] public string? HAlign { get; set; }
}

/// <summary>A custom property: name, Tiled type, custom type name and a value of any JSON kind.</summary>
public sealed class TiledProperty
{
    [JsonPropertyName("name")] public string? Name { get; set; }
    [JsonPropertyName("type")] public string? Type { get; set; }
    [JsonPropertyName("propertytype")] public string? PropertyType { get; set; }
    [JsonPropertyName("value")] public JsonElement Value { get; set; }
}

/// <summary>A tileset as the map names it: embedded, or an external .tsj file from firstgid on.</summary>
public sealed class TiledTilesetRef
{
    [JsonPropertyName("firstgid")] public long FirstGid { get; set; }
    [JsonPropertyName("source")] public string? Source { get; set; }
    [JsonPropertyName("name")] public string? Name { get; set; }
    [JsonPropertyName("image")] public string? Image { get; set; }
    [JsonPropertyName("tiles")] public List<TiledTile>? Tiles { get; set; }
    [JsonPropertyName("tilecount")] public int? TileCount { get; set; }
    [JsonPropertyName("columns")] public int? Columns { get; set; }
    [JsonPropertyName("tilewidth")] public int? TileWidth { get; set; }
    [JsonPropertyName("tileheight")] public int? TileHeight { get; set; }
    [JsonPropertyName("margin")] public int? Margin { get; set; }
    [JsonPropertyName("spacing")] public int? Spacing { get; set; }
}

/// <summary>One tile of a tileset: its own image (image collections), its class (the tag it gives terrain) and properties.</summary>
public sealed class TiledTile
{
    [JsonPropertyName("id")] public long Id { get; set; }
    [JsonPropertyName("image")] public string? Image { get; set; }
    [JsonPropertyName("type")] public string? Type { get; set; }
    [JsonPropertyName("class")] public string? Class { get; set; }
    [JsonPropertyName("properties")] public List<TiledProperty>? Properties { get; set; }

    /// <summary>Tiled 1.9 writes "class", 1.8 and 1.10 write "type".</summary>
    [JsonIgnore] public string? ClassName => !string.IsNullOrEmpty(Class) ? Class : Type;
}

/// <summary>A template file (.tj): one object and, for tile objects, the tileset its gid counts from.</summary>
public sealed class TiledTemplate
{
    [JsonPropertyName("type")] public string? Type { get; set; }
    [JsonPropertyName("object")] public TiledObject? Object { get; set; }
    [JsonPropertyName("tileset")] public TiledTilesetRef? Tileset { get; set; }
}

[JsonSourceGenerationOptions(WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 64)]
[JsonSerializable(typeof(TiledMap))]
[JsonSerializable(typeof(TiledTemplate))]
[JsonSerializable(typeof(TiledTilesetRef))]
internal partial class TiledJson : JsonSerializerContext { }
