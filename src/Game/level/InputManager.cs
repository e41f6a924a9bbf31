using System.Collections;
using System.Globalization;
using Engine.Animation;
using Engine.Audio;
using Engine.Input;
using Engine.Scenes;
using Engine.Services;
using Engine.Timing;

namespace Game;

/// <summary>The controller of a level scene: the steered character and the swap, pause, the win and its record, the victory sequence, the ways out of the level, the death decision and the revive offer.</summary>
public class InputManager : Component
{
    /// <summary>The four per-frame states of an on-screen hold button.</summary>
    public enum ButtonState { None = 0, PressedDown = 1, Released = 2, Held = 3 }

    /// <summary>How far the victory sequence moves each character toward its door at once, in world units: far enough to land on it.</summary>
    private const float VictoryStepDistance = 3000f;
    /// <summary>Seconds between the characters reaching their doors and their victory animations (scaled time).</summary>
    private const float VictoryWaitSeconds = 1f;
    /// <summary>Seconds before a delayed move to the next level or the main menu (scaled time).</summary>
    private const float LeaveDelaySeconds = 1f;
    /// <summary>Scene 17 doubles as level 27 once "LevelPassed" has reached this.</summary>
    private const int RemapLevelPassed = 18, RemapScene = 17, RemapTarget = 27;

    /// <summary>The live controller; used only to refuse a second one.</summary>
    public static InputManager? instance;
    /// <summary>The controller created last; the characters report their death through it.</summary>
    public static InputManager? IM;
    /// <summary>True while the fire character is steered; false at program start and never reset by a level, so the choice carries over.</summary>
    public static bool fire;

    internal RewardedVideo? rewardBasedVideo;
    internal SceneObject? levelSign;
    public SceneObject? gameOverText;
    internal int sceneIndex;
    internal int levelPassed;
    public touchButton? btnSwap;
    public SoundSource? audioWin;
    public SoundSource? audioBG;
    public SoundSource? audioClick;
    internal bool win;
    public SceneObject? Pfire, Pwater;
    public SceneObject? doorF, doorI;
    public SceneObject? popPause;
    public SceneObject? popVic;
    public SceneObject? popGO;
    public SceneObject? popHS;
    public Animator? animF, animI;
    public SceneObject? BodyF, HeadF, sangF;
    public SceneObject? HeadI, sangI;
    public SceneObject? ImaRed, ImaBlue;
    internal bool isCalWin;
    internal bool swap;
    internal int counths;

    private RewardedVideoService? ads;
    private bool resumedByKey;

    public override void Awake() => IM = this;

    public override void Start()
    {
        if (instance == null || instance.Object.IsDestroyed) instance = this;
        else Scene.Destroy(Object); // the rest of the set-up still runs; the object goes at the end of the frame

        MenuNavigation.For(Runtime);
        levelSign = Scene.Find("LevelNumber");
        sceneIndex = Scene.Index;
        levelPassed = Prefs.GetInt(PrefKeys.LevelPassed, PrefKeys.LevelPassedDefault);
        Log("sceneindex: " + sceneIndex.ToString(CultureInfo.InvariantCulture));
        Log("levelPassed: " + levelPassed.ToString(CultureInfo.InvariantCulture));
        if (levelPassed >= RemapLevelPassed && sceneIndex == RemapScene) sceneIndex = RemapTarget;

        ads = RewardedVideoService.For(Runtime);
        ads.Initialize(ads.Settings.ApplicationId);

        Pfire = Scene.FindWithTag("Player");
        Pwater = Scene.FindWithTag("PlayerIce");
        isCalWin = false;
        swap = true;
        ReportMissingReferences();

        rewardBasedVideo = ads.RewardedVideo;
        rewardBasedVideo.Loaded += HandleRewardBasedVideoLoaded;
        rewardBasedVideo.FailedToLoad += HandleRewardBasedVideoFailedToLoad;
        rewardBasedVideo.Opening += HandleRewardBasedVideoOpened;
        rewardBasedVideo.Started += HandleRewardBasedVideoStarted;
        rewardBasedVideo.Rewarded += HandleRewardBasedVideoRewarded;
        rewardBasedVideo.Closed += HandleRewardBasedVideoClosed;
        rewardBasedVideo.LeftApplication += HandleRewardBasedVideoLeftApplication;
        RequestRewardBasedVideo();
    }

