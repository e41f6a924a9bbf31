using Engine.Input;
using Engine.Scenes;
using Engine.UI;

namespace Game;

/// <summary>The 50-button level grid (levels 2 to 51): a button opens once the level before it has been passed (PrefKeys.LevelPassed).</summary>
public class MainManuControlScript : Component
{
    /// <summary>Highest level of the grid.</summary>
    private const int LastLevel = 51;

    public Button? level02Button, level03Button, level04Button, level05Button, level06Button, level07Button, level08Button, level09Button, level10Button, level11Button, level12Button, level13Button, level14Button, level15Button, level16Button, level17Button, level18Button, level19Button, level20Button, level21Button, level22Button, level23Button, level24Button, level25Button, level26Button, level27Button, level28Button, level29Button, level30Button, level31Button, level32Button, level33Button, level34Button, level35Button, level36Button, level37Button, level38Button, level39Button, level40Button, level41Button, level42Button, level43Button, level44Button, level45Button, level46Button, level47Button, level48Button, level49Button, level50Button, level51Button;

    /// <summary>The question asked before the progress is erased; absent, the reset button erases nothing.</summary>
    public SceneObject? popReset;
    /// <summary>The line that says which level opens a locked one, shown after a click on it.</summary>
    public Label? lockedHint;
    /// <summary>Its text: {0} is the level to win first, {1} the locked level.</summary>
    public string lockedText = GridLocks.DefaultHint;
    /// <summary>The scene Escape leads back to when no question is open; empty, Escape only answers the question.</summary>
    public string backScene = "";

    private int levelPassed;
    private float hintLeft;

    /// <summary>The grid's buttons in level order; entry 0 is level 2.</summary>
    private Button?[] GridButtons() => new[] { level02Button, level03Button, level04Button, level05Button, level06Button, level07Button, level08Button, level09Button, level10Button, level11Button, level12Button, level13Button, level14Button, level15Button, level16Button, level17Button, level18Button, level19Button, level20Button, level21Button, level22Button, level23Button, level24Button, level25Button, level26Button, level27Button, level28Button, level29Button, level30Button, level31Button, level32Button, level33Button, level34Button, level35Button, level36Button, level37Button, level38Button, level39Button, level40Button, level41Button, level42Button, level43Button, level44Button, level45Button, level46Button, level47Button, level48Button, level49Button, level50Button, level51Button };

    public override void Start()
    {
        MenuNavigation.For(Runtime);
        levelPassed = Runtime.Prefs.GetInt(PrefKeys.LevelPassed);
        Unlock();
    }

    // levels 2 to the one after "LevelPassed" open as before, and so does every level up to the one after the highest won
    private void Unlock()
    {
        var buttons = GridButtons();
        foreach (var b in buttons) if (b != null) b.interactable = false;
        int k = levelPassed;
        int highest = LevelProgress.HighestOpen(Runtime.Prefs);
        if (k >= 1 && k <= LastLevel) highest = Math.Max(highest, Math.Min(k + 1, LastLevel));
        for (int level = 2; level <= LastLevel; level++) GridLocks.Set(buttons[level - 2], level > highest);
    }

    public override void Update()
    {
        hintLeft = GridLocks.Tick(lockedHint, hintLeft, Runtime.Clock.UnscaledDeltaTime);
        if (ResetAsked)
        {
            // Escape answers the question with No, as the button that has the focus at first does
            if (Runtime.Actions.Pressed(PlayerAction.Back)) cancelReset();
            return;
        }
        if (backScene.Length > 0 && Runtime.Actions.Pressed(PlayerAction.Back)) { SceneNames.Load(Runtime, backScene); return; }
        var buttons = GridButtons();
        if (GridLocks.ReleasedOnLocked(Runtime, Scene, buttons) is { } locked)
            hintLeft = GridLocks.ShowHint(lockedHint, lockedText, Array.IndexOf(buttons, locked) + 2);
    }

    /// <summary>True while the question before an erase is shown.</summary>
    internal bool ResetAsked => popReset != null && popReset.ActiveInHierarchy;

    public void levelToLoad(int sceneIndex) => SceneNames.Load(Runtime, sceneIndex);

    /// <summary>The reset button: asks before anything is erased.</summary>
    public void askReset()
    {
        if (popReset == null) { Runtime.Log.Warning($"MainManuControlScript in scene '{Scene.Name}': no popReset is set, so the progress is not erased"); return; }
        popReset.SetActive(true);
    }

    /// <summary>No: the question closes and nothing is erased.</summary>
    public void cancelReset() => popReset?.SetActive(false);

    /// <summary>Yes: erases every stored key, and the whole grid shows locked again at once.</summary>
    public void resetPlayerPrefs()
    {
        if (level02Button != null) level02Button.interactable = false;
        if (level03Button != null) level03Button.interactable = false;
        Runtime.Prefs.DeleteAll();
        popReset?.SetActive(false);
        levelPassed = 0;
        // the erased store opens nothing beyond level 1, so the grid need not wait for its next load
        Unlock();
    }
}
