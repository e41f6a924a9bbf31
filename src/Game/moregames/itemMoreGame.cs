using System.Numerics;
using Engine.Animation;
using Engine.Scenes;
using Engine.Services;
using Engine.UI;

namespace Game;

/// <summary>One more-games item: an icon that opens the game's store page and gives one shake a moment after it is placed.</summary>
public class itemMoreGame : Component
{
    /// <summary>Earliest and latest moment of the shake after the item is placed, in seconds.</summary>
    public const float ShakeDelayMinSeconds = 0.8f, ShakeDelayMaxSeconds = 2.0f;

    private string urlMore = "";
    public Image? _img;
    public RectTransform? _rect;
    public Animator? _ani;

    /// <summary>The store link a click opens.</summary>
    internal string StoreLink => urlMore;

    /// <summary>Sets up a fresh copy: its icon, its store link, its size and place under <paramref name="parent"/>, and its shake.</summary>
    public void init(string package, string icon, Vector2 size, Vector2 position, Transform parent, object? iconTexture = null)
    {
        if (_img != null) { _img.sprite = icon; _img.texture = iconTexture; }
        urlMore = GameSettings.Of(Runtime).StorePageAddress + Uri.EscapeDataString(package);
        if (size != Vector2.Zero && _rect != null) _rect.sizeDelta = size;

        var screenBefore = _rect?.ScreenRect;
        Transform.SetParent(parent, worldPositionStays: true);
        if (_rect != null && screenBefore is { } before)
        {
            // a control keeps its place on the screen when it changes parent
            var after = _rect.ScreenRect;
            _rect.anchoredPosition += new Vector2(before.X - after.X, before.Y - after.Y);
        }
        if (position != Vector2.Zero)
        {
            Transform.LocalPosition = new Vector3(position.X, position.Y, 0);
            if (_rect != null)
            {
                // a local position is measured from the parent's pivot with y upward; the screen's y points down
                var parentPivot = parent.Object.GetOrNull<RectTransform>()?.pivot ?? new Vector2(0.5f, 0.5f);
                _rect.anchorMin = _rect.anchorMax = parentPivot;
                _rect.anchoredPosition = new Vector2(position.X, -position.Y);
            }
        }
        rung();
    }

    private void rung()
    {
        _ani?.Play("idle", 0, 0f);
        Invoke(nameof(callrung), ShakeDelayMinSeconds + (ShakeDelayMaxSeconds - ShakeDelayMinSeconds) * Runtime.Random.NextSingle());
    }

    public void callrung() => _ani?.Play("rung", 0, 0f);

    public void ClickMe() => BrowserLink.Open(Runtime, urlMore);
}
