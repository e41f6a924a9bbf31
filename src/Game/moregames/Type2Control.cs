using System.Numerics;
using Engine.Scenes;
using Engine.UI;

namespace Game;

/// <summary>The horizontal more-games list: built from the more-app list with downloaded icons when there is one, else from the scene-set profiles; entry 0 at the far right.</summary>
public class Type2Control : Component
{
    /// <summary>Margin at each end of the content, in screen units.</summary>
    private const float EndMargin = 50f;

    /// <summary>Entries built from the more-app list with their downloaded icons, kept for the run so later lists need not download again; slot k is filled when icon k arrives.</summary>
    public static Obj1?[]? ObjLoadProfile;

    public Vector2 SizeScrollView;
    public RectTransform? _rect;
    public RectTransform? _rectContent;
    public Vector2 sizeObj;
    public Vector2 distanceObj;
    public Obj1[] ObjProfile = Array.Empty<Obj1>();
    public SceneObject? ObjMore;

    public override void Start()
    {
        if (_rect == null || _rectContent == null || ObjMore == null)
        {
            Runtime.Log.Write("more games: the horizontal list lacks its scroll view, content or item template; showing none");
            return;
        }
        if (SizeScrollView != Vector2.Zero) _rect.sizeDelta = SizeScrollView;
        MoreAppList.EnsureLoaded(Runtime);
        var list = ConstantSdk.listMoreApp;
        if (list == null)
        {
            SetContentWidth(ObjProfile.Length);
            for (int k = 0; k < ObjProfile.Length; k++) Place(k, ObjProfile[k]);
            return;
        }
        SetContentWidth(list.Count);
        if (ObjLoadProfile != null)
        {
            for (int k = 0; k < ObjLoadProfile.Length; k++)
                if (ObjLoadProfile[k] is { } cached) Place(k, cached);
            return;
        }
        var cache = ObjLoadProfile = new Obj1?[list.Count];
        string templateIcon = ObjMore.GetOrNull<itemMoreGame>()?._img?.sprite ?? "";
        for (int k = 0; k < list.Count; k++)
        {
            int slot = k;
            var entry = list[k];
            Runtime.Log.Write(entry.icon);
            StartSequence(MoreGamesIcons.Fetch(Runtime, entry.icon, texture =>
            {
                // without a picture the item keeps the template's
                var made = new Obj1 { _package = entry.package_name, _sprite = templateIcon, Texture = texture };
                cache[slot] = made;
                Place(slot, made);
            }));
        }
    }

    private void SetContentWidth(int n) => _rectContent!.sizeDelta = new Vector2(distanceObj.X * (n - 1) + sizeObj.X * n + 2 * EndMargin, 0);

    private void Place(int k, Obj1 entry)
    {
        var item = MoreGamesPlacement.Copy(this, ObjMore!);
        if (item == null) return;
        float wc = _rectContent!.Size.X, hv = _rect!.Size.Y;
        item.init(entry._package, entry._sprite, sizeObj,
            new Vector2(wc - (distanceObj.X * k + sizeObj.X * (k + 0.5f) + EndMargin), -hv / 2), _rectContent.Transform, entry.Texture);
    }
}
