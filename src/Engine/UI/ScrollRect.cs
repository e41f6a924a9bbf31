using System.Numerics;
using Engine.Drawing;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// A scroll view: its children are drawn only inside its rectangle, the pointer reaches them only there, and dragging
/// inside it moves <see cref="content"/> along the allowed axes, kept so the content never leaves a gap at either end.
/// </summary>
public sealed class ScrollRect : Component
{
    /// <summary>How far the pointer must travel before a press becomes a drag, in screen units.</summary>
    public const float DragThreshold = 12f;
    /// <summary>How far one notch of the mouse wheel moves the content, in screen units.</summary>
    public const float WheelStep = 110f;

    /// <summary>The scrolled rectangle (pivot and anchors at the view's top-left); its children are the list's items.</summary>
    public RectTransform? content;
    public bool horizontal = true;
    public bool vertical = true;
    /// <summary>How far inside the view's rectangle its content is cut off, in screen units: a view drawn with a frame keeps
    /// scrolled items off the frame.</summary>
    public float clipInset;

    private RectTransform? _view;
    private bool _pressedInside;
    private bool _dragging;
    private Vector2 _pressPoint, _pressOffset;

    /// <summary>True while the current press has become a drag (a list item let go after a drag is not clicked).</summary>
    public bool Dragging => _dragging;

    public override void Awake() => _view = Object.GetOrNull<RectTransform>();

    public override void Update()
    {
        if (content == null || _view == null) return;
        var input = Runtime.Input;
        if (input.PointerWentDown)
        {
            _pressedInside = _view.ScreenRect.Contains(input.PointerPosition) && ClipAllows(Object, input.PointerPosition);
            _dragging = false;
            _pressPoint = input.PointerPosition;
            _pressOffset = content.anchoredPosition;
        }
        if (_pressedInside && input.PointerHeld)
        {
            var moved = input.PointerPosition - _pressPoint;
            if (!_dragging && moved.Length() >= DragThreshold) _dragging = true;
            if (_dragging) content.anchoredPosition = Clamp(_pressOffset + new Vector2(horizontal ? moved.X : 0, vertical ? moved.Y : 0));
        }
        // the drag mark stays until the next press: the event system reads it when the pointer goes up
        if (!input.PointerHeld) _pressedInside = false;
        if (input.Wheel != Vector2.Zero && !_dragging && _view.ScreenRect.Contains(input.PointerPosition) && ClipAllows(Object, input.PointerPosition))
            content.anchoredPosition = Clamp(content.anchoredPosition + WheelMove(input.Wheel));
    }

    public override void LateUpdate()
    {
        // items added or removed change the content's size: keep it in range without waiting for a drag
        if (content != null && _view != null) content.anchoredPosition = Clamp(content.anchoredPosition);
    }

    /// <summary>What a wheel turn does to the offset: turning toward the player brings later items in; a list that only
    /// scrolls sideways takes the ordinary wheel for its one axis.</summary>
    private Vector2 WheelMove(Vector2 wheel)
    {
        float across = horizontal ? -wheel.X + (vertical ? 0f : wheel.Y) : 0f;
        float down = vertical ? wheel.Y : 0f;
        return new Vector2(across, down) * WheelStep;
    }

    /// <summary>The content offset kept within the range that shows no gap (0 when the content fits in the view).</summary>
    public Vector2 Clamp(Vector2 offset)
    {
        if (content == null || _view == null) return offset;
        var view = _view.ScreenRect;
        var inner = content.Size;
        float minX = MathF.Min(0, view.Width - inner.X), minY = MathF.Min(0, view.Height - inner.Y);
        return new Vector2(horizontal ? Math.Clamp(offset.X, minX, 0) : offset.X, vertical ? Math.Clamp(offset.Y, minY, 0) : offset.Y);
    }

    /// <summary>The rectangle an object is clipped to: the overlap of every enabled scroll view above it, or null when none is.</summary>
    public static Rect? ClipOf(SceneObject o)
    {
        Rect? clip = null;
        for (var t = o.Transform.Parent; t != null; t = t.Parent)
        {
            if (!t.Object.TryGet<ScrollRect>(out var s) || !s.Enabled || !t.Object.TryGet<RectTransform>(out var rt)) continue;
            var r = rt.ScreenRect;
            float i = MathF.Min(MathF.Max(0f, s.clipInset), MathF.Min(r.Width, r.Height) / 2f);
            if (i > 0f) r = new Rect(r.X + i, r.Y + i, r.Width - 2f * i, r.Height - 2f * i);
            clip = clip is { } c ? Overlap(c, r) : r;
        }
        return clip;
    }

    /// <summary>False when a scroll view above the object hides the point (a press there does not reach it).</summary>
    public static bool ClipAllows(SceneObject o, Vector2 point) => ClipOf(o) is not { } c || c.Contains(point);

    private static Rect Overlap(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
