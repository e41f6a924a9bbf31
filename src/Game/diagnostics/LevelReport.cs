using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Input;
using Engine.Scenes;
using Engine.Settings;
using Engine.Testing;
using Engine.Timing;

namespace Game;

/// <summary>What a level file says about itself in its map properties `title`, `needs` and `teaches` (null: not given).</summary>
public sealed record LevelDescription(string? Title, string? Needs, string? Teaches)
{
    /// <summary>The level declares who needs whom, so it counts as redesigned and is held to the level rules (a title alone does not).</summary>
    public bool Given => Needs != null;
}

/// <summary>One level in the report: its description, what its winning replay did, each character's solo play, and the rules it breaks.</summary>
public sealed class LevelReportEntry
{
    public required int Index { get; init; }
    public required string Name { get; init; }
    public required string Replay { get; init; }
    public LevelDescription Description { get; init; } = new(null, null, null);
    /// <summary>One of the levels 1-21 and 51, the set the level rules are about.</summary>
    public bool Normal => LevelReport.NormalLevels.Contains(Index);
    /// <summary>One of the easy levels 22-50, held to the gentler rules of the easy set.</summary>
    public bool Easy => LevelReport.EasyLevels.Contains(Index);
    public bool Won { get; internal set; }
    public string? Failure { get; internal set; }
    public long Frames { get; internal set; }
    /// <summary>The winning play's game time, in seconds: the level's par.</summary>
    public float Par => Frames / (float)GameClock.FramesPerSecond;
    public int Swaps { get; internal set; }
    /// <summary>The level's area (its camera bounds, or the whole map) in world units.</summary>
    public float Width { get; internal set; }
    public float Height { get; internal set; }
    public float Screens => Width * Height / LevelReport.ScreenArea;
    public CharacterWatch Fire { get; internal set; } = new();
    public CharacterWatch Ice { get; internal set; } = new();
    /// <summary>Whether each character's solo play reached its open door (null: not played, the full play did not win).</summary>
    public bool? FireSolo { get; internal set; }
    public bool? IceSolo { get; internal set; }
    public List<string> Mechanisms { get; internal set; } = new();
    public SortedSet<string> Families { get; internal set; } = new(StringComparer.Ordinal);
    /// <summary>Families no earlier normal level holds.</summary>
    public List<string> NewFamilies { get; } = new();
    /// <summary>Rules of the level set this level breaks (only levels with a description are held to them).</summary>
    public List<string> Broken { get; } = new();
    /// <summary>Things worth a look that break no rule.</summary>
    public List<string> Notes { get; } = new();
}

/// <summary>
/// The level report: plays every level's replay headless, notes what the winning play did, plays each character's part
/// of it alone, and judges the levels that carry a description against the rules of the level set.
/// <para>A character's solo play is the winning replay's steps that played while that character was steered, in
/// order and with their conditions, every swap taken out of them; each step that played while the other character
/// was steered becomes a wait of as many frames as it took, so what runs on time stands where it stood. The game
/// steers that character from the level's load; the other stands idle where it was placed. After the last step
/// (or a condition that never held) it waits <see cref="SoloTail"/> frames more. It "reaches its open door" when its
/// door opens (the character in it with its diamonds done) at any frame.</para>
/// </summary>
public static class LevelReport
{
    public static readonly int[] NormalLevels = Enumerable.Range(1, 21).Append(51).ToArray();
    /// <summary>The camera's view, in square world units.</summary>
    public const float ScreenArea = 19.2f * 10.8f;
    public const float MinScreens = 2f, MinPar = 20f, MaxPar = 150f;
    public const int MinFloors = 3, FloorsFromLevel = 4, NeedsFromLevel = 3, BothFromLevel = 8, MinLevelsPerFamily = 3;
    /// <summary>The easy levels: smaller, shorter and flatter than the normal ones, with no rule on who needs whom beyond the solo plays.</summary>
    public static readonly int[] EasyLevels = Enumerable.Range(22, 29).ToArray();
    public const float EasyMinScreens = 1.5f, EasyMinPar = 15f, EasyMaxPar = 90f;
    public const int EasyMinFloors = 2, EasyFloorsFromLevel = 25;
    /// <summary>Frames a solo play goes on after its input has run out.</summary>
    public const int SoloTail = 180;
    /// <summary>A solo play stops here whatever its steps say (the longest wait a step may name is far shorter than any level).</summary>
    public const int MaxSoloFrames = 20000;
    public static readonly string[] NeedsValues = { "none", "fire", "ice", "both" };

