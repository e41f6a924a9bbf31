/*
 * Assembles small test levels from code and runs them in a headless host with physics. Builder
 * calls queue actions, Load replays them into a new scene, and after that the test steps frames,
 * holds keys and reads the characters through the lookup properties. Those properties need Load to
 * have run. The static Make methods do the actual construction and can also be called from a
 * custom build action. Because the game keeps some state in static fields, creating a kit resets
 * them first.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Input;
using Engine.Physics;
using Engine.Scenes;
using Engine.Testing;

namespace Game.Tests.Characters;

/// <summary>Builds tiny code levels with real physics: ground pieces, the two characters, a level controller, and drives them.</summary>
internal sealed class CharacterKit
{
    /// <summary>Length of the death and victory clips in the test animations, in seconds.</summary>
    public const float ClipSeconds = 0.5f;

    /// <summary>
    /// Replayed in the order added, so that order is also the creation order of the objects. An
    /// action added after Load does not reach the scene already loaded.
    /// </summary>
    private readonly List<Action<Scene>> _build = new();
    public HeadlessHost Host { get; private set; } = null!;
    public Scene Scene => Host.Scene;

    /// <summary>
    /// Searches the scene on each read, so it follows the current scene; the result is null if no
    /// fire character was built, despite the non-null type.
    /// </summary>
    public FireController Fire => Scene.FindComponent<FireController>(true)!;
    public IceController Ice => Scene.FindComponent<IceController>(true)!;
    public InputManager Controller => Scene.FindComponent<InputManager>(true)!;

    /// <summary>Resets the class-level values a previous test may have left behind.</summary>
    public static void ResetStatics(bool fireSteered = true)
    {
        // Chooses which character the keys steer: true for fire, false for ice. A test can flip it
        // halfway to hand over control.
        InputManager.fire = fireSteered;
        InputManager.instance = null;
        InputManager.IM = null;
        FireController.Die = false;
        IceController.Die = false;
        FireController.canMove = FireController.canJump = false;
        IceController.canMove = IceController.canJump = false;
        OpenDoor.openFire = false;
        openDoorIce.openIce = false;
    }

    /// <summary>
    /// The reset happens here, before Load, so that components start from known values. Creating a
    /// second kit therefore also resets the statics under a first one still in use.
    /// </summary>
    public CharacterKit(bool fireSteered = true) => ResetStatics(fireSteered);

    public CharacterKit With(Action<Scene> build) { _build.Add(build); return this; }

    /// <summary>A solid static box centred at (x, y).</summary>
    public CharacterKit Ground(string name, string tag, float x, float y, float w, float h)
        => With(s => MakeBox(s, name, tag, x, y, w, h, trigger: false));

    /// <summary>A trigger area centred at (x, y).</summary>
    public CharacterKit Area(string name, string tag, float x, float y, float w, float h)
        => With(s => MakeBox(s, name, tag, x, y, w, h, trigger: true));

    public CharacterKit WithFire(float x, float y) => With(s => MakeFire(s, x, y));
    public CharacterKit WithIce(float x, float y) => With(s => MakeIce(s, x, y));
    public CharacterKit WithController() => With(MakeController);

    public CharacterKit Load()
    {
        // The callback reads the list when the scene is built, not when the source is made.
        var source = new CodeSceneSource().Add("test", s => { foreach (var b in _build) b(s); });
        Host = new HeadlessHost(SceneList.Of("test"), source).Load("test");
        return this;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Steps until the character stands on something, failing after two seconds.</summary>
    public void Settle(Func<bool> standing, string what = "the character to land") => Host.RunUntil(_ => standing(), 120, what);

    public void Hold(Key k) => Host.Input.Hold(k);
    public void Release(Key k) => Host.Input.Release(k);

    /// <summary>
    /// The position is the centre of the box: a floor at y = -0.5 with height 1 has its top at y =
    /// 0. A parent is optional, and a trigger reports overlap without blocking.
    /// </summary>
    public static SceneObject MakeBox(Scene s, string name, string tag, float x, float y, float w, float h, bool trigger, SceneObject? parent = null)
    {
        var o = s.CreateObject(name, parent);
        o.Tag = tag;
        o.Transform.Position = new Vector3(x, y, 0);
        o.AddComponent(new BoxCollider2D { size = new Vector2(w, h), isTrigger = trigger });
        return o;
    }

    /// <summary>A kinematic platform that moves at a constant velocity.</summary>
    public static SceneObject MakeMovingPlatform(Scene s, string name, float x, float y, float w, float h, Vector2 velocity)
    {
        var o = MakeBox(s, name, "", x, y, w, h, trigger: false);
        o.AddComponent(new Rigidbody2D { bodyType = BodyKind.Kinematic, velocity = velocity });
        return o;
    }

    /// <summary>
    /// Builds a three-state animator: a looping idle, plus a death and a victory clip reached
    /// through the flags isDie and isVic. Both of these play once, last 0.5 seconds (30 frames) and
    /// name an end event, pDie or pVic. No transition leads back to idle. The state names serve as
    /// dictionary keys and transition targets, so they must match exactly.
    /// </summary>
    public static AnimatorController WholeBody(string idle, string die, string vic) => new()
    {
        Name = idle,
        DefaultState = idle,
        Flags = { "isDie", "isVic" },
        States =
        {
            [idle] = new AnimationClip { Name = idle, Length = 1f, Loop = true },
            [die] = new AnimationClip { Name = die, Length = ClipSeconds, Loop = false, EndEvent = "pDie" },
            [vic] = new AnimationClip { Name = vic, Length = ClipSeconds, Loop = false, EndEvent = "pVic" },
        },
        Transitions =
        {
            new AnimatorTransition { To = die, Conditions = { ("isDie", true) } },
            new AnimatorTransition { To = vic, Conditions = { ("isVic", true) } },
        },
    };

    /// <summary>
    /// The parts both characters share. The capsule is 1 high and centred, so the feet are 0.5
    /// below the position and a character resting on a floor whose top is y = 0 sits near y = 0.5.
    /// Fixed rotation keeps it from tipping over when it touches an edge.
    /// </summary>
    private static SceneObject Body(Scene s, string name, string tag, float x, float y)
    {
        var o = s.CreateObject(name);
        o.Tag = tag;
        o.Transform.Position = new Vector3(x, y, 0);
        o.AddComponent(new Rigidbody2D { fixedRotation = true });
        o.AddComponent(new CapsuleCollider2D { size = new Vector2(0.8f, 1f) });
        return o;
    }

    /// <summary>
    /// Head, body and glow are children and move with the character, while fireGo and popVic stand
    /// on their own in the scene. The head and body animators get no controller, yet their flags
    /// can still be set and read.
    /// </summary>
    public static FireController MakeFire(Scene s, float x, float y)
    {
        var o = Body(s, "fire", "Player", x, y);
        o.AddComponent(new Animator { Controller = WholeBody("FireIdle", "FireDie", "FireVic") });
        var head = s.CreateObject("fireHead", o);
        var body = s.CreateObject("fireBody", o);
        var sang = s.CreateObject("fireGlow", o);
        var go = s.CreateObject("fireGo");
        var popVic = s.CreateObject("popVic");
        popVic.SetActive(false);
        // The references are filled in before AddComponent receives the controller, so its
        // callbacks find them set.
        return (FireController)o.AddComponent(new FireController
        {
            audioJump = s.CreateObject("fireJumpSound").AddComponent<SoundSource>(),
            audioDie = s.CreateObject("fireDieSound").AddComponent<SoundSource>(),
            animHead = head.AddComponent<Animator>(),
            animBody = body.AddComponent<Animator>(),
            head = head, body = body, sang = sang, Go = go, popVic = popVic,
        });
    }

    /// <summary>
    /// Differs from the fire character in its tag, PlayerIce, and in having neither a separate body
    /// animator nor a victory popup; code that handles both kinds can't rely on those.
    /// </summary>
    public static IceController MakeIce(Scene s, float x, float y)
    {
        var o = Body(s, "ice", "PlayerIce", x, y);
        o.AddComponent(new Animator { Controller = WholeBody("IceIdle", "IceDie", "IceVic") });
        var head = s.CreateObject("iceHead", o);
        var sang = s.CreateObject("iceGlow", o);
        return (IceController)o.AddComponent(new IceController
        {
            audioJump = s.CreateObject("iceJumpSound").AddComponent<SoundSource>(),
            audioDie = s.CreateObject("iceDieSound").AddComponent<SoundSource>(),
            animHead = head.AddComponent<Animator>(),
            head = head, sang = sang, Go = s.CreateObject("iceGo"),
        });
    }

    /// <summary>
    /// Both popups start inactive, so a test can tell that the controller opened one by its active
    /// state.
    /// </summary>
    public static void MakeController(Scene s)
    {
        var popGO = s.CreateObject("popGO");
        var popHS = s.CreateObject("popHS");
        popGO.SetActive(false);
        popHS.SetActive(false);
        s.CreateObject("controller").AddComponent(new InputManager { popGO = popGO, popHS = popHS });
    }

    /// <summary>A hand-built contact with the given points and normal, for feeding the handlers directly.</summary>
    public static Contact2D Contact(SceneObject other, int points, Vector2 p0, Vector2 p1, Vector2 normal, bool enabled = true)
        => new() { Other = other, PointCount = points, Point0 = p0, Point1 = p1, Normal = normal, Enabled = enabled };
}
