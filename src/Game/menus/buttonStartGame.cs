using Engine.Audio;
using Engine.Input;
using Engine.Scenes;
using Engine.Services;

namespace Game;

/// <summary>The main menu: unlocks the normal and easy grids from the win records, pages through them, opens and closes the popups, switches all audio, opens the store links and quits on Escape from the base screen.</summary>
public class buttonStartGame : Component
{
    /// <summary>Entries of each grid that the unlock touches.</summary>
    private const int NormalEntries = 20, EasyEntries = 30;
    /// <summary>Easy win record from which the easy-mode flag is raised.</summary>
    private const int EasyModeFlagRecord = 40;
    /// <summary>The level of the normal grid's first entry (level 1 has its own play button).</summary>
    private const int FirstNormalGridLevel = 2;

    private bool Bg;
    public SceneObject? btnOnS;
    public SceneObject? btnOffS;
    public SceneObject?[] clock = Array.Empty<SceneObject?>();
    public SceneObject?[] buttonLV = Array.Empty<SceneObject?>();
    public SceneObject?[] clockE = Array.Empty<SceneObject?>();
    public SceneObject?[] buttonLVE = Array.Empty<SceneObject?>();
    public SoundSource? audioClick;
    public SoundSource? audioClickLv;
    public SceneObject? selectlv1to10, selectlv11to20;
    public SceneObject? selectEasylv1to10, selectEasylv11to20, selectEasylv21to30, selectEasylv31to40, selectEasylv41to50;
    private int index;
    private int indexEasy;
    public SceneObject? buttonN, buttonP;
    public SceneObject? buttonNEasy, buttonPEasy;
    public SceneObject? popSLM;
    public SceneObject? popNormal;
    public SceneObject? popEasy;
    public SceneObject? popOpenNor;
    public SceneObject? popComingSoon;
    private bool pressed;
    /// <summary>The line that says what Escape does on the base screen; hidden while a popup is open.</summary>
    public SceneObject? escHint;

    /// <summary>True while any of the menu's popups is shown.</summary>
    internal bool PopupShown => Shown(popSLM) || Shown(popEasy) || Shown(popNormal) || Shown(popOpenNor) || Shown(popComingSoon);
    private static bool Shown(SceneObject? o) => o != null && o.ActiveInHierarchy;

    /// <summary>True while the base screen is in front (no popup opened by the play button).</summary>
    internal bool BaseScreen => Bg;
    internal int NormalPage => index;
    internal int EasyPage => indexEasy;
    /// <summary>True from an Escape press until its release.</summary>
    internal bool EscapeHeld => pressed;
    private SceneObject?[] easyPages = Array.Empty<SceneObject?>();

    public override void Start()
    {
        MenuNavigation.For(Runtime);
        var prefs = Runtime.Prefs;
        if (!prefs.HasKey(PrefKeys.OpenEasyModeRB)) { prefs.SetInt(PrefKeys.OpenEasyModeRB, 0); prefs.Save(); }
        pressed = false; index = 1; indexEasy = 1;
        Runtime.Clock.TimeScale = 1f;
        Bg = true;
        easyPages = new[] { selectEasylv1to10, selectEasylv11to20, selectEasylv21to30, selectEasylv31to40, selectEasylv41to50 };
        if (!buttongSoundControl.SoundOn(Runtime)) { btnOnS?.SetActive(false); btnOffS?.SetActive(true); }

        // entry j of the normal grid is level j + 2, of the easy grid level j + 22; each opens once the level before
        // it is won, and every entry the win records opened by themselves stays open
        int open = LevelProgress.HighestOpen(prefs);
        int normal = prefs.GetInt(PrefKeys.SaveScence);
        for (int j = 0; j < NormalEntries; j++)
            if (j < normal - 1 || j + FirstNormalGridLevel <= open) { Show(clock, j, false); Show(buttonLV, j, true); }

        int easy = prefs.GetInt(PrefKeys.SaveScenceEasy, PrefKeys.SaveScenceEasyDefault);
        for (int j = 0; j < EasyEntries; j++)
            if (j + 20 < easy - 1 || j + PrefKeys.FirstEasyIndex <= open) { Show(clockE, j, false); Show(buttonLVE, j, true); }

        if (prefs.GetInt(PrefKeys.SaveScenceEasy) >= EasyModeFlagRecord) { prefs.SetInt(PrefKeys.OpenEasyModeRB, 1); prefs.Save(); }
    }

