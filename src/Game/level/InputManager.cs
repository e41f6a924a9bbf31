using Engine.Scenes;

namespace Game;

/// <summary>The controller of a level scene: the steered character and the swap, pause, the win and its record, the victory sequence, the death decision and the revive offer.</summary>
public class InputManager : Component
{
    /// <summary>The four per-frame states of an on-screen hold button.</summary>
    public enum ButtonState { None = 0, PressedDown = 1, Released = 2, Held = 3 }

    /// <summary>The live controller; used only to refuse a second one.</summary>
    public static InputManager? instance;
    /// <summary>The controller created last; the characters report their death through it.</summary>
    public static InputManager? IM;
    /// <summary>True while the fire character is steered; carries over from one level to the next.</summary>
    public static bool fire;

    public SceneObject popGO;
    public SceneObject popHS;
    private int counths;

    public override void Awake() => IM = this;

    /// <summary>Death decision, called by a character when its death has played out.</summary>
    public void die()
    {
        if (popHS.ActiveSelf || popGO.ActiveSelf) return;
        if (counths == 0)
        {
            counths = 1;
            popHS.SetActive(true);
        }
        else
        {
            popHS.SetActive(false);
            popGO.SetActive(true);
        }
    }
}
