using Engine.Scenes;
using Engine.UI;

namespace Game;

/// <summary>The sound-group toggle: shows the on or off picture and, switched off, stops every sound group.</summary>
public class buttongSoundControl : Component
{
    public string sprOn = "";
    public string sprOff = "";
    private Image? _img;

    public override void OnEnable()
    {
        _img = Object.GetOrNull<Image>();
        ShowState();
    }

    public void ClickSound()
    {
        // one sound setting for the player: this toggle and the main menu's buttons switch the same two states
        bool on = !SoundOn(Runtime);
        AudioControl.enbaleSound = on;
        Runtime.Audio.Paused = !on;
        ShowState();
        if (on) Runtime.Log.Write("theem dong mo am thanh bg vao");
        else AudioControl.Instance?.StopAllSound();
    }

    /// <summary>Sound is on while the sound groups may play and all audio is not paused: either switch shows off otherwise.</summary>
    public static bool SoundOn(GameRuntime runtime) => AudioControl.enbaleSound && !runtime.Audio.Paused;

    private void ShowState()
    {
        if (_img != null) _img.sprite = SoundOn(Runtime) ? sprOn : sprOff;
    }
}