    public override void Update()
    {
        if (Runtime.Actions.Pressed(PlayerAction.Back))
        {
            pressed = true;
            // an open popup closes first, whichever button opened it: Escape never leaves the game from behind a popup
            if (Bg && !PopupShown)
            {
                Runtime.Log.Write("1");
                Runtime.Quit();
            }
            else
            {
                HidePopups();
                Bg = true;
            }
        }
        escHint?.SetActive(!PopupShown);
        if (Runtime.Actions.Released(PlayerAction.Back)) pressed = false;

        switch (index)
        {
            case 1: buttonP?.SetActive(false); buttonN?.SetActive(true); selectlv1to10?.SetActive(true); selectlv11to20?.SetActive(false); break;
            case 2: buttonN?.SetActive(false); buttonP?.SetActive(true); selectlv1to10?.SetActive(false); selectlv11to20?.SetActive(true); break;
        }

        if (indexEasy is >= 1 and <= 5)
        {
            buttonPEasy?.SetActive(indexEasy != 1);
            buttonNEasy?.SetActive(indexEasy != 5);
            for (int p = 0; p < easyPages.Length; p++) easyPages[p]?.SetActive(p == indexEasy - 1);
        }
    }

    public void btnPlay() { audioClick?.Play(); popEasy?.SetActive(true); Bg = false; }
    public void EasyMode() { audioClick?.Play(); popSLM?.SetActive(false); popEasy?.SetActive(true); }
    public void NormalMode() { audioClick?.Play(); popSLM?.SetActive(false); popNormal?.SetActive(true); }
    public void comingSoon() { audioClick?.Play(); popComingSoon?.SetActive(true); }
    public void buttonOK() { HidePopups(); Bg = true; }

    public void btnNext() { audioClick?.Play(); index++; }
    public void btnPreview() { audioClick?.Play(); index--; }
    public void btnNextEasy() { audioClick?.Play(); indexEasy++; }
    public void btnPreviewEasy() { audioClick?.Play(); indexEasy--; }

    public void Onsound()
    {
        audioClick?.Play();
        Runtime.Audio.Paused = true;
        AudioControl.enbaleSound = false; // the home screen's toggle shows the same setting
        btnOnS?.SetActive(false);
        btnOffS?.SetActive(true);
    }

    public void OffSound()
    {
        audioClick?.Play();
        Runtime.Audio.Paused = false;
        AudioControl.enbaleSound = true;
        btnOnS?.SetActive(true);
        btnOffS?.SetActive(false);
    }

    public void Rate() { audioClick?.Play(); BrowserLink.Open(Runtime, GameSettings.Of(Runtime).RatingAddress); }
    public void MoreGames() => BrowserLink.Open(Runtime, GameSettings.Of(Runtime).DeveloperPageAddress);

    public void lv1() { audioClickLv?.Play(); SceneNames.Load(Runtime, SceneNames.FirstLevel); }
    public void EasyLv1() { audioClickLv?.Play(); SceneNames.Load(Runtime, SceneNames.FirstLevel); }
    public void anasayfa() => SceneNames.Load(Runtime, SceneNames.Home);

    private void HidePopups()
    {
        popSLM?.SetActive(false);
        popEasy?.SetActive(false);
        popNormal?.SetActive(false);
        popOpenNor?.SetActive(false);
        popComingSoon?.SetActive(false);
    }

    // A grid shorter than the unlock loop is a scene fault; the missing entries are skipped rather than stopping the menu.
    private static void Show(SceneObject?[] entries, int i, bool shown)
    {
        if (i < entries.Length) entries[i]?.SetActive(shown);
    }
}