    /// <summary>Plays every *.replay of the folder (content/replays by default) and judges the levels.</summary>
    public static LevelReportResult Build(string contentRoot, string? replayFolder = null)
    {
        replayFolder ??= Path.Combine(contentRoot, "replays");
        var list = SceneList.Load(Path.Combine(contentRoot, "scenes.json"));
        var entries = new List<LevelReportEntry>();
        var unreadable = new List<string>();
        foreach (var file in Directory.GetFiles(replayFolder, "*.replay")
                     .OrderBy(f => int.TryParse(Path.GetFileNameWithoutExtension(f), out var n) ? n : int.MaxValue)
                     .ThenBy(f => f, StringComparer.Ordinal))
        {
            var name = Path.GetFileName(file);
            Replay replay;
            try { replay = Engine.Testing.Replay.Parse(File.ReadAllText(file), name); }
            catch (Exception e) when (e is FormatException or IOException) { unreadable.Add(e.Message); continue; }
            var scene = list.ByName(replay.Level);
            if (scene == null) { unreadable.Add($"{name}: the level '{replay.Level}' is not in the scene list"); continue; }
            var entry = new LevelReportEntry
            {
                Index = scene.Index, Name = scene.Name, Replay = name,
                Description = scene.File != null ? ReadDescription(Path.Combine(contentRoot, scene.File)) : new(null, null, null),
            };
            Play(contentRoot, replay, entry);
            entries.Add(entry);
        }
        var result = new LevelReportResult(entries, unreadable);
        Judge(result);
        return result;
    }

    /// <summary>Plays one level's replay as the report does (its solo plays too), without judging it.</summary>
    public static LevelReportEntry PlayOne(string contentRoot, string replayFile)
    {
        var list = SceneList.Load(Path.Combine(contentRoot, "scenes.json"));
        var replay = Engine.Testing.Replay.Parse(File.ReadAllText(replayFile), Path.GetFileName(replayFile));
        var scene = list.ByName(replay.Level) ?? throw new FormatException($"{replayFile}: the level '{replay.Level}' is not in the scene list");
        var entry = new LevelReportEntry { Index = scene.Index, Name = scene.Name, Replay = Path.GetFileName(replayFile) };
        Play(contentRoot, replay, entry);
        return entry;
    }

