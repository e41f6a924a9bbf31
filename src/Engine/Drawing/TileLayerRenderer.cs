using System.Numerics;
using Engine.Scenes;

namespace Engine.Drawing;

/// <summary>One painted tile: where it stands (world units, lower-left corner, size) and which part of which tileset picture it shows.</summary>
public readonly record struct PaintedTile(Vector2 Min, Vector2 Size, int Sheet, int SourceX, int SourceY, int SourceW, int SourceH, bool FlipX, bool FlipY);

/// <summary>Draws a tile layer as it was painted in the editor: every tile a cut of its tileset's picture. Made by the level
/// loader from a tile layer (it has no fields a level sets itself); the tiles stand in the world, the object's placement is not applied.</summary>
public sealed class TileLayerRenderer : Component
{
    internal TileLayerRenderer() { }

    internal TileLayerRenderer(string[] sheets, PaintedTile[] tiles)
    {
        _sheets = sheets;
        _tiles = tiles;
    }

    private readonly string[] _sheets = Array.Empty<string>();
    private readonly PaintedTile[] _tiles = Array.Empty<PaintedTile>();

    /// <summary>The tileset pictures, content-relative paths (tilesets/terrain.png).</summary>
    public ReadOnlySpan<string> Sheets => _sheets;
    public ReadOnlySpan<PaintedTile> Tiles => _tiles;
    /// <summary>The layer's opacity and tint.</summary>
    public Color4 color = Color4.White;
    public int sortingOrder;
}
