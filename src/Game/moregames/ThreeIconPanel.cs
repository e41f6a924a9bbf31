using Engine.Scenes;
using Engine.Services;
using Engine.UI;

namespace Game;

/// <summary>Three icon buttons that show the first three games of the more-app list and open their pages, or open three fallback store links when there is no list.</summary>
public abstract class ThreeIconPanel : Component
{
    /// <summary>Icon buttons shown by the panel.</summary>
    private const int Slots = 3;

    public Image? btn_mg1, btn_mg2, btn_mg3;

    /// <summary>Settings key of fallback link i (1 to 3).</summary>
    protected abstract string LinkKey(int i);
    /// <summary>Package id of the built-in fallback link i (1 to 3).</summary>
    protected abstract string DefaultPackage(int i);

    /// <summary>The fallback store link of slot i (0 to 2): from the settings, else the store page of the built-in package.</summary>
    internal string FallbackLink(int i)
    {
        var s = GameSettings.Of(Runtime);
        return s.GetString(LinkKey(i + 1), s.StorePageAddress + DefaultPackage(i + 1));
    }

    public override void Start()
    {
        MoreAppList.EnsureLoaded(Runtime);
        var images = new[] { btn_mg1, btn_mg2, btn_mg3 };
        var list = ConstantSdk.listMoreApp;
        bool fromList = list is { Count: > 0 };
        for (int i = 0; i < Slots; i++)
        {
            int slot = i;
            var img = images[i];
            if (fromList && slot < list!.Count && img != null)
            {
                StartSequence(MoreGamesIcons.Fetch(Runtime, list[slot].icon, texture =>
                {
                    if (texture == null) return; // the scene's picture stays
                    img.texture = texture;
                    Runtime.Log.Write("Lay dc data anh");
                }));
            }
            Action click = fromList ? () => OpenListEntry(slot) : () => OnClickMoregame(FallbackLink(slot));
            if (img != null && img.Object.TryGet<Button>(out var button)) button.onClick.Add(click);
        }
    }

    private void OpenListEntry(int slot)
    {
        // read at the time of the click; a list shorter than three falls back for the missing slots
        var list = ConstantSdk.listMoreApp;
        OnClickMoregame(list != null && slot < list.Count ? list[slot].url : FallbackLink(slot));
    }

    public void OnClickMoregame(string address) => BrowserLink.Open(Runtime, address);
}
