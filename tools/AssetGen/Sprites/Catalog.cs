namespace AssetGen;

/// <summary>Every sprite of the game, in the order of the contact sheet.</summary>
public static class Catalog
{
    /// <summary>Pixels per world unit: the one density of every sprite.</summary>
    public const int PixelsPerUnit = 64;

    public static IReadOnlyList<SpriteDef> All()
    {
        var list = new List<SpriteDef>();
        Characters.Add(list);
        World.Add(list);
        Mechanisms.Add(list);
        Pickups.Add(list);
        Ui.Add(list);
        var dup = list.GroupBy(s => s.Name).FirstOrDefault(g => g.Count() > 1);
        if (dup != null) throw new InvalidOperationException("sprite defined twice: " + dup.Key);
        return list;
    }
}
