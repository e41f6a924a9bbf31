using Engine.Drawing;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Services;

/// <summary>The one rewarded-video object of the advertising stand-in: loads a video for a unit id, shows it full screen with a countdown and a close button, and reports the seven events.</summary>
public sealed class RewardedVideo
{
    /// <summary>Kind and amount of the payout the stand-in reports.</summary>
    public const string RewardType = "revive";
    public const double RewardAmount = 1;

    private readonly RewardedVideoService _service;
    private float _timer;
    private SceneObject? _overlay;
    private Label? _countdown;

    internal RewardedVideo(RewardedVideoService service) { _service = service; }

    public event EventHandler<EventArgs>? Loaded;
    public event EventHandler<RewardedVideoFailedEventArgs>? FailedToLoad;
    public event EventHandler<EventArgs>? Opening;
    public event EventHandler<EventArgs>? Started;
    public event EventHandler<RewardedVideoReward>? Rewarded;
    public event EventHandler<EventArgs>? Closed;
    public event EventHandler<EventArgs>? LeftApplication;

    public RewardedVideoPhase Phase { get; private set; }
    public bool IsLoaded => Phase == RewardedVideoPhase.Loaded;
    /// <summary>The unit id of the last load.</summary>
    public string UnitId { get; private set; } = "";
    /// <summary>Loads asked for, for tests and the log window.</summary>
    public int LoadRequests { get; private set; }
    /// <summary>Seconds left of the video on screen (0 when none shows).</summary>
    public float SecondsLeft => Phase == RewardedVideoPhase.Showing ? Math.Max(0f, _timer) : 0f;
    /// <summary>The full-screen overlay while a video shows.</summary>
    public SceneObject? Overlay => _overlay;

    /// <summary>Loads a video; it reports loaded or failed after the load delay. A video on screen keeps playing.</summary>
    public void Load(RewardedVideoRequest request, string unitId)
    {
        LoadRequests++;
        UnitId = unitId ?? "";
        if (Phase == RewardedVideoPhase.Showing) return;
        Phase = RewardedVideoPhase.Loading;
        _timer = _service.Settings.LoadDelaySeconds;
    }

    /// <summary>Shows the loaded video; with none loaded it only logs that there is nothing to show.</summary>
    public void Show()
    {
        if (Phase != RewardedVideoPhase.Loaded)
        {
            _service.Log.Write(Phase == RewardedVideoPhase.Showing ? "rewarded video: already showing" : "rewarded video: no video is loaded to show");
            return;
        }
        Phase = RewardedVideoPhase.Showing;
        _timer = _service.Settings.VideoSeconds;
        BuildOverlay();
        Opening?.Invoke(this, EventArgs.Empty);
        Started?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>The player closes the video before it has paid out: closed, no reward.</summary>
    public void Close()
    {
        if (Phase != RewardedVideoPhase.Showing) return;
        EndShow();
        Closed?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>The player follows the advert out of the game.</summary>
    public void LeaveApplication()
    {
        if (Phase != RewardedVideoPhase.Showing) return;
        LeftApplication?.Invoke(this, EventArgs.Empty);
    }

    internal void Tick(GameRuntime runtime, float unscaledSeconds)
    {
        switch (Phase)
        {
            case RewardedVideoPhase.Loading:
                _timer -= unscaledSeconds;
                if (_timer > 1e-6f) return;
                string? failure = _service.FailureReason(UnitId);
                if (failure == null) { Phase = RewardedVideoPhase.Loaded; Loaded?.Invoke(this, EventArgs.Empty); }
                else { Phase = RewardedVideoPhase.Idle; FailedToLoad?.Invoke(this, new RewardedVideoFailedEventArgs(failure)); }
                return;
            case RewardedVideoPhase.Showing:
                _timer -= unscaledSeconds;
                if (_countdown != null) _countdown.text = CountdownText(_timer);
                if (_timer > 1e-6f) return;
                EndShow();
                Rewarded?.Invoke(this, new RewardedVideoReward(RewardType, RewardAmount));
                Closed?.Invoke(this, EventArgs.Empty);
                return;
        }
    }

    private void EndShow()
    {
        Phase = RewardedVideoPhase.Idle;
        if (_overlay != null && !_overlay.IsDestroyed && !_overlay.Scene.Unloaded) _overlay.Scene.Destroy(_overlay);
        _overlay = null; _countdown = null;
    }

    private static string CountdownText(float seconds) => ((int)MathF.Ceiling(Math.Max(0f, seconds))).ToString(System.Globalization.CultureInfo.InvariantCulture);

    // A full-screen picture on the user-interface layer, created last so it draws over the level and catches every press.
    private void BuildOverlay()
    {
        var scene = _service.Runtime.ActiveScene;
        if (scene == null) return;
        const float CloseSize = 120f, Margin = 40f;
        var root = scene.CreateObject("RewardedVideoOverlay");
        root.Layer = EventSystem.UILayer;
        Stretch(root.AddComponent<RectTransform>());
        root.AddComponent(new Image { color = new Color4(0.05f, 0.05f, 0.1f, 0.96f) });

        var title = scene.CreateObject("RewardedVideoTitle", root);
        title.Layer = EventSystem.UILayer;
        var tr = title.AddComponent<RectTransform>();
        tr.sizeDelta = new System.Numerics.Vector2(1200, 120);
        tr.anchoredPosition = new System.Numerics.Vector2(0, -80);
        title.AddComponent(new Label { text = "Rewarded video", fontSize = 72 });

        var count = scene.CreateObject("RewardedVideoCountdown", root);
        count.Layer = EventSystem.UILayer;
        var cr = count.AddComponent<RectTransform>();
        cr.sizeDelta = new System.Numerics.Vector2(400, 200);
        cr.anchoredPosition = new System.Numerics.Vector2(0, 100);
        _countdown = count.AddComponent(new Label { text = CountdownText(_timer), fontSize = 160 }) as Label;

        var close = scene.CreateObject("RewardedVideoClose", root);
        close.Layer = EventSystem.UILayer;
        var xr = close.AddComponent<RectTransform>();
        xr.anchorMin = xr.anchorMax = new System.Numerics.Vector2(1, 0);
        xr.pivot = new System.Numerics.Vector2(1, 0);
        xr.sizeDelta = new System.Numerics.Vector2(CloseSize, CloseSize);
        xr.anchoredPosition = new System.Numerics.Vector2(-Margin, Margin);
        close.AddComponent(new Image { color = new Color4(0.3f, 0.3f, 0.35f) });
        var button = close.AddComponent<Button>();
        button.onClick.Add(Close);
        var x = scene.CreateObject("RewardedVideoCloseLabel", close);
        x.Layer = EventSystem.UILayer;
        Stretch(x.AddComponent<RectTransform>());
        x.AddComponent(new Label { text = "X", fontSize = 72 });
        _overlay = root;
    }

    private static void Stretch(RectTransform rt)
    {
        rt.anchorMin = System.Numerics.Vector2.Zero;
        rt.anchorMax = System.Numerics.Vector2.One;
        rt.sizeDelta = System.Numerics.Vector2.Zero;
        rt.anchoredPosition = System.Numerics.Vector2.Zero;
    }
}
