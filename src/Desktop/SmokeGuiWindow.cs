using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using ImGuiNET;

namespace Desktop;

/// <summary>A small immediate-mode window in the smoke scene, so the window test sees the GUI pass draw.</summary>
public sealed class SmokeGuiWindow : Component, IGuiDrawer
{
    /// <summary>Where the window sits, in window pixels (the test looks there).</summary>
    public static readonly Vector2 Position = new(420, 400), Size = new(240, 90);

    public void OnGui()
    {
        ImGui.SetNextWindowPos(Position, ImGuiCond.Always);
        ImGui.SetNextWindowSize(Size, ImGuiCond.Always);
        if (ImGui.Begin("log"))
        {
            ImGui.Text("GUI pass");
            ImGui.Button("ok");
        }
        ImGui.End();
    }
}
