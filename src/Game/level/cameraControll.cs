using System.Numerics;
using Engine.Drawing;
using Engine.Scenes;
using Engine.Timing;
using Engine.UI;

namespace Game;

/// <summary>Keeps the level camera's target inside the level's rectangle and glides the camera toward it: following the characters while the player walks, jumps or swaps by any route, dragged by the player's finger otherwise.</summary>
public class cameraControll : Component
{
    /// <summary>Depth at which screen points become world points, world units.</summary>
    private const float PointerDepth = 10f;
    /// <summary>The glide rate ramps toward this, per second.</summary>
    private const float SmoothingTarget = 2f;
    /// <summary>How much the glide rate may change in one frame.</summary>
    private const float SmoothingStepPerFrame = 0.03f;
    /// <summary>Characters this far apart (world units, absolute) are no longer framed together: the camera follows the steered one.</summary>
    private const float FarApartX = 16f, FarApartY = 5f;

    private Vector3 mouse1;
    private Vector3 mouse2;
    private Vector2 dir;
    private Camera? cam;
    public float camDis;
    public float smoothing;
    internal Vector3 targetCamPos;
    public float lowX, highX;
    public float lowY = -2f, highY = 2f;
    public SceneObject? Pfire, Pwater;
    private SceneObject? selBtn;
    // the steered character the camera last saw, so a swap is noticed whatever route made it
    private bool steeredFire;

    public override void Start()
    {
        Pfire = Scene.FindWithTag("Player");
        Pwater = Scene.FindWithTag("PlayerIce");
        cam = Camera.Main(Scene);
        camDis = PointerDepth;
        steeredFire = InputManager.fire;
        var z = Transform.Position.Z;
        targetCamPos = Steered() is { } s ? new Vector3(s.Transform.Position.X, s.Transform.Position.Y, z) : Transform.Position;
    }

    public override void Update() => smoothing = MathX.MoveTowards(smoothing, SmoothingTarget, SmoothingStepPerFrame);

    public override void FixedUpdate()
    {
        var input = Runtime.Input;
        float z = Transform.Position.Z;
        selBtn = Runtime.Events.Selected;

        if (input.PointerWentDown && cam != null) mouse1 = PointerWorld(cam);

        // A walk, jump or swap held by any route (key, pad, the pointer or a finger on its button, a replay) follows
        // the characters, as does the pointer held on another control of the interface; a swap, however short,
        // brings the newly steered character into view at once.
        bool swapped = InputManager.fire != steeredFire;
        steeredFire = InputManager.fire;
        bool onButton = selBtn != null && !selBtn.IsDestroyed && selBtn.Layer == EventSystem.UILayer;
        bool follow = Runtime.Actions.HoldingControl || swapped || (input.PointerHeld && onButton);
        if (follow)
        {
            if (Pfire != null && Pwater != null)
            {
                var f = Pfire.Transform.Position; var w = Pwater.Transform.Position;
                if (MathF.Abs(f.X - w.X) >= FarApartX || MathF.Abs(f.Y - w.Y) >= FarApartY)
                {
                    var s = InputManager.fire ? f : w;
                    targetCamPos = new Vector3(s.X, s.Y, z);
                }
                else targetCamPos = new Vector3((f.X + w.X) / 2f, (f.Y + w.Y) / 2f, z);
            }
        }
        else if (input.PointerHeld && cam != null)
        {
            // mouse1 stays as grabbed, so the view keeps sliding until the grabbed point is under the finger again
            mouse2 = PointerWorld(cam);
            dir = new Vector2(mouse2.X - mouse1.X, mouse2.Y - mouse1.Y);
            targetCamPos = new Vector3(targetCamPos.X - dir.X, targetCamPos.Y - dir.Y, z);
        }

        // the lower bound first, so a rectangle with low above high ends on high
        if (targetCamPos.X < lowX) targetCamPos.X = lowX;
        if (targetCamPos.X > highX) targetCamPos.X = highX;
        if (targetCamPos.Y < lowY) targetCamPos.Y = lowY;
        if (targetCamPos.Y > highY) targetCamPos.Y = highY;

        Transform.Position = MathX.Lerp(Transform.Position, targetCamPos, smoothing * GameClock.FixedDeltaTime);
    }

    private SceneObject? Steered() => InputManager.fire ? Pfire : Pwater;

    private Vector3 PointerWorld(Camera c)
    {
        var p = Runtime.Input.PointerPosition;
        return c.ScreenToWorldPoint(new Vector3(p.X, p.Y, camDis));
    }
}