    public override void OnDestroy()
    {
        // a later level's controller alone receives the video's events
        if (rewardBasedVideo != null)
        {
            rewardBasedVideo.Loaded -= HandleRewardBasedVideoLoaded;
            rewardBasedVideo.FailedToLoad -= HandleRewardBasedVideoFailedToLoad;
            rewardBasedVideo.Opening -= HandleRewardBasedVideoOpened;
            rewardBasedVideo.Started -= HandleRewardBasedVideoStarted;
            rewardBasedVideo.Rewarded -= HandleRewardBasedVideoRewarded;
            rewardBasedVideo.Closed -= HandleRewardBasedVideoClosed;
            rewardBasedVideo.LeftApplication -= HandleRewardBasedVideoLeftApplication;
        }
        if (instance == this) instance = null;
    }

    public override void Update()
    {
        // a paid-out video is turned into a revive here, whatever became of the handler's own steps
        if (Prefs.GetInt(PrefKeys.HandOver, PrefKeys.HandOverDefault) == 1)
        {
            ReviveSteps();
            Prefs.SetInt(PrefKeys.HandOver, 0);
        }

        if (!fire) { ImaBlue?.SetActive(true); ImaRed?.SetActive(false); }
        if (fire) { ImaBlue?.SetActive(false); ImaRed?.SetActive(true); }

        Swap();

        // a press of the pause key on the pause panel resumes; the key then pauses nothing more until it is let go
        var actions = Runtime.Actions;
        if (actions.Pressed(PlayerAction.Pause) && Shown(popPause) && !resumedByKey)
        {
            btnResume();
            resumedByKey = true;
        }
        else if (actions.Held(PlayerAction.Pause) && !resumedByKey && !Shown(popGO) && !Shown(popVic))
        {
            popPause?.SetActive(true);
            Runtime.Clock.TimeScale = 0f;
        }
        if (!actions.Held(PlayerAction.Pause)) resumedByKey = false;

        if (OpenDoor.openFire && openDoorIce.openIce) win = true;
        if (win && !isCalWin) Win();
    }

    // A press swaps once, in the first frame it reports Held; only a frame of None re-arms the button.
    private void Swap()
    {
        if (btnSwap == null) return;
        if (btnSwap.CurrentState == ButtonState.Held && swap)
        {
            fire = !fire;
            swap = false;
        }
        if (btnSwap.CurrentState == ButtonState.None) swap = true;
    }

    private void Win()
    {
        int i = Scene.Index; // the record follows the scene played, not the remapped index
        if (PrefKeys.WinRecordFor(i) is var (key, fallback) && Prefs.GetInt(key, fallback) <= i)
        {
            Prefs.SetInt(key, i);
            Prefs.Save();
        }
        isCalWin = true;
        FireController.canMove = false;
        FireController.canJump = false;
        IceController.canJump = false;
        IceController.canMove = false;
        StartSequence(victory());
    }

    private IEnumerator victory()
    {
        audioWin?.Play();
        audioBG?.Stop();
        if (Pfire != null && doorF != null) Pfire.Transform.Position = MathX.StepToward(Pfire.Transform.Position, doorF.Transform.Position, VictoryStepDistance);
        if (Pwater != null && doorI != null) Pwater.Transform.Position = MathX.StepToward(Pwater.Transform.Position, doorI.Transform.Position, VictoryStepDistance);
        yield return new WaitSeconds(VictoryWaitSeconds);
        BodyF?.SetActive(false);
        HeadF?.SetActive(false);
        sangF?.SetActive(false);
        HeadI?.SetActive(false);
        sangI?.SetActive(false);
        animF?.SetBool("isVic", true);
        animI?.SetBool("isVic", true);
    }

    // ---- the ways out of the level ----

    public void btnNext()
    {
        audioClick?.Play();
        Runtime.Clock.TimeScale = 1f;
        loadNextLevel();
    }

    public void loadNextLevel()
    {
        if (sceneIndex == PrefKeys.LastLevelIndex) { Invoke(nameof(loadMainMenu), LeaveDelaySeconds); return; }
        WriteLevelPassed();
        Runtime.LoadScene(sceneIndex + 1);
    }

    public void youWin()
    {
        if (sceneIndex == PrefKeys.LastLevelIndex) { Invoke(nameof(loadMainMenu), LeaveDelaySeconds); return; }
        WriteLevelPassed();
        Invoke(nameof(loadNextLevel), LeaveDelaySeconds);
        levelSign?.SetActive(false);
    }

    public void youLose()
    {
        levelSign?.SetActive(false);
        gameOverText?.SetActive(true);
        Invoke(nameof(loadMainMenu), LeaveDelaySeconds);
    }

