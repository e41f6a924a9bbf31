using Engine.Scenes;

namespace Engine.Tests.Scenes;

/// <summary>A probe component that writes each hook it gets into a shared list as "id:hook" and runs optional actions from its hooks.</summary>
public sealed class Recorder : Component
{
    public List<string> Calls = new();
    public string Id = "";
    public Action<Recorder>? OnStart, OnStep, OnFrame, OnLate;

    public override void Awake() => Calls.Add(Id + ":awake");
    public override void OnEnable() => Calls.Add(Id + ":enable");
    public override void OnDisable() => Calls.Add(Id + ":disable");
    public override void Start() { Calls.Add(Id + ":start"); OnStart?.Invoke(this); }
    public override void FixedUpdate() { Calls.Add(Id + ":step"); OnStep?.Invoke(this); }
    public override void Update() { Calls.Add(Id + ":frame"); OnFrame?.Invoke(this); }
    public override void LateUpdate() { Calls.Add(Id + ":late"); OnLate?.Invoke(this); }
    public override void OnDestroy() => Calls.Add(Id + ":destroy");
    public override void OnApplicationPause(bool paused) => Calls.Add(Id + ":pause " + paused);

    /// <summary>Adds an object named <paramref name="id"/> with a recorder to the scene.</summary>
    public static Recorder Add(Scene scene, List<string> calls, string id, SceneObject? parent = null)
    {
        var o = scene.CreateObject(id, parent);
        var r = new Recorder { Calls = calls, Id = id };
        o.AddComponent(r);
        return r;
    }
}
