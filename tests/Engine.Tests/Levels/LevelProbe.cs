using System.Numerics;
using Engine.Drawing;
using Engine.Scenes;

namespace Engine.Tests.Levels;

/// <summary>How the probe's mode field is written in a level.</summary>
public enum ProbeMode { Idle, Run, Jump }

/// <summary>A component with one scene-set field of every kind the loader fills, and handlers for control events.</summary>
public sealed class LevelProbe : Component
{
    public int count = 3;
    public float speed = 1.5f;
    public bool on;
    public string label = "none";
    public Vector2 offset = new(1, 2);
    public Vector3 where;
    public Color4 tint = Color4.White;
    public ProbeMode mode;
    public SceneObject? target;
    public Transform? anchor;
    public SpriteRenderer? art;
    public List<SceneObject> items = new();
    public Transform[] points = Array.Empty<Transform>();
    public List<int> numbers = new();
    public static int shared;

    public readonly List<string> Calls = new();
    public void Ping() => Calls.Add("Ping");
    public void Say(string s) => Calls.Add("Say " + s);
    public void Count(int n) => Calls.Add("Count " + n);
}
