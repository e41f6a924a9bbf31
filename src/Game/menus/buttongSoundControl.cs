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
        AudioControl.enbaleSound = !AudioControl.enbaleSound;
        ShowState();
        if (AudioControl.enbaleSound) Runtime.Log.Write("theem dong mo am thanh bg vao");
        else AudioControl.Instance?.StopAllSound();
    }

    private void ShowState()
    {
        if (_img != null) _img.sprite = AudioControl.enbaleSound ? sprOn : sprOff;
    }
}
