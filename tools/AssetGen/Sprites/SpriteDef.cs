namespace AssetGen;

/// <summary>One sprite the generator draws: its file name (without .png), its size in pixels, what it is for and how to draw it.</summary>
/// <remarks>Tiles is "" (drawn once), "x", "y" or "xy": the directions in which the picture repeats seamlessly.
/// Slice is the border in pixels that a nine-slice stretch keeps whole (0 = not meant for slicing).</remarks>
public sealed record SpriteDef(string Name, int W, int H, string Kind, Action<Canvas> Draw, string Tiles = "", int Slice = 0)
{
    public Canvas Render()
    {
        var c = new Canvas(W, H) { TileX = Tiles.Contains('x'), TileY = Tiles.Contains('y') };
        Draw(c);
        return c;
    }
}
