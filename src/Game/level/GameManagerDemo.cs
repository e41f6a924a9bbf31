/*
 * Runs a level's pause, win and loss by stopping the clock and showing panels. Update polls the
 * input and calls the public methods; Home and Replay load a scene directly or, when _loading is
 * set, pass its name to the loading screen. Pausing, winning, losing and the loading screen set
 * the shared time scale to 0, and Start and Resume set it back to 1.
 */
using Engine.Input;
using Engine.Scenes;

namespace Game;

/// <summary>A level manager for scenes run on four panels (win, pause, lose, revive): Escape pauses and then leads home, W and L force a win or a loss, and home and replay may go through a loading screen.</summary>
public class GameManagerDemo : Component
{
    /// <summary>The manager created last.</summary>
    public static GameManagerDemo? Instance;

    public LoadingScenesControll? _loading;
    public SceneObject? WinPanel, PausePanel, LosePanel, HsPanel;
    public string nameMenu = "";
    /// <summary>
    /// 0 until the first loss shows HsPanel, then 1, so the second loss goes to LosePanel; without
    /// an HsPanel it stays 0.
    /// </summary>
    private int countHS;

    internal int RevivesShown => countHS;

    public override void Awake() => Instance = this;

    public override void Start()
    {
        Runtime.Clock.TimeScale = 1f;
        countHS = 0;
        MenuNavigation.For(Runtime);
    }

    public override void Update()
    {
        var input = Runtime.Input;
        if (Runtime.Actions.Pressed(PlayerAction.Pause))
        {
            if (Shown(PausePanel)) Home();
            else if (!Shown(WinPanel) && !Shown(LosePanel) && !Shown(HsPanel) && !(_loading != null && _loading.Object.ActiveInHierarchy))
            {
                Runtime.Clock.TimeScale = 0f;
                PausePanel?.SetActive(true);
            }
        }
        // W wins over L when both go down in the same frame.
        if (input.GetKeyDown(Key.W)) { WinCall(); return; }
        if (input.GetKeyDown(Key.L)) LoseCall();
    }

    public void WinCall()
    {
        Runtime.Clock.TimeScale = 0f;
        WinPanel?.SetActive(true);
    }

    public void LoseCall()
    {
        Runtime.Clock.TimeScale = 0f;
        if (HsPanel == null) LosePanel?.SetActive(true);
        else if (countHS != 0)
        {
            LosePanel?.SetActive(true);
            HsPanel.SetActive(false);
        }
        else
        {
            countHS = 1;
            HsPanel.SetActive(true);
        }
    }

    public void Resume()
    {
        Runtime.Clock.TimeScale = 1f;
        PausePanel?.SetActive(false);
    }

    public void Home()
    {
        if (_loading == null) SceneNames.Load(Runtime, nameMenu);
        else ShowLoading(nameMenu);
    }

    public void Replay()
    {
        var active = Runtime.ActiveScene ?? Scene;
        if (_loading == null) SceneNames.Load(Runtime, active.Index);
        else ShowLoading(active.Name);
    }

    public void Next() => Runtime.Log.Write("next");

    public void hs() { }

    private void ShowLoading(string sceneName)
    {
        // The name is set first, so it is in place when the object becomes active.
        _loading!.NextScenes = sceneName;
        _loading.Object.SetActive(true);
        Runtime.Clock.TimeScale = 0f;
    }

    /// <summary>
    /// A missing panel, or one under an inactive parent, counts as hidden.
    /// </summary>
    private static bool Shown(SceneObject? o) => o != null && o.ActiveInHierarchy;
}
