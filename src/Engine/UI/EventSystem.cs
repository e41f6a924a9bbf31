using System.Numerics;
using Engine.Input;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>Delivers pointer presses to controls: the topmost control under the pointer receives down, up and click; pressing selects it.</summary>
public sealed class EventSystem
{
    /// <summary>The user-interface layer number.</summary>
    public const int UILayer = 5;

    private SceneObject? _pressHandler;
    private SceneObject? _pressHit;
    private SceneObject? _holdControl;
    private readonly List<SceneObject> _scratch = new();

    /// <summary>The control selected by the last press (a button or slider), or null.</summary>
    public SceneObject? Selected { get; set; }
    /// <summary>The object the pointer went down on and that is still held.</summary>
    public SceneObject? Pressed => _pressHandler;

    /// <summary>The hold control (walk, jump, swap) the pointer went down on and still holds, or null.</summary>
    public SceneObject? HeldControl => _holdControl is { IsDestroyed: false } c ? c : null;

    internal void Reset() { _pressHandler = _pressHit = _holdControl = null; Selected = null; }

    internal void Process(Scene scene, InputSnapshot input)
    {
        if (input.PointerWentDown) PointerDown(scene, input.PointerPosition);
        if (input.PointerHeld && _pressHit != null && _pressHit.TryGet<Slider>(out var slider)) Drag(slider, input.PointerPosition);
        if (input.PointerWentUp) PointerUp(scene, input.PointerPosition);
    }

    /// <summary>Puts into <paramref name="into"/> the hold controls under the other fingers of this frame; the first
    /// finger is the primary pointer and holds the control it went down on, as a mouse does (<see cref="HeldControl"/>),
    /// while a further finger holds whatever hold control it rests on.</summary>
    public void HoldControlsTouched(Scene scene, InputSnapshot input, List<SceneObject> into)
    {
        into.Clear();
        for (int i = 1; i < input.TouchCount; i++)
            if (FindHandlerObject<IHoldControl>(HitTest(scene, input.Touch(i))) is { } c && !into.Contains(c)) into.Add(c);
    }

    /// <summary>The topmost active control under a screen point, or null.</summary>
    public SceneObject? HitTest(Scene scene, Vector2 point)
    {
        SceneObject? best = null;
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.DestroyPending || !o.TryGet<RectTransform>(out var rt)) continue;
            if (!IsTarget(o) || !o.ActiveInHierarchy) continue;
            if (!ScrollRect.ClipAllows(o, point)) continue; // hidden by a scroll view's edge
            if (rt.ScreenRect.Contains(point) && (best == null || DrawsAbove(o, best))) best = o;
        }
        return best;
    }

    /// <summary>Controls draw panel by panel: the trees of later top-level controls over earlier ones, and within a tree
    /// children over parents and later ones on top. So a copy made at run time inside a list stays under a panel placed
    /// over that list, though the copy was made after it.</summary>
    public static bool DrawsAbove(SceneObject a, SceneObject b)
    {
        long ra = a.Transform.Root().Object.Order, rb = b.Transform.Root().Object.Order;
        if (ra != rb) return ra > rb;
        return a.Order > b.Order || a.Transform.IsChildOf(b.Transform);
    }

    private static bool IsTarget(SceneObject o)
    {
        foreach (var c in o.Components) if (c is IRaycastTarget t && t.RaycastTarget && c.Enabled) return true;
        return false;
    }

    private void PointerDown(Scene scene, Vector2 point)
    {
        var hit = HitTest(scene, point);
        _pressHit = hit;
        _holdControl = FindHandlerObject<IHoldControl>(hit);
        Selected = FindUp<Button>(hit)?.Object ?? FindUp<Slider>(hit)?.Object;
        _pressHandler = FindHandlerObject<IPointerDownHandler>(hit) ?? FindHandlerObject<IPointerUpHandler>(hit) ?? hit;
        if (_pressHandler != null) Send<IPointerDownHandler>(_pressHandler, static h => h.OnPointerDown());
        if (hit != null && hit.TryGet<Slider>(out var s)) Drag(s, point);
    }

    private void PointerUp(Scene scene, Vector2 point)
    {
        var handler = _pressHandler; var pressedHit = _pressHit;
        _pressHandler = null; _pressHit = null; _holdControl = null;
        if (handler != null && !handler.IsDestroyed) Send<IPointerUpHandler>(handler, static h => h.OnPointerUp());
        if (pressedHit == null) return;
        if (FindUp<ScrollRect>(pressedHit) is { Dragging: true }) return; // the press scrolled a list
        var button = FindUp<Button>(pressedHit);
        if (button == null || !button.interactable || !button.IsActiveAndEnabled) return;
        var now = HitTest(scene, point);
        if (now != null && now.Transform.IsChildOf(button.Transform)) button.Click();
    }

    /// <summary>Presses a control as a pointer would, without a pointer position (a replay pressing a control by name).</summary>
    public void PressControl(SceneObject control)
    {
        Selected = FindUp<Button>(control)?.Object ?? control;
        var handler = FindHandlerObject<IPointerDownHandler>(control) ?? control;
        Send<IPointerDownHandler>(handler, static h => h.OnPointerDown());
    }

    /// <summary>Releases a control pressed by <see cref="PressControl"/>; clicks it if it is a button.</summary>
    public void ReleaseControl(SceneObject control, bool click = true)
    {
        var handler = FindHandlerObject<IPointerUpHandler>(control) ?? control;
        Send<IPointerUpHandler>(handler, static h => h.OnPointerUp());
        if (click) FindUp<Button>(control)?.Click();
    }

    private static void Drag(Slider s, Vector2 point)
    {
        if (!s.interactable || !s.Object.TryGet<RectTransform>(out var rt)) return;
        var r = rt.ScreenRect;
        if (r.Width <= 0) return;
        float t = Math.Clamp((point.X - r.X) / r.Width, 0f, 1f);
        s.value = s.minValue + (s.maxValue - s.minValue) * t;
    }

    private static T? FindUp<T>(SceneObject? o) where T : class
    {
        for (var t = o?.Transform; t != null; t = t.Parent)
            if (t.Object.TryGet<T>(out var v)) return v;
        return null;
    }

    private static SceneObject? FindHandlerObject<T>(SceneObject? o) where T : class
    {
        for (var t = o?.Transform; t != null; t = t.Parent)
            foreach (var c in t.Object.Components) if (c is T) return t.Object;
        return null;
    }

    private void Send<T>(SceneObject o, Action<T> call) where T : class
    {
        _scratch.Clear();
        foreach (var c in o.Components) if (c is T && c.IsActiveAndEnabled) _scratch.Add(c.Object);
        if (_scratch.Count == 0) return;
        foreach (var c in o.Components.ToArray()) if (c is T h && c.IsActiveAndEnabled) call(h);
    }
}
