using Engine.Input;
using Engine.Scenes;

namespace Game;

/// <summary>A menu shell: resets the time scale, answers Escape with the quit panel (or quits without one) and starts the next scene, directly or through the loading screen.</summary>
public class MenuDemoControl : Component
{
    public string NextScenes = "";
    public LoadingScenesControll? _loading;
    public SceneObject? MoreGameQuit;

    public override void Start()
    {
        Runtime.Clock.TimeScale = 1f;
        MenuNavigation.For(Runtime);
    }

    public override void Update()
    {
        if (!Runtime.Actions.Pressed(PlayerAction.Back)) return;
        if (MoreGameQuit == null) { Runtime.Quit(); return; }
        // Escape a second time takes the player back to the screen, as the panel's Stay button does
        MoreGameQuit.SetActive(!MoreGameQuit.ActiveSelf);
    }

    /// <summary>The quit panel's way back: it closes and the home screen goes on.</summary>
    public void Stay() => MoreGameQuit?.SetActive(false);

    public void Play()
    {
        if (_loading == null) { SceneNames.Load(Runtime, NextScenes); return; }
        _loading.NextScenes = NextScenes;
        _loading.Object.SetActive(true);
        Runtime.Clock.TimeScale = 0f;
    }
}
