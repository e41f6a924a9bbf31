using Engine.Physics;
using Engine.Scenes;

namespace Game;

/// <summary>The mechanism families a level is built from, by the ids level designers use in a level's `teaches`, and which of them a loaded level holds.</summary>
public static class LevelFamilies
{
    /// <summary>Every family id, in the order the curriculum brings them in.</summary>
    public static readonly IReadOnlyList<string> Ids = new[]
    {
        "pools", "white", "shared", "box", "own", "timed", "pads", "moving", "snow", "frozen", "lever-rope",
        "lever-mirror", "beam", "receiver", "freeze-beam", "melt-beam", "turner", "chains", "chain-beam",
    };

    /// <summary>The families the curriculum of the normal levels brings in at a level (level 12: the beam with its receiver).</summary>
    public static IReadOnlyList<string> BroughtInBy(int level) => level switch
    {
        1 => new[] { "pools" }, 2 => new[] { "white" }, 3 => new[] { "shared" }, 4 => new[] { "box" }, 5 => new[] { "own" },
        6 => new[] { "pads" }, 7 => new[] { "snow" }, 8 => new[] { "moving" }, 9 => new[] { "timed" }, 10 => new[] { "frozen" },
        11 => new[] { "lever-rope" }, 12 => new[] { "beam", "receiver" }, 13 => new[] { "freeze-beam" }, 14 => new[] { "melt-beam" },
        15 => new[] { "lever-mirror" }, 16 => new[] { "turner" }, 17 => new[] { "chains" }, 18 => new[] { "chain-beam" },
        _ => Array.Empty<string>(),
    };

    /// <summary>The families the scene holds: its hazards, surfaces and mechanisms as placed (hidden parts of a freeze or a melt do not count as snow or water of their own).</summary>
    public static SortedSet<string> In(Scene scene)
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var o in scene.Objects)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            switch (o.Tag)
            {
                case "watter" or "Fire" or "black" when o.GetOrNull<Collider2D>() is { isTrigger: true }: found.Add("pools"); break;
                case "snow": found.Add("snow"); break;
                case "freeze": found.Add("frozen"); break;
                case "box": found.Add("box"); break;
            }
        }
        foreach (var d in scene.FindComponents<KimCuong>(true)) if (d.index == KCtext.White) found.Add("white");
        if (scene.FindComponent<controllerRope>(true) != null) found.Add("shared");
        foreach (var b in scene.FindComponents<controllerRope2>(true)) found.Add(b.deNut == null ? "own" : "timed");
        if (scene.FindComponent<phanLuc>(true) != null) found.Add("pads");
        if (scene.FindComponent<moveGround>(true) != null) found.Add("moving");
        foreach (var l in scene.FindComponents<gatCan>(true)) found.Add(l.Rope != null ? "lever-rope" : "lever-mirror");
        if (scene.FindComponent<TiaController>(true) != null) found.Add("turner");
        if (scene.FindComponent<xich>(true) != null) found.Add("chains");

        bool freezes = false, melts = false;
        foreach (var t in scene.FindComponents<tia>(true))
        {
            found.Add("beam");
            if (t.Rope != null) found.Add("receiver");
            if (t.tiaxanh) freezes = true; else melts = true;
        }
        foreach (var t in scene.FindComponents<tia2>(true))
        {
            if (t.Rope != null || t.Rope2 != null) found.Add("receiver");
            if (t.Rope3 != null) found.Add("chain-beam");
        }
        foreach (var t in scene.FindComponents<tialv3>(true))
        {
            if (t.tiado) melts = true; else freezes = true;
        }
        // a beam's colour counts only where there is something for it to freeze or melt
        if (freezes && scene.FindComponent<dongBang>(true) != null) found.Add("freeze-beam");
        if (melts && scene.FindComponent<tanBang>(true) != null) found.Add("melt-beam");
        return found;
    }
}
