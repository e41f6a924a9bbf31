using Vector3 = System.Numerics.Vector3;
using BenchmarkDotNet.Attributes;
using Engine.Physics;
using Engine.Scenes;
using Engine.Testing;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Bench;

/// <summary>One physics step of a pile of 200 awake bodies (a quarter with a contact-hearing script) through the adapter (transform sync, contact walk, dispatch) against raw Aether stepping the same world.</summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private const int Bodies = 200;
    private const int Columns = 20;
    /// <summary>Steps run before measuring, so the pile has settled into steady contact.</summary>
    private const int WarmUpSteps = 300;
    private const float Dt = 0.02f;

    /// <summary>Aether's continuous collision pass (on by default) allocates a little per step in both worlds.</summary>
    [Params(true, false)]
    public bool Continuous { get; set; }

    private World _raw = null!;
    private PhysicsWorld2D _adapter = null!;

    private static (System.Numerics.Vector2 at, bool circle) Layout(int i)
        => (new System.Numerics.Vector2(-6f + (i % Columns) * 0.62f, 1f + (i / Columns) * 0.62f), i % 3 == 0);

    private static readonly (System.Numerics.Vector2 at, System.Numerics.Vector2 size)[] Container =
    {
        (new(0, -0.5f), new(16, 1)), (new(-8, 5), new(1, 12)), (new(8, 5), new(1, 12)),
    };

    /// <summary>A script that hears its object's contacts, as characters and boxes in a level do.</summary>
    private sealed class Listener : Component
    {
        public int Calls;
        public override void OnContactBegin(Contact2D contact) => Calls++;
        public override void OnContactContinue(Contact2D contact) => Calls += contact.PointCount;
        public override void OnContactEnd(Contact2D contact) => Calls--;
    }

    /// <summary>Every n-th body carries a listening script.</summary>
    private const int ListenerEvery = 4;

    [GlobalSetup]
    public void Setup()
    {
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = Continuous;
        var host = new HeadlessHost(SceneList.Of("bench"), new CodeSceneSource().Add("bench", s =>
        {
            foreach (var (at, size) in Container)
            {
                var wall = s.CreateObject("wall");
                wall.Transform.Position = new Vector3(at, 0);
                wall.AddComponent(new BoxCollider2D { size = size });
            }
            for (int i = 0; i < Bodies; i++)
            {
                var (at, circle) = Layout(i);
                var o = s.CreateObject("b" + i);
                o.Transform.Position = new Vector3(at, 0);
                o.AddComponent(new Rigidbody2D { canSleep = false });
                o.AddComponent(circle ? new CircleCollider2D { radius = 0.25f } : new BoxCollider2D { size = new(0.5f, 0.5f) });
                if (i % ListenerEvery == 0) o.AddComponent(new Listener());
            }
        }));
        host.Load("bench");
        _adapter = PhysicsWorld2D.Of(host.Scene);

        _raw = new World(new AVec(0f, -9.81f));
        foreach (var (at, size) in Container)
        {
            var b = _raw.CreateBody(new AVec(at.X, at.Y), 0f, BodyType.Static);
            var f = b.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(size.X / 2, size.Y / 2), 1f));
            f.Friction = 0.4f;
        }
        for (int i = 0; i < Bodies; i++)
        {
            var (at, circle) = Layout(i);
            var b = _raw.CreateBody(new AVec(at.X, at.Y), 0f, BodyType.Dynamic);
            b.SleepingAllowed = false;
            Shape shape = circle ? new CircleShape(0.25f, 1f) : new PolygonShape(PolygonTools.CreateRectangle(0.25f, 0.25f), 1f);
            var f = b.CreateFixture(shape);
            f.Friction = 0.4f;
            b.Mass = 1f;
        }
        for (int i = 0; i < WarmUpSteps; i++) { _raw.Step(Dt); _adapter.Step(Dt); }
    }

    [Benchmark(Baseline = true)]
    public void RawAether() => _raw.Step(Dt);

    [Benchmark]
    public void Adapter() => _adapter.Step(Dt);
}
