using System.Numerics;
using Engine.Scenes;
using Engine.Services;

namespace Game;

/// <summary>The single-item more-games panel: shows one candidate picked at random; its close operation quits the game.</summary>
public class Type3Control : Component
{
    public Vector2 sizeObj;
    public Vector2 PosObj;
    public Obj2[] ObjProfile = Array.Empty<Obj2>();
    /// <summary>The item template (hidden in the scene); the shown item is a copy of it.</summary>
    public SceneObject? ObjMore;
    private int a;

    internal int Chosen => a;

    public override void Start()
    {
        if (ObjProfile.Length == 0 || ObjMore == null)
        {
            Runtime.Log.Write("more games: the single-item panel has no candidates or no item template; showing none");
            a = -1;
            return;
        }
        a = Runtime.Random.Next(0, ObjProfile.Length);
        var item = MoreGamesPlacement.Copy(this, ObjMore);
        item?.init(ObjProfile[a]._package, ObjProfile[a]._sprite, sizeObj, PosObj, Transform);
    }

    public void ClickMe()
    {
        if (a < 0 || a >= ObjProfile.Length) return;
        BrowserLink.Open(Runtime, GameSettings.Of(Runtime).StorePageAddress + Uri.EscapeDataString(ObjProfile[a]._package));
    }

    public void Close() => Runtime.Quit();
}
