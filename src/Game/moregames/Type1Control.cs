/*
 * Sizes a scroll view's content to fit its profiles, then copies the item template once per
 * profile and has each copy's init set its icon, store link and place.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI;

namespace Game;

/// <summary>The vertical more-games list: one item per scene-set profile, entry 0 at the bottom of the scrolled content.</summary>
public class Type1Control : Component
{
    /// <summary>Margin at each end of the content, in screen units.</summary>
    private const float EndMargin = 50f;

    public Vector2 SizeScrollView;
    public RectTransform? _rect;
    public RectTransform? _rectContent;
    public Vector2 sizeObj;
    public Vector2 distanceObj;
    public Obj[] ObjProfile = Array.Empty<Obj>();
    public SceneObject? ObjMore;

    public override void Start()
    {
        if (_rect == null || _rectContent == null || ObjMore == null)
        {
            Runtime.Log.Write("more games: the vertical list lacks its scroll view, content or item template; showing none");
            return;
        }
        // A zero size keeps the one set in the scene.
        if (SizeScrollView != Vector2.Zero) _rect.sizeDelta = SizeScrollView;
        int n = ObjProfile.Length;
        // Three items 100 high with gaps of 10 give 20 + 300 + 100 = 420.
        _rectContent.sizeDelta = new Vector2(0, distanceObj.Y * (n - 1) + sizeObj.Y * n + 2 * EndMargin);
        for (int k = 0; k < n; k++)
        {
            var item = MoreGamesPlacement.Copy(this, ObjMore);
            if (item == null) return;
            float w = _rect.Size.X, h = _rectContent.Size.Y;
            // Subtracting h measures y down from the content's top: with that 420, entry 0 centres
            // at -320 and entry 2 at -100.
            item.init(ObjProfile[k]._package, ObjProfile[k]._sprite, sizeObj,
                new Vector2(w / 2, distanceObj.Y * k + sizeObj.Y * (k + 0.5f) + EndMargin - h), _rectContent.Transform);
        }
    }
}
