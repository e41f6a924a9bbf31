using Engine.Physics;
using Engine.Timing;

namespace Engine.Scenes;

/// <summary>A behaviour attached to a scene object; the engine calls its hooks in the frame order of <see cref="Scene"/>.</summary>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The object this component belongs to.</summary>
    public SceneObject Object { get; internal set; } = null!;

    public Transform Transform => Object.Transform;
    public Scene Scene => Object.Scene;
    public GameRuntime Runtime => Object.Scene.Runtime;

    internal bool Awoken;
    internal bool Started;

    /// <summary>Gets step, frame and after-frame calls: started, active, enabled and not marked for destruction.</summary>
    internal bool Runs => Started && _enabled && Object.ActiveInHierarchy && !Object.DestroyPending && !Object.IsDestroyed;

    /// <summary>A disabled component gets no frame, step or after-frame calls.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Object != null && Object.ActiveInHierarchy && Awoken) Hooks.EnableChanged(this, value);
        }
    }

    public bool IsActiveAndEnabled => _enabled && Object != null && Object.ActiveInHierarchy && !Object.IsDestroyed;

    public T Get<T>() where T : class => Object.Get<T>();
    public bool TryGet<T>(out T value) where T : class => Object.TryGet(out value);

    // ---- lifecycle hooks (all no-ops by default) ----
    /// <summary>Creation call: when the object is created, even if inactive.</summary>
    public virtual void Awake() { }
    /// <summary>Each time the component becomes active and enabled.</summary>
    public virtual void OnEnable() { }
    public virtual void OnDisable() { }
    /// <summary>First-frame call: once, before the first physics step and first frame call.</summary>
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }
    public virtual void LateUpdate() { }
    public virtual void OnDestroy() { }
    public virtual void OnApplicationPause(bool paused) { }

    public virtual void OnContactBegin(Contact2D contact) { }
    public virtual void OnContactContinue(Contact2D contact) { }
    public virtual void OnContactEnd(Contact2D contact) { }
    public virtual void OnOverlapBegin(Overlap2D overlap) { }
    public virtual void OnOverlapContinue(Overlap2D overlap) { }
    public virtual void OnOverlapEnd(Overlap2D overlap) { }

    // ---- conveniences the scripts lean on ----
    /// <summary>Schedules one of this component's own methods by name after a delay in scaled seconds.</summary>
    public void Invoke(string methodName, float delaySeconds) => Runtime.Delayed.Schedule(this, methodName, delaySeconds);

    /// <summary>Starts a timed sequence owned by this component; it runs to its first wait at once.</summary>
    public Sequence StartSequence(System.Collections.IEnumerator routine) => Runtime.Sequences.Start(this, routine);

    /// <summary>Called by the engine to copy scene-set values into a template copy.</summary>
    internal Component CloneShallow() => (Component)MemberwiseClone();
}
