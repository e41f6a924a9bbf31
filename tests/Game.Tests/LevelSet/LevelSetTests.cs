/*
 * Holds the shipped levels to rules that need them loaded or compared with each other. BuiltLevels
 * picks the scene entries whose file exists, and most tests load each one afresh through
 * LoadLevel. Geometry turns a scene into a text key, which one test compares across levels and
 * another proves sensitive to a moved piece. The remaining tests check the replay files, the
 * required objects and the opening camera view.
 */
using System.Globalization;
using System.Text;
using Engine.Physics;
using Engine.Scenes;
using Engine.Testing;
using Xunit;

namespace Game.Tests.LevelSet;

/// <summary>The shipped levels as a set: each one built, each one different from every other, each one with its replay.</summary>
public class LevelSetTests
{
    /// <summary>
    /// Both ends are included. Indices between them that have no built file are passed over by
    /// BuiltLevels.
    /// </summary>
    private const int FirstLevel = 1, LastLevel = 51;

    private static string Content => Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../content"));

    /// <summary>The level indices whose file is built so far.</summary>
    private static IEnumerable<SceneEntry> BuiltLevels()
    {
        var list = SceneList.Load(Path.Combine(Content, "scenes.json"));
        return list.Entries.Where(e => e.Index is >= FirstLevel and <= LastLevel && e.File != null
                                       && File.Exists(Path.Combine(Content, e.File)));
    }

    /// <summary>
    /// Resets the statics first, so nothing from the level loaded before leaks into this one. The
    /// scene comes back without a step taken, so objects stand where loading put them.
    /// </summary>
    private static Scene LoadLevel(int index)
    {
        GameReplayTerms.ResetStatics();
        var host = ContentHost.Create(Content);
        host.Load(index);
        return host.Scene;
    }

    /// <summary>
    /// Triggers with one of these tags count as part of the layout; other triggers are left out of
    /// the key.
    /// </summary>
    private static readonly string[] HazardTags = { "watter", "Fire", "black" };

    /// <summary>A level's layout: every static solid box and every hazard, rounded to a hundredth of a unit, in sorted order.</summary>
    internal static string Geometry(Scene scene)
    {
        var rects = new List<string>();
        foreach (var o in scene.Objects)
        {
            // An object with a rigidbody is not part of the static layout, so its box is ignored.
            if (o.GetOrNull<Rigidbody2D>() != null) continue;
            if (o.GetOrNull<BoxCollider2D>() is not { } box) continue;
            if (box.isTrigger && Array.IndexOf(HazardTags, o.Tag) < 0) continue;
            var p = o.Transform.Position;
            var s = o.Transform.LocalScale;
            // The tag is part of each entry, so equal rectangles with different tags differ. Abs
            // keeps a mirrored object's size positive: a width of 2 at scale -1.5 is written as
            // 3.00. The invariant culture keeps the decimal point the same on every machine.
            rects.Add(string.Create(CultureInfo.InvariantCulture,
                $"{o.Tag}:{p.X + box.offset.X:F2},{p.Y + box.offset.Y:F2},{MathF.Abs(box.size.X * s.X):F2},{MathF.Abs(box.size.Y * s.Y):F2}"));
        }
        // Sorting makes the key independent of the order of objects in the scene, so two levels
        // that list the same pieces differently still count as equal.
        rects.Sort(StringComparer.Ordinal);
        return string.Join(";", rects);
    }

    [Fact]
    public void No_two_levels_share_their_geometry()
    {
        // Maps each key to the level that first had it, so a failure can name both levels.
        var seen = new Dictionary<string, int>();
        int count = 0;
        foreach (var level in BuiltLevels())
        {
            var geometry = Geometry(LoadLevel(level.Index));
            // Checked before the lookup, since two levels without ground would otherwise be
            // reported as twins.
            Assert.False(string.IsNullOrEmpty(geometry), $"level {level.Index} has no ground at all");
            Assert.False(seen.TryGetValue(geometry, out var twin), $"levels {twin} and {level.Index} have the same ground, walls and steps");
            seen[geometry] = level.Index;
            count++;
        }
        // With fewer than two levels the loop would compare nothing and still pass.
        Assert.True(count > 1);
    }

