using Engine.Input;
using Engine.Scenes;
using Engine.UI;

namespace Game;

#pragma warning disable CS8981 // the grid keeps its designed all-lower-case name
/// <summary>A level grid of any length that locks the buttons beyond "levelReached" and loads levels by scene name.</summary>
public class easylevel : Component
{
    public Button?[] levelbuttons = Array.Empty<Button?>();
    /// <summary>The line that says which level opens a locked one, shown after a click on it.</summary>
    public Label? lockedHint;
    /// <summary>Its text: {0} is the level to win first, {1} the locked level.</summary>
    public string lockedText = GridLocks.DefaultHint;
    /// <summary>The scene Escape leads back to from this screen; empty, Escape is left to the scene's other scripts.</summary>
    public string backScene = "";
    private float hintLeft;

    public override void Start()
    {
        MenuNavigation.For(Runtime);
        // button i plays level i + 1: it opens once the level before it is won, or when "levelReached" says so
        int reached = Math.Max(Runtime.Prefs.GetInt(PrefKeys.LevelReached, PrefKeys.LevelReachedDefault), LevelProgress.HighestOpen(Runtime.Prefs));
        for (int i = 0; i < levelbuttons.Length; i++)
            if (i + 1 > reached) GridLocks.Set(levelbuttons[i], locked: true);
            else levelbuttons[i]?.Object.Transform.Find(GridLocks.LockName)?.Object.SetActive(levelbuttons[i]?.interactable == false);
    }

    public override void Update()
    {
        hintLeft = GridLocks.Tick(lockedHint, hintLeft, Runtime.Clock.UnscaledDeltaTime);
        if (backScene.Length > 0 && Runtime.Actions.Pressed(PlayerAction.Back) && !MenuNavigation.ModalOpen(Scene)) { select(backScene); return; }
        if (GridLocks.ReleasedOnLocked(Runtime, Scene, levelbuttons) is { } locked)
            hintLeft = GridLocks.ShowHint(lockedHint, lockedText, Array.IndexOf(levelbuttons, locked) + 1);
    }

    public void select(string sceneName) => SceneNames.Load(Runtime, sceneName);

    public void level1() => select(SceneNames.EasyGridLevels[0]);
    public void level2() => select(SceneNames.EasyGridLevels[1]);
    public void level3() => select(SceneNames.EasyGridLevels[2]);
    public void level4() => select(SceneNames.EasyGridLevels[3]);
    public void level5() => select(SceneNames.EasyGridLevels[4]);
    public void level6() => select(SceneNames.EasyGridLevels[5]);
    public void level7() => select(SceneNames.EasyGridLevels[6]);
    public void level8() => select(SceneNames.EasyGridLevels[7]);
}
