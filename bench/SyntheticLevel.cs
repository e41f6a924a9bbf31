using Engine.Drawing;
using Engine.Physics;
using Engine.Scenes;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Bench;

/// <summary>A made-up level of 300 objects: a walled floor, ledges, and three rows of boxes and balls with sprites, a quarter of them hearing their contacts.</summary>
public static class SyntheticLevel
{
    public const string Name = "synthetic";
    public const string AwakeName = "synthetic-awake";
    public const int Objects = 300;
    private const int Walls = 3, Ledges = 12;
    /// <summary>Boxes in a row: three short rows settle in a few seconds, as a level's props do.</summary>
    private const int Columns = 95;
    /// <summary>Spacing of the pile's grid, in units.</summary>
    private const float Pitch = 0.6f;
    private const int ListenerEvery = 4;

    /// <summary>A script with per-frame work and contact hooks, as a small mechanism has.</summary>
    private sealed class Listener : Component
    {
        private int _calls;
        private float _angle;
        public override void FixedUpdate() => _angle += 1f;
        public override void Update() { if (_angle > 1e6f) _angle = 0; }
        public override void OnContactBegin(Contact2D contact) => _calls++;
        public override void OnContactContinue(Contact2D contact) => _calls += contact.PointCount;
        public override void OnContactEnd(Contact2D contact) => _calls--;
    }

    public static void Build(Scene s) => Build(s, canSleep: true);

    /// <summary>The same level with bodies that never sleep: a busy level whose physics works every step.</summary>
    public static void BuildAwake(Scene s) => Build(s, canSleep: false);

    private static void Build(Scene s, bool canSleep)
    {
        (Vector2 at, Vector2 size)[] walls = { (new(0, -0.5f), new(62, 1)), (new(-31, 6), new(1, 14)), (new(31, 6), new(1, 14)) };
        foreach (var (at, size) in walls) Static(s, "wall", at, size);
        for (int i = 0; i < Ledges; i++) Static(s, "ledge" + i, new Vector2(-25f + (i % 6) * 10f, 9f + (i / 6) * 2f), new Vector2(1.2f, 0.2f));
        int pile = Objects - Walls - Ledges;
        for (int i = 0; i < pile; i++)
        {
            var o = s.CreateObject("b" + i);
            o.Transform.Position = new Vector3(-28.5f + (i % Columns) * Pitch, 0.5f + (i / Columns) * Pitch, 0);
            o.AddComponent(new Rigidbody2D { canSleep = canSleep });
            o.AddComponent(i % 3 == 0 ? new CircleCollider2D { radius = 0.25f } : new BoxCollider2D { size = new(0.5f, 0.5f) });
            o.AddComponent(new SpriteRenderer { size = new(0.5f, 0.5f) });
            if (i % ListenerEvery == 0) o.AddComponent(new Listener());
        }
    }

    private static void Static(Scene s, string name, Vector2 at, Vector2 size)
    {
        var o = s.CreateObject(name);
        o.Transform.Position = new Vector3(at, 0);
        o.AddComponent(new BoxCollider2D { size = size });
        o.AddComponent(new SpriteRenderer { size = size });
    }
}