    [Fact]
    public void The_geometry_key_tells_a_moved_step_apart()
    {
        // the key is only worth something if it notices one of its pieces (a rectangle of ground or a
        // pool, whatever the level calls it) moved by a tile
        var a = LoadLevel(BuiltLevels().First().Index);
        var before = Geometry(a);
        // This filter has to match the one in Geometry. If it picked an object that Geometry
        // skips, moving it would leave the key unchanged and the test would fail.
        var piece = a.Objects.First(o => o.GetOrNull<Rigidbody2D>() == null && o.GetOrNull<BoxCollider2D>() is { } box
                                         && (!box.isTrigger || Array.IndexOf(HazardTags, o.Tag) >= 0));
        piece.Transform.Position += new System.Numerics.Vector3(1, 0, 0);
        Assert.NotEqual(before, Geometry(a));
    }

    [Fact]
    public void Every_built_level_ships_with_a_replay_of_itself()
    {
        // Levels without a replay are gathered and reported together at the end, while a replay
        // that names another level fails at once.
        var missing = new StringBuilder();
        foreach (var level in BuiltLevels())
        {
            // The file is named by the level's index, such as 12.replay, but the level named
            // inside it is compared with the entry's name.
            var file = Path.Combine(Content, "replays", level.Index.ToString(CultureInfo.InvariantCulture) + ".replay");
            if (!File.Exists(file)) { missing.Append(' ').Append(level.Index); continue; }
            var replay = Replay.Parse(File.ReadAllText(file), Path.GetFileName(file));
            Assert.Equal(level.Name, replay.Level);
        }
        Assert.True(missing.Length == 0, "levels without a replay:" + missing);
    }

    [Fact]
    public void Every_built_level_has_both_characters_both_doors_each_colour_and_its_controls()
    {
        foreach (var level in BuiltLevels())
        {
            var scene = LoadLevel(level.Index);
            var objects = scene.Objects;
            Assert.True(scene.FindWithTag("Player") != null, $"level {level.Index}: no fire character");
            Assert.True(scene.FindWithTag("PlayerIce") != null, $"level {level.Index}: no ice character");
            Assert.True(objects.Any(o => o.GetOrNull<OpenDoor>() != null), $"level {level.Index}: no fire door");
            Assert.True(objects.Any(o => o.GetOrNull<openDoorIce>() != null), $"level {level.Index}: no ice door");
            // One diamond of each of these two colours is enough; other colours are not asked for.
            foreach (var colour in new[] { KCtext.Blue, KCtext.Red })
                Assert.True(objects.Any(o => o.GetOrNull<KimCuong>() is { } k && k.index == colour), $"level {level.Index}: no diamond of colour {colour}");
            Assert.True(objects.Any(o => o.GetOrNull<InputManager>() != null), $"level {level.Index}: no InputManager");
            // walk left, walk right, jump and swap are the four on-screen buttons held down
            Assert.True(objects.Count(o => o.GetOrNull<touchButton>() != null) >= 4, $"level {level.Index}: fewer than four on-screen buttons");
            Assert.True(objects.Any(o => o.GetOrNull<LevelNumberScript>() != null), $"level {level.Index}: no level label");
            Assert.True(objects.Any(o => o.GetOrNull<KCtext>() != null), $"level {level.Index}: no diamond counter");
        }
    }

    /// <summary>Width over height of the virtual screen the camera fills.</summary>
    private const float ScreenAspect = 16f / 9f;

    [Fact]
    public void Every_built_level_opens_with_both_characters_in_view()
    {
        foreach (var level in BuiltLevels())
        {
            // Repeats the steps of LoadLevel because the host itself is needed here to step the
            // scene.
            GameReplayTerms.ResetStatics();
            var host = ContentHost.Create(Content);
            host.Load(level.Index);
            host.Step(2); // the camera control has had its first-frame call and its first step
            var scene = host.Scene;
            var cam = Engine.Drawing.Camera.Main(scene);
            Assert.True(cam != null, $"level {level.Index}: no camera");
            var c = cam!.Transform.Position;
            // The orthographic size is half the height of the view. A size of 6 reaches 6 units up
            // and down and about 10.67 to each side.
            float halfH = cam.orthographicSize, halfW = halfH * ScreenAspect;
            foreach (var tag in new[] { "Player", "PlayerIce" })
            {
                var p = scene.FindWithTag(tag)!.Transform.Position;
                // Only the character's position is compared, not its outline, and a position
                // exactly on the edge counts as outside.
                Assert.True(MathF.Abs(p.X - c.X) < halfW && MathF.Abs(p.Y - c.Y) < halfH,
                    $"level {level.Index}: {tag} at ({p.X:0.0}, {p.Y:0.0}) is outside the opening view around ({c.X:0.0}, {c.Y:0.0})");
            }
        }
    }
}
