using System.Numerics;
using Engine.Input;
using Engine.Scenes;
using Engine.Services;
using Engine.UI;

namespace Game;

/// <summary>Every screen and panel by keys and pad: the menu directions move a focus between the buttons that can be
/// reached now, Confirm clicks the focused one, and the pointer moving over a button moves the focus there. Reached
/// now means: in a level, the buttons of its open panel (none while playing, so the keys stay the characters'); in a
/// menu, those of the topmost open <see cref="ModalPanel"/>, else every button of the screen.</summary>
public sealed class MenuNavigation : IFrameService
{
    private readonly List<Button> _candidates = new();
    private SceneObject? _scope;
    private Scene? _scene;
    private Vector2 _lastPointer = new(float.NaN);

    /// <summary>The button that has the focus, or null (nothing to reach, or a level being played).</summary>
    public Button? Focused { get; private set; }

    /// <summary>The button Confirm was pressed on this frame, clicked or not (a locked level says why it stays shut).</summary>
    public Button? Confirmed { get; private set; }

    /// <summary>The registered navigation, or a new one, registered now.</summary>
    public static MenuNavigation For(GameRuntime runtime)
    {
        if (runtime.Services.Get<MenuNavigation>() is { } n) return n;
        var made = new MenuNavigation();
        runtime.Services.Set(made);
        return made;
    }

    /// <summary>Whether a popup marked <see cref="ModalPanel"/> shows in the scene.</summary>
    public static bool ModalOpen(Scene scene) => TopModal(scene) != null;

    public void Tick(GameRuntime runtime)
    {
        Confirmed = null;
        var scene = runtime.ActiveScene;
        if (scene == null) { Focused = null; return; }
        if (scene != _scene) { _scene = scene; _scope = null; Focused = null; }

        // a rewarded video covers the screen: nothing behind it has the focus or takes Enter
        if (runtime.Services.Get<RewardedVideoService>()?.RewardedVideo.Phase == RewardedVideoPhase.Showing) { Focused = null; return; }
        var scope = Scope(scene, out bool reachable);
        if (!reachable) { Focused = null; _scope = null; return; }
        Gather(scene, scope);
        if (_candidates.Count == 0) { Focused = null; return; }
        if (scope != _scope || Focused == null || !_candidates.Contains(Focused))
        {
            _scope = scope;
            Focused = Default(scope) ?? _candidates[0];
        }

        var input = runtime.Input;
        if (input.PointerPosition != _lastPointer)
        {
            // the pointer moving onto a button takes the focus with it, so mouse and keys agree on what Enter clicks
            if (!float.IsNaN(_lastPointer.X) && ButtonAt(runtime, scene, input.PointerPosition) is { } hovered) Focused = hovered;
            _lastPointer = input.PointerPosition;
        }

        var actions = runtime.Actions;
        if (actions.Pressed(PlayerAction.MenuUp)) Move(new Vector2(0, -1));
        else if (actions.Pressed(PlayerAction.MenuDown)) Move(new Vector2(0, 1));
        else if (actions.Pressed(PlayerAction.MenuLeft)) Move(new Vector2(-1, 0));
        else if (actions.Pressed(PlayerAction.MenuRight)) Move(new Vector2(1, 0));

        if (actions.Pressed(PlayerAction.Confirm) && Focused != null)
        {
            Confirmed = Focused;
            Focused.Click();
        }
    }

    /// <summary>Where the focus may go: the level's open panel, else the top popup, else the whole screen (null).</summary>
    private static SceneObject? Scope(Scene scene, out bool reachable)
    {
        reachable = true;
        if (scene.FindComponent<InputManager>() is { } im)
        {
            // the pause panel may open over the revive offer; the game-over and victory panels stand alone
            // (no list of them is made: this runs every frame of play)
            if (Open(im.popPause)) return im.popPause;
            if (Open(im.popGO)) return im.popGO;
            if (Open(im.popVic)) return im.popVic;
            if (Open(im.popHS)) return im.popHS;
            reachable = false;
            return null;
        }
        return TopModal(scene)?.Object;
    }

    private static bool Open(SceneObject? panel) => panel != null && panel.ActiveInHierarchy;

    private static ModalPanel? TopModal(Scene scene)
    {
        ModalPanel? top = null;
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
            if (objects[i] is { IsDestroyed: false, ActiveInHierarchy: true } o && o.TryGet<ModalPanel>(out var m) && (top == null || EventSystem.DrawsAbove(o, top.Object))) top = m;
        return top;
    }

    private void Gather(Scene scene, SceneObject? scope)
    {
        _candidates.Clear();
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy || !o.TryGet<Button>(out var b) || !b.Enabled) continue;
            if (o.TryGet<IHoldControl>(out _) || !o.TryGet<RectTransform>(out var rt)) continue;
            if (scope != null && o != scope && !o.Transform.IsChildOf(scope.Transform)) continue;
            var r = rt.ScreenRect;
            if (r.Width <= 0 || r.Height <= 0 || !ScrollRect.ClipAllows(o, r.Center)) continue;
            _candidates.Add(b);
        }
    }

    private Button? Default(SceneObject? scope)
    {
        if (scope != null && scope.TryGet<ModalPanel>(out var m) && m.defaultButton is { } d && _candidates.Contains(d)) return d;
        // the first open button the screen was made with: a screen lists its main choice first (PLAY, START, level 1)
        foreach (var b in _candidates) if (b.interactable) return b;
        return null;
    }

    /// <summary>Moves to the nearest button whose centre lies in that direction, straight lines before diagonals.</summary>
    private void Move(Vector2 dir)
    {
        if (Focused == null) return;
        var from = Centre(Focused);
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in _candidates)
        {
            if (b == Focused) continue;
            var d = Centre(b) - from;
            float along = Vector2.Dot(d, dir), across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            if (along <= 1f) continue;
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        if (best != null) Focused = best;
    }

    private static Vector2 Centre(Button b) => b.Object.Get<RectTransform>().ScreenRect.Center;

    private Button? ButtonAt(GameRuntime runtime, Scene scene, Vector2 point)
    {
        for (var t = runtime.Events.HitTest(scene, point)?.Transform; t != null; t = t.Parent)
            if (t.Object.TryGet<Button>(out var b)) return _candidates.Contains(b) ? b : null;
        return null;
    }
}