    public void loadMainMenu() => Runtime.LoadScene("MainMenu");

    public void btnHome()
    {
        audioClick?.Play();
        Runtime.LoadScene("lv0");
        Runtime.Clock.TimeScale = 1f;
    }

    public void btnReplay()
    {
        audioClick?.Play();
        Runtime.LoadScene(Scene.Index);
        Runtime.Clock.TimeScale = 1f;
    }

    public void btnPause()
    {
        audioClick?.Play();
        if (Shown(popGO) || Shown(popVic)) return;
        popPause?.SetActive(true);
        Runtime.Clock.TimeScale = 0f;
    }

    public void btnResume()
    {
        audioClick?.Play();
        popPause?.SetActive(false);
        Runtime.Clock.TimeScale = 1f;
    }

    // "LevelPassed" is kept by the store's own flushing, with no explicit persist
    private void WriteLevelPassed()
    {
        if (levelPassed < sceneIndex) Prefs.SetInt(PrefKeys.LevelPassed, sceneIndex);
    }

    // ---- death and the revive offer ----

    /// <summary>Death decision, called by a character when its death has played out: the first one offers a revive, a later one is game over.</summary>
    public void die()
    {
        if (Shown(popHS) || Shown(popGO)) return; // two characters dying together make one offer
        if (counths == 0)
        {
            counths = 1;
            popHS?.SetActive(true);
        }
        else
        {
            popHS?.SetActive(false);
            popGO?.SetActive(true);
        }
    }

    public void yesHoiSinh()
    {
        audioClick?.Play();
        rewardBasedVideo?.Show();
    }

    public void noHoiSinh()
    {
        audioClick?.Play();
        popHS?.SetActive(false);
        popGO?.SetActive(true);
    }

    public void RequestRewardBasedVideo()
        => rewardBasedVideo?.Load(RewardedVideoRequest.Default, ads?.Settings.RewardedUnitId ?? "");

    // Idempotent: the payout handler and the next frame's poll may both run it.
    private void ReviveSteps()
    {
        if (FireController.Die && Pfire != null && Pfire.TryGet<FireController>(out var f)) f.hoisinh();
        if (IceController.Die && Pwater != null && Pwater.TryGet<IceController>(out var c)) c.hoisinh();
        popHS?.SetActive(false);
        Log(" da xem het");
    }

    public void HandleRewardBasedVideoRewarded(object? sender, RewardedVideoReward args)
    {
        // the hand-over comes first: everything after it is repeated by the next frame's poll
        Prefs.SetInt(PrefKeys.HandOver, 1);
        ReviveSteps();
    }

    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args) => RequestRewardBasedVideo();

    public void HandleRewardBasedVideoLoaded(object? sender, EventArgs args) => Log("HandleRewardBasedVideoLoaded event received");

    public void HandleRewardBasedVideoFailedToLoad(object? sender, RewardedVideoFailedEventArgs args)
        => Log("HandleRewardBasedVideoFailedToLoad event received with message: " + args.Message);

    public void HandleRewardBasedVideoOpened(object? sender, EventArgs args) => Log("HandleRewardBasedVideoOpened event received");

    public void HandleRewardBasedVideoStarted(object? sender, EventArgs args) => Log("HandleRewardBasedVideoStarted event received");

    public void HandleRewardBasedVideoLeftApplication(object? sender, EventArgs args) => Log("HandleRewardBasedVideoLeftApplication event received");

    // ---- helpers ----

    private Engine.Preferences.IPreferenceStore Prefs => Runtime.Prefs;
    private void Log(string line) => Runtime.Log.Write(line);
    private static bool Shown(SceneObject? o) => o != null && o.ActiveSelf;

    // A level file that forgets a reference still plays; the log says what is missing.
    private void ReportMissingReferences()
    {
        var missing = new List<string>();
        if (btnSwap == null) missing.Add(nameof(btnSwap));
        if (popPause == null) missing.Add(nameof(popPause));
        if (popVic == null) missing.Add(nameof(popVic));
        if (popGO == null) missing.Add(nameof(popGO));
        if (popHS == null) missing.Add(nameof(popHS));
        if (doorF == null) missing.Add(nameof(doorF));
        if (doorI == null) missing.Add(nameof(doorI));
        if (Pfire == null) missing.Add("a \"Player\" object");
        if (Pwater == null) missing.Add("a \"PlayerIce\" object");
        if (missing.Count > 0) Runtime.Log.Warning($"InputManager in scene '{Scene.Name}': the scene sets no {string.Join(", ", missing)}");
    }
}
