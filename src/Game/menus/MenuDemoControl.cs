using Engine.Input;
using Engine.Scenes;

namespace Game;

/// <summary>A menu shell: resets the time scale, answers Escape with the quit panel (or quits without one) and starts the next scene, directly or through the loading screen.</summary>
public class MenuDemoControl : Component
{
    public string NextScenes = "";
    public LoadingScenesControll? _loading;
    public SceneObject? MoreGameQuit;

    public override void Start() => Runtime.Clock.TimeScale = 1f;

    public override void Update()
    {
        if (!Runtime.Actions.Pressed(PlayerAction.Back)) return;
        if (MoreGameQuit != null) MoreGameQuit.SetActive(true);
        else Runtime.Quit();
    }

    public void Play()
    {
        if (_loading == null) { SceneNames.Load(Runtime, NextScenes); return; }
        _loading.NextScenes = NextScenes;
        _loading.Object.SetActive(true);
        Runtime.Clock.TimeScale = 0f;
    }
}