    /// <summary>The map properties title, needs and teaches of a level file; a file that cannot be read has none (the play reports the fault).</summary>
    public static LevelDescription ReadDescription(string tmjPath)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(tmjPath));
            string? title = null, needs = null, teaches = null;
            if (doc.RootElement.TryGetProperty("properties", out var props) && props.ValueKind == JsonValueKind.Array)
                foreach (var p in props.EnumerateArray())
                {
                    if (!p.TryGetProperty("name", out var n) || !p.TryGetProperty("value", out var v) || v.ValueKind != JsonValueKind.String) continue;
                    switch (n.GetString())
                    {
                        case "title": title = v.GetString(); break;
                        case "needs": needs = v.GetString(); break;
                        case "teaches": teaches = v.GetString(); break;
                    }
                }
            return new LevelDescription(title, needs, teaches);
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException) { return new(null, null, null); }
    }

    // ---- the plays ----

    private static void Play(string contentRoot, Replay replay, LevelReportEntry entry)
    {
        GameReplayTerms.ResetStatics();
        var host = ContentHost.Create(contentRoot);
        var rt = host.Runtime;
        try
        {
            host.Load(replay.Level);
            if (rt.ActiveScene?.Name != replay.Level) { entry.Failure = $"the level could not be loaded: {rt.LastLoadError ?? "unknown scene"}"; return; }
            var scene = rt.ActiveScene;
            entry.Families = LevelFamilies.In(scene);
            (entry.Width, entry.Height) = Area(scene);
            var terms = GameReplayTerms.Create();
            var input = new ReplayInput(replay, rt, terms);
            var recorder = new Recorder(input);
            host.InputSource = recorder;
            var watch = new LevelPlayWatch(scene);
            while (!terms.Won(rt) && !input.Finished)
            {
                watch.BeforeFrame();
                recorder.SteeredFire = InputManager.fire;
                host.Step();
                watch.AfterFrame();
            }
            entry.Won = terms.Won(rt);
            entry.Frames = rt.SceneFrame;
            entry.Failure = entry.Won ? null : input.Failure ?? "the replay ran out before the level was won";
            entry.Swaps = watch.Swaps;
            entry.Fire = watch.Fire;
            entry.Ice = watch.Ice;
            entry.Mechanisms = watch.Mechanisms();
            if (!entry.Won) return;
            string swap = scene.FindComponent<InputManager>()?.btnSwap?.Object.Name ?? "btnSwap";
            entry.FireSolo = Solo(contentRoot, replay, recorder, fire: true, swap);
            entry.IceSolo = Solo(contentRoot, replay, recorder, fire: false, swap);
        }
        catch (ScriptErrorException e) { entry.Won = false; entry.Failure = "a script failed: " + e.Message; }
    }

    private static (float w, float h) Area(Scene scene)
    {
        if (scene.Bounds is { } b) return (b.Width, b.Height);
        // no camera bounds: the whole map, from the file
        if (scene.SourceFile != null)
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(scene.SourceFile));
                var r = doc.RootElement;
                float tw = r.GetProperty("tilewidth").GetSingle(), th = r.GetProperty("tileheight").GetSingle();
                float ppu = tw;
                if (r.TryGetProperty("properties", out var props))
                    foreach (var p in props.EnumerateArray())
                        if (p.GetProperty("name").GetString() == "pixelsPerUnit") ppu = p.GetProperty("value").GetSingle();
                return (r.GetProperty("width").GetSingle() * tw / ppu, r.GetProperty("height").GetSingle() * th / ppu);
            }
            catch (Exception e) when (e is IOException or JsonException or InvalidOperationException or KeyNotFoundException or FormatException) { }
        return (0f, 0f);
    }

    private static bool Solo(string contentRoot, Replay full, Recorder recorded, bool fire, string swapButton)
    {
        var solo = recorded.SoloReplay(full, fire, swapButton);
        GameReplayTerms.ResetStatics();
        InputManager.fire = fire;
        var host = ContentHost.Create(contentRoot);
        var rt = host.Runtime;
        try
        {
            host.Load(full.Level);
            var input = new ReplayInput(solo, rt, GameReplayTerms.Create());
            host.InputSource = input;
            // the steps as long as they last (a condition that never holds ends them), then a short idle tail
            for (long tail = 0; tail < SoloTail && rt.SceneFrame < MaxSoloFrames;)
            {
                if (DoorOpen(fire)) return true;
                host.Step();
                if (input.Finished) tail++;
            }
            return DoorOpen(fire);
        }
        catch (ScriptErrorException) { return false; }
        finally { GameReplayTerms.ResetStatics(); }
    }

    private static bool DoorOpen(bool fire) => fire ? OpenDoor.openFire : openDoorIce.openIce;

    /// <summary>Passes a replay's input on and notes, frame by frame, which step drove it and who was steered.</summary>
    private sealed class Recorder : IInputSource
    {
        private readonly ReplayInput _inner;
        private readonly List<(int step, bool fire)> _frames = new();
        public bool SteeredFire;

        public Recorder(ReplayInput inner) => _inner = inner;

        public void Fill(InputSnapshot into, long frame)
        {
            _inner.Fill(into, frame);
            _frames.Add((_inner.CurrentStep, SteeredFire));
        }

        /// <summary>
        /// The character's part of the play as a replay: the steps that played while it was steered, swaps taken out;
        /// each step that played while the other was steered becomes a wait as long as it took, so whatever runs on
        /// time (moving ground, a timed button) stands where it stood.
        /// </summary>
        public Replay SoloReplay(Replay full, bool fire, string swapButton)
        {
            var steps = new List<ReplayStep>();
            for (int i = 0; i < full.Steps.Count; i++)
            {
                var s = full.Steps[i];
                int mine = 0, theirs = 0;
                foreach (var (step, steeredFire) in _frames)
                    if (step == i) { if (steeredFire == fire) mine++; else theirs++; }
                bool own;
                if (mine + theirs == 0)
                {
                    // a step that held at once belongs to whoever was steered when it was passed
                    int next = _frames.FindIndex(f => f.step > i);
                    own = (next >= 0 ? _frames[next].fire : _frames.Count > 0 && _frames[^1].fire) == fire;
                }
                else own = mine >= theirs;
                if (own)
                    steps.Add(new ReplayStep
                    {
                        Line = s.Line, Kind = s.Kind, Timing = s.Timing, Point = s.Point, From = s.From, To = s.To, Count = s.Count, Condition = s.Condition,
                        Held = s.Held.Where(h => !Swaps(h, swapButton)).ToArray(),
                    });
                else if (s.Timing != ReplayTiming.Frames && mine + theirs > 0)
                    steps.Add(new ReplayStep { Line = s.Line, Kind = ReplayStepKind.Hold, Timing = ReplayTiming.For, Count = mine + theirs, Held = Array.Empty<ReplayInputName>() });
            }
            return new Replay(full.Level, steps, full.Source + (fire ? " (fire alone)" : " (ice alone)"));
        }

        // the swap button by name, or a key the replays' bindings (the defaults) give to the swap
        private static readonly KeyBindings Defaults = new();
        private static bool Swaps(ReplayInputName h, string swapButton) => h.Control != null
            ? h.Control == swapButton || OnScreenControls.ActionOf(h.Control) == PlayerAction.Swap
            : Defaults.ActionOf(h.Key) == GameAction.Swap;
    }

    // ---- the rules ----

    internal static void Judge(LevelReportResult result)
    {
        // known before a level: what the curriculum brings in earlier, and whatever an earlier redesigned level holds
        // (a level not yet redesigned is no part of the set's order yet)
        var known = new HashSet<string>(StringComparer.Ordinal);
        var byLevel = result.Levels.Where(e => e.Normal).ToDictionary(e => e.Index);
        foreach (var index in NormalLevels)
        {
            if (byLevel.TryGetValue(index, out var e))
            {
                e.NewFamilies.AddRange(e.Families.Where(f => !known.Contains(f)));
                if (e.Description.Given) known.UnionWith(e.Families);
            }
            known.UnionWith(LevelFamilies.BroughtInBy(index));
        }
        foreach (var e in result.Levels.Where(e => e.Normal && e.Description.Given)) JudgeLevel(e);
        foreach (var e in result.Levels.Where(e => e.Easy && e.Description.Given)) JudgeEasyLevel(e);

        var normal = result.Levels.Where(e => e.Normal).ToList();
        int described = normal.Count(e => e.Description.Given);
        if (described < NormalLevels.Length)
        {
            result.Pending.Add($"{described} of the {NormalLevels.Length} normal levels carry their description; the rules of the whole set are held once all do:");
            result.Pending.Add($"every family in at least {MinLevelsPerFamily} of the levels 1-21, par rising with the level number");
            return;
        }
        foreach (var f in LevelFamilies.Ids)
        {
            var where = normal.Where(e => e.Index <= 21 && e.Families.Contains(f)).Select(e => e.Index).ToList();
            if (where.Count < MinLevelsPerFamily)
                result.SetBroken.Add($"the family '{f}' is in {where.Count} of the levels 1-21 ({(where.Count == 0 ? "none" : string.Join(", ", where))}), at least {MinLevelsPerFamily}");
        }
        var ordered = normal.OrderBy(e => Array.IndexOf(NormalLevels, e.Index)).ToList();
        for (int i = 1; i < ordered.Count; i++)
            if (ordered[i].Par <= ordered[i - 1].Par)
                result.SetBroken.Add($"par of level {ordered[i].Index} ({Seconds(ordered[i].Par)}) is not above level {ordered[i - 1].Index}'s ({Seconds(ordered[i - 1].Par)})");
    }

    private static void JudgeLevel(LevelReportEntry e)
    {
        var b = e.Broken;
        JudgeDescription(e, normal: true);
        if (!e.Won) { b.Add($"the replay does not win: {e.Failure}"); return; }
        if (e.Screens < MinScreens) b.Add($"area {Number(e.Screens, 2)} screens ({Number(e.Width, 1)} x {Number(e.Height, 1)}), at least {MinScreens}");
        if (e.Index >= FloorsFromLevel)
            foreach (var (who, c) in new[] { ("fire", e.Fire), ("ice", e.Ice) })
            {
                if (c.Floors.Count < MinFloors) b.Add($"the {who} character stands on {c.Floors.Count} floor heights ({Floors(c)}), at least {MinFloors}");
                if (c.Turns < 1) b.Add($"the {who} character's path never turns back");
            }
        // the beam and its receiver come in as one idea
        var ideas = e.NewFamilies.Where(f => f != "receiver" || !e.NewFamilies.Contains("beam")).ToList();
        if (ideas.Count > 1) b.Add($"{ideas.Count} families new to the set ({string.Join(", ", e.NewFamilies)}), at most one");
        else if (ideas.Count == 1 && e.Description.Teaches != null && e.Description.Teaches != ideas[0])
            b.Add($"'{ideas[0]}' is new to the set, but teaches says '{(e.Description.Teaches == "" ? "nothing" : e.Description.Teaches)}'");
        if (e.Par < MinPar || e.Par > MaxPar) b.Add($"par {Seconds(e.Par)}, between {MinPar} and {MaxPar} s");
    }

    /// <summary>An easy level: its description and solo plays as a normal level's, then the easy set's area, floors and par.</summary>
    private static void JudgeEasyLevel(LevelReportEntry e)
    {
        var b = e.Broken;
        JudgeDescription(e, normal: false);
        if (!e.Won) { b.Add($"the replay does not win: {e.Failure}"); return; }
        if (e.Screens < EasyMinScreens) b.Add($"area {Number(e.Screens, 2)} screens ({Number(e.Width, 1)} x {Number(e.Height, 1)}), at least {EasyMinScreens.ToString(CultureInfo.InvariantCulture)}");
        if (e.Index >= EasyFloorsFromLevel)
            foreach (var (who, c) in new[] { ("fire", e.Fire), ("ice", e.Ice) })
                if (c.Floors.Count < EasyMinFloors) b.Add($"the {who} character stands on {c.Floors.Count} floor heights ({Floors(c)}), at least {EasyMinFloors}");
        if (e.Par < EasyMinPar || e.Par > EasyMaxPar) b.Add($"par {Seconds(e.Par)}, between {EasyMinPar} and {EasyMaxPar} s");
    }

    /// <summary>Title, teaches and needs, and the solo plays against needs; a normal level also by who must need whom from which level on.</summary>
    private static void JudgeDescription(LevelReportEntry e, bool normal)
    {
        var d = e.Description;
        var b = e.Broken;
        if (string.IsNullOrWhiteSpace(d.Title)) b.Add("no 'title'");
        if (d.Teaches == null) b.Add("no 'teaches' (leave it empty when the level brings no new family)");
        else if (d.Teaches != "" && !LevelFamilies.Ids.Contains(d.Teaches)) b.Add($"teaches '{d.Teaches}', which is not a family id ({string.Join(", ", LevelFamilies.Ids)})");
        else if (d.Teaches != "" && !e.Families.Contains(d.Teaches)) b.Add($"teaches '{d.Teaches}', but the level holds none");
        if (!NeedsValues.Contains(d.Needs)) b.Add($"needs '{d.Needs}', which is not one of {string.Join(", ", NeedsValues)}");
        else
        {
            if (normal && e.Index >= NeedsFromLevel && d.Needs == "none") b.Add($"needs 'none': from level {NeedsFromLevel} on one character needs the other");
            if (normal && e.Index >= BothFromLevel && d.Needs != "both") b.Add($"needs '{d.Needs}': from level {BothFromLevel} on each character needs the other ('both')");
            if (d.Needs is "fire" or "both" && e.FireSolo == true) b.Add("the fire character needs help, but its solo play reaches its open door");
            if (d.Needs is "ice" or "both" && e.IceSolo == true) b.Add("the ice character needs help, but its solo play reaches its open door");
            if (d.Needs is "none" or "ice" && e.FireSolo == false) e.Notes.Add("the fire character's solo play does not reach its open door, though it needs no help");
            if (d.Needs is "none" or "fire" && e.IceSolo == false) e.Notes.Add("the ice character's solo play does not reach its open door, though it needs no help");
        }
    }

    // ---- printing ----

    internal static string Number(float v, int decimals) => v.ToString("F" + decimals, CultureInfo.InvariantCulture);
    internal static string Seconds(float s) => Number(s, 1) + " s";
    internal static string Floors(CharacterWatch c) => c.Floors.Count == 0 ? "none" : string.Join(", ", c.Floors.Select(f => f.ToString("0.#", CultureInfo.InvariantCulture)));
    internal static string Solo(bool? reaches) => reaches switch { true => "reaches its door", false => "does not reach its door", null => "not played" };

    /// <summary>The report as text, one block per level, then the verdict.</summary>
    public static void Write(LevelReportResult r, TextWriter o)
    {
        foreach (var e in r.Levels)
        {
            var d = e.Description;
            string head = e.Easy && d.Given ? $"\"{d.Title}\", an easy level, needs {d.Needs}, teaches {(string.IsNullOrEmpty(d.Teaches) ? "nothing new" : d.Teaches)}"
                : !e.Normal ? $"{(d.Title != null ? $"\"{d.Title}\" " : "")}(not one of the normal levels)"
                : d.Given ? $"\"{d.Title}\", needs {d.Needs ?? "?"}, teaches {(string.IsNullOrEmpty(d.Teaches) ? "nothing new" : d.Teaches)}"
                : $"{(d.Title != null ? $"\"{d.Title}\", " : "")}not yet redesigned";
            o.WriteLine($"level {e.Name} (scene {e.Index}, {e.Replay}): {head}");
            o.WriteLine($"  par {Seconds(e.Par)}{(e.Won ? "" : " NOT WON: " + e.Failure)}, swaps {e.Swaps}, area {Number(e.Screens, 2)} screens ({Number(e.Width, 1)} x {Number(e.Height, 1)})");
            o.WriteLine($"  fire: floors {Floors(e.Fire)}; turns back {e.Fire.Turns}; alone {Solo(e.FireSolo)}");
            o.WriteLine($"  ice:  floors {Floors(e.Ice)}; turns back {e.Ice.Turns}; alone {Solo(e.IceSolo)}");
            o.WriteLine($"  set off: {(e.Mechanisms.Count == 0 ? "nothing" : string.Join(", ", e.Mechanisms))}");
            o.WriteLine($"  families: {string.Join(", ", e.Families)}{(e.Normal && e.NewFamilies.Count > 0 ? $" (new: {string.Join(", ", e.NewFamilies)})" : "")}");
            foreach (var n in e.Notes) o.WriteLine($"  note: {n}");
            foreach (var b in e.Broken) o.WriteLine($"  BREAKS: {b}");
        }
        foreach (var u in r.Unreadable) o.WriteLine($"unreadable: {u}");
        var normal = r.Levels.Where(e => e.Normal).ToList();
        int described = normal.Count(e => e.Description.Given);
        var missing = NormalLevels.Where(i => normal.All(e => e.Index != i)).ToList();
        o.WriteLine($"normal levels: {normal.Count} with a replay{(missing.Count > 0 ? $" (no replay: {string.Join(", ", missing)})" : "")}, {described} redesigned, "
                    + $"{normal.Count(e => e.Description.Given && e.Broken.Count == 0)} of them keep every rule");
        var easy = r.Levels.Where(e => e.Easy && e.Description.Given).ToList();
        o.WriteLine($"easy levels: {easy.Count} redesigned, {easy.Count(e => e.Broken.Count == 0)} of them keep every easy rule");
        foreach (var p in r.Pending) o.WriteLine($"pending: {p}");
        foreach (var s in r.SetBroken) o.WriteLine($"BREAKS (set): {s}");
        o.WriteLine(r.Holds ? "the level rules hold" : $"the level rules are broken: {r.BrokenCount} breaches");
    }

    /// <summary>The report as the table of content/levels.md.</summary>
    public static void WriteMarkdown(LevelReportResult r, TextWriter o)
    {
        o.WriteLine("The normal levels (1-21 and the finale 51):");
        o.WriteLine();
        Table(r.Levels.Where(e => e.Normal), o);
        o.WriteLine();
        o.WriteLine("The other levels:");
        o.WriteLine();
        Table(r.Levels.Where(e => !e.Normal), o);
    }

    private static void Table(IEnumerable<LevelReportEntry> levels, TextWriter o)
    {
        o.WriteLine("| level | title | needs | teaches | par | swaps | area (screens) | floors: fire / ice | turns back: fire / ice | alone: fire / ice | set off | families | rules |");
        o.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var e in levels)
        {
            var d = e.Description;
            string title = d.Given ? d.Title ?? "" : (d.Title ?? "–") + (e.Normal ? " *(not yet redesigned)*" : "");
            string rules = !(e.Normal || e.Easy) || !d.Given ? "–" : e.Broken.Count == 0 ? "ok" : string.Join("; ", e.Broken);
            string Cell(string s) => s.Replace("|", "\\|");
            o.WriteLine($"| {e.Name} | {Cell(title)} | {d.Needs ?? "–"} | {(string.IsNullOrEmpty(d.Teaches) ? "–" : d.Teaches)} | {(e.Won ? Seconds(e.Par) : "not won")} | {e.Swaps} | {Number(e.Screens, 1)} "
                        + $"| {Floors(e.Fire)} / {Floors(e.Ice)} | {e.Fire.Turns} / {e.Ice.Turns} | {Short(e.FireSolo)} / {Short(e.IceSolo)} "
                        + $"| {Cell(e.Mechanisms.Count == 0 ? "–" : string.Join(", ", e.Mechanisms))} | {string.Join(", ", e.Families)} | {Cell(rules)} |");
        }
        static string Short(bool? b) => b switch { true => "reaches", false => "stuck", null => "–" };
    }
}

/// <summary>The level report's levels, and what it found of the set as a whole.</summary>
public sealed class LevelReportResult
{
    public LevelReportResult(List<LevelReportEntry> levels, List<string> unreadable) { Levels = levels; Unreadable = unreadable; }

    public List<LevelReportEntry> Levels { get; }
    /// <summary>Replay files that could not be read or name no level.</summary>
    public List<string> Unreadable { get; }
    /// <summary>Set-wide rules broken (held only once every normal level carries its description).</summary>
    public List<string> SetBroken { get; } = new();
    /// <summary>Set-wide rules not held yet, and why.</summary>
    public List<string> Pending { get; } = new();

    public int BrokenCount => Levels.Sum(e => e.Broken.Count) + SetBroken.Count + Unreadable.Count;
    public bool Holds => BrokenCount == 0;
}
