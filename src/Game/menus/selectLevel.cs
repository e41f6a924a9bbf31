using Engine.Audio;
using Engine.Scenes;
using Engine.UI;

namespace Game;

/// <summary>A level button: loads the scene index it carries (level 27 plays in scene 17).</summary>
public class selectLevel : Component
{
    /// <summary>Scene index this button loads.</summary>
    public int level;
    private Button? btn;
    public SoundSource? audioClick;

    public override void Start() => btn = Object.GetOrNull<Button>();

    public void selectLV()
    {
        audioClick?.Play();
        SceneNames.Load(Runtime, level == SceneNames.Level27 ? SceneNames.Level27Scene : level);
    }
}
