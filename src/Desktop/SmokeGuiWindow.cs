using System.Numerics;
using Engine.Drawing;
using Engine.Scenes;
using Engine.UI;

namespace Desktop;

/// <summary>A small immediate-mode window in the smoke scene (a button, a scroll view, a label), so the window test sees the GUI pass draw.</summary>
public sealed class SmokeGuiWindow : Component, IGuiDrawer
{
    /// <summary>Where the window sits on the virtual screen (the test looks there).</summary>
    public static readonly Rect Placement = new(630, 600, 360, 135);
    private const string Text = "GUI pass\nsecond line";
    private Rect _rect = Placement;
    private Vector2 _scroll;
    private IImmediateGui? _gui;
    private readonly Action<int> _contents;

    public SmokeGuiWindow() { _contents = Contents; }

    public void OnGui(IImmediateGui gui)
    {
        _gui = gui;
        _rect = gui.Window(7, _rect, _contents, "log");
    }

    private void Contents(int id)
    {
        var gui = _gui!;
        gui.Button(new Rect(0, 0, 40, 30), "X");
        var (_, max) = gui.CalcMinMaxWidth(Text);
        float h = gui.CalcHeight(Text, max);
        var view = new Rect(0, 0, MathF.Max(max, _rect.Width), h);
        _scroll = gui.BeginScrollView(new Rect(0, 30, _rect.Width, _rect.Height - 30), _scroll, view);
        gui.Label(view, Text);
        gui.EndScrollView();
        gui.DragWindow();
    }
}
