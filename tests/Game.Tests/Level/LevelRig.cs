/*
 * Builds a headless game whose levels are assembled in code, so tests can drive the level
 * controller without shipped content. The constructor resets the game's static flags, lists the
 * scenes, creates the host and then registers a rewarded-video service on its runtime. No level
 * exists until Play loads one; the host then calls Build for the scene, followed by the test's own
 * extra step. The lookup members read the host's current scene at every use, so they follow a
 * scene change.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;
using Engine.Preferences;
using Engine.Scenes;
using Engine.Services;
using Engine.Testing;

namespace Game.Tests.Level;

/// <summary>A tiny level in code at every level index (1 to 51), with "lv0" and "MainMenu": the controller, its panels, a swap button, two stand-in characters and their doors.</summary>
internal sealed class LevelRig
{
    /// <summary>
    /// Positions in the constructor's scene list: "Splash" takes 0, "1" to "51" take their own
    /// numbers, then "lv0" gets 52 and "MainMenu" 53. Reordering the list breaks these constants.
    /// </summary>
    public const int HomeIndex = 52, MainMenuIndex = 53;
    public static readonly Vector3 FireStart = new(-4, 0, 0), IceStart = new(4, 0, 0);
    public static readonly Vector3 FireDoor = new(-8, 2, 0), IceDoor = new(8, 2, 0);

    public readonly HeadlessHost Host;
    /// <summary>
    /// Handed to the host, so a test can write a key before Play and have the level find it in its
    /// first frame.
    /// </summary>
    public readonly MemoryPreferenceStore Prefs = new();
    public readonly RewardedVideoService Ads;
    /// <summary>
    /// Goes up by one for every level scene built, so a reload of the same level counts again.
    /// </summary>
    public int Builds;

    public LevelRig(RewardedVideoSettings? ads = null, Action<Scene>? extra = null)
    {
        // Must come before a level loads, since the flags are static and outlive the scene and the
        // rig that changed them.
        ResetStatics();
        var names = new List<string> { "Splash" };
        for (int i = 1; i <= 51; i++) names.Add(i.ToString());
        names.Add("lv0"); names.Add("MainMenu");
        var source = new CodeSceneSource();
        // Only the numbered levels get a builder. The extra step runs after Build, so it can add
        // to a finished level.
        for (int i = 1; i <= 51; i++) source.Add(i.ToString(), s => { Build(s); extra?.Invoke(s); });
        Host = new HeadlessHost(SceneList.Of(names.ToArray()), source, Prefs);
        // The service needs the host's runtime, so it comes second; it is registered here, before
        // Play can start a controller.
        Ads = new RewardedVideoService(Host.Runtime, ads ?? Settings());
        Host.Runtime.Services.Set(Ads);
    }

    /// <summary>
    /// With fail set, loads end in the failure event instead of a video. The short times fix the
    /// frame counts tests wait for: at 60 frames a second, 0.5 s is 30 frames and 5 s is 300.
    /// </summary>
    public static RewardedVideoSettings Settings(bool fail = false)
        => new() { ApplicationId = "test-app", RewardedUnitId = "test-unit", FailToLoad = fail, LoadDelaySeconds = 0.5f, VideoSeconds = 5f };

    public static void ResetStatics()
    {
        InputManager.fire = false;
        InputManager.instance = null;
        InputManager.IM = null;
        OpenDoor.openFire = false;
        openDoorIce.openIce = false;
        FireController.Die = IceController.Die = false;
        FireController.canMove = FireController.canJump = true;
        IceController.canMove = IceController.canJump = true;
    }

    /// <summary>Loads a level and runs its first frame.</summary>
    public LevelRig Play(int index) { Host.Load(index); Host.Step(); return this; }

    public Scene Scene => Host.Scene;
    /// <summary>
    /// Looked up anew each time: after a replay or a next level this is the new scene's controller,
    /// whereas a reference kept in a local would be the old one.
    /// </summary>
    public InputManager IM => Scene.FindComponent<InputManager>()!;
    /// <summary>
    /// The search includes inactive objects because the panels start hidden. A misspelt name throws
    /// rather than passing for a hidden panel.
    /// </summary>
    public SceneObject Obj(string name) => Scene.FindIncludingInactive(name) ?? throw new InvalidOperationException("no object " + name);
    public bool Shown(string name) => Obj(name).ActiveSelf;
    public touchButton Swap => Obj("btnSwap").Get<touchButton>();
    public float TimeScale => Host.Runtime.Clock.TimeScale;
    public bool Logged(string line) => Host.Runtime.Log.Contains(line);

    // a body that floats where it is put (no gravity), so the level needs no ground
    private static SceneObject Character(Scene s, string name, string tag, Vector3 at)
    {
        var o = s.CreateObject(name);
        o.Tag = tag;
        o.Transform.Position = at;
        o.AddComponent(new Rigidbody2D { fixedRotation = true, gravityScale = 0f });
        o.AddComponent(new CapsuleCollider2D { size = new Vector2(0.8f, 1f) });
        return o;
    }

    private void Build(Scene s)
    {
        Builds++;
        // Hides the object before any component is added to it when active is false.
        SceneObject Make(string name, bool active = true, string tag = "")
        {
            var o = s.CreateObject(name);
            o.Tag = tag;
            if (!active) o.SetActive(false);
            return o;
        }
        s.CreateObject("LevelNumber");
        var swap = Make("btnSwap").AddComponent<touchButton>();
        var fire = Character(s, "Fire", "Player", FireStart);
        var animF = fire.AddComponent<Animator>();
        fire.AddComponent<FireController>();
        var ice = Character(s, "Ice", "PlayerIce", IceStart);
        var animI = ice.AddComponent<Animator>();
        ice.AddComponent<IceController>();
        var doorF = Make("doorF"); doorF.Transform.Position = FireDoor;
        var doorI = Make("doorI"); doorI.Transform.Position = IceDoor;
        var audio = Make("audio");
        var im = Make("InputManager").AddComponent<InputManager>();
        // The references are assigned after the controller is attached, but still within the
        // build, so its first frame finds them filled.
        im.btnSwap = swap;
        im.audioWin = audio.AddComponent(new SoundSource { clip = "win" }) as SoundSource;
        im.audioBG = audio.AddComponent(new SoundSource { clip = "bg", loop = true, playOnAwake = true }) as SoundSource;
        im.audioClick = audio.AddComponent(new SoundSource { clip = "click" }) as SoundSource;
        im.gameOverText = Make("gameOverText", active: false);
        im.doorF = doorF; im.doorI = doorI;
        im.popPause = Make("popPause", active: false);
        im.popVic = Make("popVic", active: false);
        im.popGO = Make("popGO", active: false);
        im.popHS = Make("popHS", active: false);
        im.animF = animF; im.animI = animI;
        im.BodyF = Make("BodyF"); im.HeadF = Make("HeadF"); im.sangF = Make("sangF");
        im.HeadI = Make("HeadI"); im.sangI = Make("sangI");
        im.ImaRed = Make("ImaRed"); im.ImaBlue = Make("ImaBlue");
    }
}
