using Engine.Scenes;
using Engine.UI;

namespace Game;

/// <summary>Marks a popup of a menu scene: while it shows, the keys and the pad move through its buttons only, starting on
/// <see cref="defaultButton"/> (the safe answer of a question), and Escape answers it before anything behind it.</summary>
public class ModalPanel : Component
{
    /// <summary>The button that has the focus when the popup opens; absent, its first button.</summary>
    public Button? defaultButton;
}
