namespace AssetGen;

/// <summary>The program's icon: the two characters in their victory pose on a dark temple stone, for the window and the desktop menus.</summary>
public static class Icon
{
    public const int Size = 256;

    public static Canvas Render()
    {
        var c = new Canvas(Size, Size);
        var stone = Sdf.Box(Size / 2f, Size / 2f, Size / 2f - 8, Size / 2f - 8, 40);
        c.Fill(stone, Art.Vertical(8, Size - 8, Col.Hex("#3b3550"), Col.Hex("#1d1a2a")));
        c.Stroke(stone, 6, Col.Hex("#c89b3c"));
        c.Glow(Sdf.Circle(88, 130, 60), Col.Hex("#ff7a1a").WithA(0.45f), 30, 0.7f);
        c.Glow(Sdf.Circle(168, 130, 60), Col.Hex("#4fc3ff").WithA(0.45f), 30, 0.7f);
        const float scale = 2.2f;
        foreach (var (fire, x) in new[] { (true, 88f), (false, 168f) })
        {
            var figure = new Canvas(Characters.FigureW, Characters.FigureH);
            Characters.Victory(figure, 1f, fire);
            c.Draw(figure, x - Characters.FigureW * scale / 2, 130 - Characters.FigureH * scale / 2, scale);
        }
        return c;
    }
}
