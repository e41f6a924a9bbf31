namespace Engine.UI;

/// <summary>A component that draws with the immediate-mode GUI (the on-screen log window): the desktop host calls it once per displayed frame inside its GUI pass; headless runs never do (tests call it with a <see cref="Testing.RecordingGui"/>).</summary>
public interface IGuiDrawer
{
    void OnGui(IImmediateGui gui);
}
