namespace Game;

/// <summary>Put on an on-screen button and bind its click to <see cref="Open"/> ("self.OptionsButton.Open()"): the options screen opens over the scene.</summary>
public class OptionsButton : Engine.Scenes.Component
{
    public Engine.Audio.SoundSource? audioClick;

    public void Open()
    {
        audioClick?.Play();
        OptionsRequest.Ask(Runtime);
    }
}
