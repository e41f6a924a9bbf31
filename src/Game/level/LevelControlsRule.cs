using Engine.Input;
using Engine.Levels;
using Engine.Scenes;

namespace Game;

/// <summary>The checker's rule for a level's hold buttons: every level shows btnLeft, btnRight, btnJump and btnSwap
/// once each, no hold button goes by another name (the keys, pads and replays reach the buttons by these names), and
/// the characters and the level controller hold the buttons of those names.</summary>
public static class LevelControlsRule
{
    /// <summary>The problems of one built scene, each a line naming the file; none for a scene without characters.</summary>
    public static IEnumerable<string> Check(string file, Scene scene)
    {
        var objects = scene.Objects;
        if (!objects.Any(o => o.Tag is "Player" or "PlayerIce")) return Array.Empty<string>();
        var errors = new LevelErrors(file);
        string names = string.Join(", ", OnScreenControls.All.Select(c => c.Name));

        foreach (var o in objects)
            if (o.GetOrNull<touchButton>() != null && OnScreenControls.ActionOf(o.Name) == null)
                errors.Object(o.FileId, o.Name, null, $"a hold button must be named one of {names}, as in every level");

        var buttons = new Dictionary<PlayerAction, touchButton>();
        foreach (var (name, action) in OnScreenControls.All)
        {
            var found = objects.Where(o => o.Name == name && o.GetOrNull<touchButton>() != null).ToList();
            if (found.Count == 0) errors.FileError($"the level shows no hold button '{name}' (every level shows {names})");
            else if (found.Count > 1) errors.FileError($"{found.Count} hold buttons are named '{name}'; a level shows each once");
            else buttons[action] = found[0].Get<touchButton>();
        }

        foreach (var o in objects)
        {
            if (o.GetOrNull<FireController>() is { } fire)
            {
                Wired(errors, o, "FireController.btnA", fire.btnA, PlayerAction.Left, buttons);
                Wired(errors, o, "FireController.btnD", fire.btnD, PlayerAction.Right, buttons);
                Wired(errors, o, "FireController.btnW", fire.btnW, PlayerAction.Jump, buttons);
            }
            if (o.GetOrNull<IceController>() is { } ice)
            {
                Wired(errors, o, "IceController.btnA", ice.btnA, PlayerAction.Left, buttons);
                Wired(errors, o, "IceController.btnD", ice.btnD, PlayerAction.Right, buttons);
                Wired(errors, o, "IceController.btnW", ice.btnW, PlayerAction.Jump, buttons);
            }
            if (o.GetOrNull<InputManager>() is { } im) Wired(errors, o, "InputManager.btnSwap", im.btnSwap, PlayerAction.Swap, buttons);
        }
        return errors.Items;
    }

    // a field that holds another button than the one of its name would walk the wrong way for a finger, not for a key
    private static void Wired(LevelErrors errors, SceneObject o, string field, touchButton? held, PlayerAction action, Dictionary<PlayerAction, touchButton> buttons)
    {
        if (!buttons.TryGetValue(action, out var expected)) return; // reported above
        string name = OnScreenControls.NameOf(action)!;
        if (held == null) errors.Object(o.FileId, o.Name, field, $"holds no button; it must hold '{name}'");
        else if (held != expected) errors.Object(o.FileId, o.Name, field, $"holds '{held.Object.Name}'; it must hold '{name}'");
    }
}
