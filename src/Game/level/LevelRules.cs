using System.Globalization;
using Engine.Scenes;
using Engine.Testing;
using Engine.UI;

namespace Game;

/// <summary>What the checker asks of the levels beyond what the loader refuses: an interface placed once from the shared prefab,
/// and replays that hold only the on-screen buttons their level shows.</summary>
public sealed class LevelRules
{
    /// <summary>The template that places the level interface (the controller with every control and panel).</summary>
    public const string HudTemplate = "templates/hud.tj";

    /// <summary>The hold buttons of every level, by the names the characters, the controller and the replays use.</summary>
    public static readonly string[] HoldButtons = Engine.Input.OnScreenControls.All.Select(c => c.Name).ToArray();

    /// <summary>The other parts of the interface a level cannot do without.</summary>
    public static readonly string[] Parts = { "btnPause", "popPause", "popVic", "popGO", "popHS", "LevelNumber" };

    // the on-screen buttons each scene shows at its start, by scene name, for the replays
    private readonly Dictionary<string, HashSet<string>> _buttons = new(StringComparer.Ordinal);

    /// <summary>The problems of one built scene: a scene with a character is a level and needs its interface, once.</summary>
    public IEnumerable<string> CheckScene(SceneEntry entry, Scene scene)
    {
        var objects = scene.Objects;
        _buttons[entry.Name] = objects.Where(o => o.ActiveInHierarchy && (o.GetOrNull<touchButton>() != null || o.GetOrNull<Button>() != null))
            .Select(o => o.Name).ToHashSet(StringComparer.Ordinal);
        if (!objects.Any(o => o.Tag is "Player" or "PlayerIce")) return Array.Empty<string>();
        var problems = new List<string>();
        // each missing or misnamed hold button is told by the rule of the level's controls
        var missing = Parts.Where(n => !objects.Any(o => o.Name == n)).ToList();
        int controllers = objects.Count(o => o.GetOrNull<InputManager>() != null);
        if (controllers == 0) missing.Insert(0, "InputManager");
        if (!objects.Any(o => o.GetOrNull<KCtext>() != null)) missing.Add("the diamond counter");
        if (missing.Count > 0)
            problems.Add($"{entry.File}: the level interface is missing (no {string.Join(", ", missing)}); place {HudTemplate} once");
        if (controllers > 1)
            problems.Add($"{entry.File}: {controllers} level controllers (InputManager); place {HudTemplate} once and nothing else with an InputManager");
        problems.AddRange(LevelControlsRule.Check(entry.File ?? entry.Name, scene));
        problems.AddRange(UnsetLinks(entry.File ?? entry.Name, scene));
        return problems;
    }

    // the links besides the hold buttons (which the rule of the level's controls checks) that a level cannot do without
    private static readonly string[] ControllerLinks =
    {
        nameof(InputManager.audioWin), nameof(InputManager.audioBG), nameof(InputManager.audioClick), nameof(InputManager.doorF), nameof(InputManager.doorI),
        nameof(InputManager.popPause), nameof(InputManager.popVic), nameof(InputManager.popGO), nameof(InputManager.popHS), nameof(InputManager.animF),
        nameof(InputManager.animI), nameof(InputManager.BodyF), nameof(InputManager.HeadF), nameof(InputManager.sangF), nameof(InputManager.HeadI),
        nameof(InputManager.sangI), nameof(InputManager.ImaRed), nameof(InputManager.ImaBlue),
    };
    private static readonly string[] FireLinks = { nameof(FireController.audioJump), nameof(FireController.audioDie), nameof(FireController.Go), nameof(FireController.popVic) };
    private static readonly string[] IceLinks = { nameof(IceController.audioJump), nameof(IceController.audioDie), nameof(IceController.Go) };

    /// <summary>A link left at 0 loads without a word (a part path saved into an object member by Tiled becomes 0), but the level then misbehaves.</summary>
    private static IEnumerable<string> UnsetLinks(string file, Scene scene)
    {
        var errors = new Engine.Levels.LevelErrors(file);
        foreach (var o in scene.Objects)
            foreach (var (component, fields) in new (Component? c, string[] f)[]
                     { (o.GetOrNull<InputManager>(), ControllerLinks), (o.GetOrNull<FireController>(), FireLinks), (o.GetOrNull<IceController>(), IceLinks) })
            {
                if (component == null) continue;
                var type = component.GetType();
                foreach (var f in fields)
                    if (type.GetField(f)?.GetValue(component) == null)
                        errors.Object(o.FileId, o.Name, $"{type.Name}.{f}", "links nothing (0, or never set)");
            }
        return errors.Items;
    }

    /// <summary>The problems of the replays in <paramref name="replayFolder"/>, run after every scene was checked: an unreadable file,
    /// a level not in the list, or an on-screen button the level does not show.</summary>
    public IEnumerable<string> CheckReplays(string replayFolder)
    {
        if (!Directory.Exists(replayFolder)) yield break;
        foreach (var file in Directory.GetFiles(replayFolder, "*.replay").OrderBy(f => f, StringComparer.Ordinal))
        {
            var name = "replays/" + Path.GetFileName(file);
            Replay replay;
            string? error = null;
            try { replay = Replay.Parse(File.ReadAllText(file), name); }
            catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException) { replay = null!; error = ex.Message; }
            if (error != null) { yield return $"{name}: {error}"; continue; }
            if (!_buttons.TryGetValue(replay.Level, out var shown)) { yield return $"{name}: level '{replay.Level}' is not a scene of the list (or did not build)"; continue; }
            var told = new HashSet<string>(StringComparer.Ordinal);
            foreach (var step in replay.Steps)
                foreach (var held in step.Held ?? Array.Empty<ReplayInputName>())
                    if (held.Control != null && !shown.Contains(held.Control) && told.Add(held.Control))
                        yield return string.Create(CultureInfo.InvariantCulture,
                            $"{name}, line {step.Line}: holds '{held.Control}', but level '{replay.Level}' shows no on-screen button of that name");
        }
    }
}
