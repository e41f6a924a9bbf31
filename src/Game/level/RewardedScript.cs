using Engine.Scenes;
using Engine.UI;

namespace Game;

/// <summary>A test label for the rewarded video: it shows a fixed text on its first frame and registers nothing with the advertising service.</summary>
public class RewardedScript : Component
{
    public Label? txtCheckCompleted;

    public override void Start()
    {
        if (txtCheckCompleted != null) txtCheckCompleted.text = "AAAAAAAAA";
        Runtime.Log.Write("Khoi tao va set event rewared");
    }
}
