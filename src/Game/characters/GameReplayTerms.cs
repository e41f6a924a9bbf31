using Engine.Scenes;
using Engine.Testing;

namespace Game;

/// <summary>The names the game's replays may wait for: the steered character's place and footing, a moving platform's place, the doors and the win.</summary>
public static class GameReplayTerms
{
    public static ReplayTerms Create() => new ReplayTerms()
        .Value("x", rt => Steered(rt)?.Transform.Position.X ?? float.NaN)
        .Value("y", rt => Steered(rt)?.Transform.Position.Y ?? float.NaN)
        .Value("fire.x", rt => Tagged(rt, "Player")?.Transform.Position.X ?? float.NaN)
        .Value("fire.y", rt => Tagged(rt, "Player")?.Transform.Position.Y ?? float.NaN)
        .Value("ice.x", rt => Tagged(rt, "PlayerIce")?.Transform.Position.X ?? float.NaN)
        .Value("ice.y", rt => Tagged(rt, "PlayerIce")?.Transform.Position.Y ?? float.NaN)
        // a moving platform's place, so a replay can wait for the ferry instead of counting frames
        .Value("platform.x", rt => rt.ActiveScene?.FindComponent<moveGround>()?.Transform.Position.X ?? float.NaN)
        .Value("platform.y", rt => rt.ActiveScene?.FindComponent<moveGround>()?.Transform.Position.Y ?? float.NaN)
        .Flag("ground", rt => Standing(rt, InputManager.fire))
        .Flag("fire ground", rt => Standing(rt, true))
        .Flag("ice ground", rt => Standing(rt, false))
        .Flag("fire steered", _ => InputManager.fire)
        .Flag("ice steered", _ => !InputManager.fire)
        .Flag("door open", _ => InputManager.fire ? OpenDoor.openFire : openDoorIce.openIce)
        .Flag("fire door open", _ => OpenDoor.openFire)
        .Flag("ice door open", _ => openDoorIce.openIce)
        .Flag("dead", _ => FireController.Die || IceController.Die)
        .Flag("won", rt => rt.ActiveScene?.FindComponent<InputManager>() is { win: true });

    /// <summary>Puts the class-level values back to how the game starts, so every replay plays as in a fresh game.</summary>
    public static void ResetStatics()
    {
        InputManager.fire = false;
        InputManager.instance = null;
        InputManager.IM = null;
        FireController.Die = IceController.Die = false;
        FireController.canMove = FireController.canJump = false;
        IceController.canMove = IceController.canJump = false;
        OpenDoor.openFire = openDoorIce.openIce = false;
    }

    private static SceneObject? Tagged(GameRuntime rt, string tag) => rt.ActiveScene?.FindWithTag(tag);

    private static SceneObject? Steered(GameRuntime rt) => Tagged(rt, InputManager.fire ? "Player" : "PlayerIce");

    private static bool Standing(GameRuntime rt, bool fire) => fire
        ? Tagged(rt, "Player")?.GetOrNull<FireController>() is { ground: true }
        : Tagged(rt, "PlayerIce")?.GetOrNull<IceController>() is { ground: true };
}
