using System.Numerics;
using Engine.Drawing;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>Receives the pointer going down on its control.</summary>
public interface IPointerDownHandler { void OnPointerDown(); }
/// <summary>Receives the pointer going up after it went down on its control.</summary>
public interface IPointerUpHandler { void OnPointerUp(); }
/// <summary>A component whose rectangle catches the pointer.</summary>
public interface IRaycastTarget { bool RaycastTarget { get; } }

/// <summary>Placement of a user-interface control in screen units (virtual resolution, origin top-left, y down), relative to its parent's rectangle.</summary>
public sealed class RectTransform : Component
{
    /// <summary>Anchor corners as fractions of the parent rectangle ((0,0) top-left).</summary>
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    /// <summary>Pivot as a fraction of the control's own size ((0,0) top-left).</summary>
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from the anchor point.</summary>
    public Vector2 anchoredPosition;
    /// <summary>Size beyond the anchors' span.</summary>
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>The control's rectangle on the virtual screen.</summary>
    public Rect ScreenRect
    {
        get
        {
            Rect parent = Object.Transform.Parent?.Object.GetOrNull<RectTransform>()?.ScreenRect
                          ?? new Rect(0, 0, Runtime.ScreenWidth, Runtime.ScreenHeight);
            float ax0 = parent.X + parent.Width * anchorMin.X, ax1 = parent.X + parent.Width * anchorMax.X;
            float ay0 = parent.Y + parent.Height * anchorMin.Y, ay1 = parent.Y + parent.Height * anchorMax.Y;
            float w = ax1 - ax0 + sizeDelta.X, h = ay1 - ay0 + sizeDelta.Y;
            float px = ax0 + (ax1 - ax0) * pivot.X + anchoredPosition.X;
            float py = ay0 + (ay1 - ay0) * pivot.Y + anchoredPosition.Y;
            return new Rect(px - w * pivot.X, py - h * pivot.Y, w, h);
        }
    }

    /// <summary>Size of the rectangle (what code reads as the control's width and height).</summary>
    public Vector2 Size { get { var r = ScreenRect; return new Vector2(r.Width, r.Height); } }
}

/// <summary>A picture on the screen.</summary>
public sealed class Image : Component, IRaycastTarget
{
    public string sprite = "";
    public Color4 color = Color4.White;
    public bool raycastTarget = true;
    public bool preserveAspect;
    /// <summary>A texture handed over at run time (a downloaded icon); drawn in place of <see cref="sprite"/>.</summary>
    public object? texture;
    public bool RaycastTarget => raycastTarget;
}

/// <summary>A text label.</summary>
public sealed class Label : Component, IRaycastTarget
{
    public string text = "";
    public float fontSize = 36;
    public Color4 color = Color4.White;
    /// <summary>-1 left, 0 centre, 1 right.</summary>
    public int align;
    public bool raycastTarget;
    public bool RaycastTarget => raycastTarget;
}

/// <summary>A clickable control with listeners and an interactable flag.</summary>
public sealed class Button : Component, IRaycastTarget
{
    public bool interactable = true;
    public readonly List<Action> onClick = new();
    public bool RaycastTarget => true;

    /// <summary>Runs the click listeners, as a click on an interactable button does.</summary>
    public void Click()
    {
        if (!interactable) return;
        foreach (var a in onClick.ToArray()) a();
    }
}

/// <summary>A bar with a value between a minimum and a maximum; the pointer drags it when interactable.</summary>
public sealed class Slider : Component, IRaycastTarget
{
    public float minValue;
    public float maxValue = 1f;
    public float value;
    public bool interactable = true;
    public bool RaycastTarget => true;
    public float Normalized => maxValue == minValue ? 0 : (value - minValue) / (maxValue - minValue);
}
