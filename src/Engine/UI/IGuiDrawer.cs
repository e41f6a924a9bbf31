namespace Engine.UI;

/// <summary>A component that draws an immediate-mode window (the on-screen log): the desktop host calls it once per displayed frame inside its GUI pass; headless runs never do.</summary>
public interface IGuiDrawer
{
    void OnGui();
}
