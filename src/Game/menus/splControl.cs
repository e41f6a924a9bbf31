using System.Collections;
using Engine.Scenes;
using Engine.Timing;
using Engine.UI;

namespace Game;

/// <summary>The splash: after seven seconds it shows its popup, whose start button leads on to scene index 1.</summary>
public class splControl : Component
{
    /// <summary>Seconds of game time before the popup shows.</summary>
    public const float PopupDelaySeconds = 7f;

    public SceneObject? popupNetwork;
    public Button? btnStartGame;

    public override void Awake()
    {
        MenuNavigation.For(Runtime);
        if (popupNetwork == null)
        {
            // without its popup the splash could never be left: go on at once
            Runtime.Log.Write("splash: no popup is set; going on to the first scene");
            TaskOnClickPopUp();
            return;
        }
        popupNetwork.SetActive(false);
        StartSequence(CheckNetWorkError1());
        ConstantSdk.IDRewarded = "";
    }

    private IEnumerator CheckNetWorkError1()
    {
        yield return new WaitSeconds(PopupDelaySeconds);
        popupNetwork?.SetActive(true);
        if (btnStartGame != null) btnStartGame.onClick.Add(TaskOnClickPopUp);
        else
        {
            // a popup without its button could never be left either
            Runtime.Log.Write("splash: the popup has no start button; going on to the first scene");
            TaskOnClickPopUp();
        }
    }

    public void TaskOnClickPopUp() => SceneNames.Load(Runtime, SceneNames.AfterSplashIndex);
}
