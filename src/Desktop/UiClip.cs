using Engine.Scenes;
using Engine.UI;
using Raylib_cs;

namespace Desktop;

/// <summary>Clips the controls inside a scroll view to its rectangle with raylib's scissor, and gives the whole virtual screen back after them.</summary>
internal sealed class UiClip
{
    private Engine.Drawing.Rect? _current;
    private Letterbox _lb;

    /// <summary>Starts a pass of controls drawn in the window's current letterbox.</summary>
    public void Begin(GameRuntime runtime)
    {
        _current = null;
        _lb = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), runtime.ScreenWidth, runtime.ScreenHeight);
    }

    /// <summary>Sets the scissor for the object about to be drawn; false when its scroll view hides it entirely.</summary>
    public bool Enter(SceneObject o)
    {
        var clip = ScrollRect.ClipOf(o);
        if (clip != _current)
        {
            _current = clip;
            // the scissor is one rectangle: leaving a scroll view puts back the virtual screen's
            var r = clip ?? new Engine.Drawing.Rect(0, 0, _lb.VirtualWidth, _lb.VirtualHeight);
            Raylib.EndScissorMode();
            Raylib.BeginScissorMode((int)MathF.Round(_lb.OffsetX + r.X * _lb.Scale), (int)MathF.Round(_lb.OffsetY + r.Y * _lb.Scale),
                (int)MathF.Round(r.Width * _lb.Scale), (int)MathF.Round(r.Height * _lb.Scale));
        }
        return clip is not { } c || (c.Width > 0 && c.Height > 0);
    }

    /// <summary>Ends the pass with the virtual screen's scissor in force again.</summary>
    public void End()
    {
        if (_current == null) return;
        _current = null;
        Raylib.EndScissorMode();
        Raylib.BeginScissorMode((int)MathF.Round(_lb.OffsetX), (int)MathF.Round(_lb.OffsetY),
            (int)MathF.Round(_lb.VirtualWidth * _lb.Scale), (int)MathF.Round(_lb.VirtualHeight * _lb.Scale));
    }
}
