/*
 * Provides the shared tools of the physics tests: a component that turns physics callbacks into a
 * list, and helpers that build a scene, fill it with boxes and step it. Run hands the build
 * callback to a headless host as its one scene and loads it, Box and Log are used inside or after
 * that callback, and Steps moves the world on. Assertions then filter the recorded list with Count
 * and Of.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scenes;
using Engine.Testing;

namespace Engine.Tests.Physics;

/// <summary>Records every contact and overlap call its object receives, with a copy of what it was told.</summary>
internal sealed class ContactLog : Component
{
    public readonly List<(string kind, string other, int points, Vector2 p0, Vector2 p1, Vector2 normal, bool enabled, int step)> Calls = new();
    /// <summary>
    /// Counts the physics steps since this log was attached, which differs from the world's
    /// StepCount if the log was added later.
    /// </summary>
    public int Step;

    public override void FixedUpdate() => Step++;

    private void Add(string kind, Contact2D c) => Calls.Add((kind, c.Other.Name, c.PointCount, c.Point0, c.Point1, c.Normal, c.Enabled, Step));
    /// <summary>
    /// An overlap has no geometry, so the points are 0, the vectors are default and enabled is set
    /// to true. Those fields mean nothing in overlap entries.
    /// </summary>
    private void Add(string kind, Overlap2D o) => Calls.Add((kind, o.Other.Name, 0, default, default, default, true, Step));

    public override void OnContactBegin(Contact2D c) => Add("begin", c);
    public override void OnContactContinue(Contact2D c) => Add("continue", c);
    public override void OnContactEnd(Contact2D c) => Add("end", c);
    public override void OnOverlapBegin(Overlap2D o) => Add("overlap-begin", o);
    public override void OnOverlapContinue(Overlap2D o) => Add("overlap-continue", o);
    public override void OnOverlapEnd(Overlap2D o) => Add("overlap-end", o);

    /// <summary>
    /// With other left null, calls from all objects are counted together.
    /// </summary>
    public int Count(string kind, string? other = null) => Calls.Count(c => c.kind == kind && (other == null || c.other == other));
    /// <summary>
    /// The filter is lazy and reads Calls when enumerated, so a result kept across further steps
    /// also shows the later calls. Use ToList for a fixed picture.
    /// </summary>
    public IEnumerable<(string kind, string other, int points, Vector2 p0, Vector2 p1, Vector2 normal, bool enabled, int step)> Of(string kind) => Calls.Where(c => c.kind == kind);
}

/// <summary>Builds one-scene worlds in code and runs them headless.</summary>
internal static class PhysicsKit
{
    public static HeadlessHost Run(Action<Scene> build)
    {
        var host = new HeadlessHost(SceneList.Of("t"), new CodeSceneSource().Add("t", build));
        host.Load("t");
        return host;
    }

    /// <summary>Runs frames until the given number of physics steps has run.</summary>
    public static void Steps(this HeadlessHost host, int steps)
    {
        // The target is relative to the steps already run, so successive calls add up: Steps(10)
        // and then Steps(5) end at 15. The allowance of steps * 2 + 2, which is 12 for 5 steps,
        // makes a world that has stopped stepping fail instead of looping forever.
        var w = PhysicsWorld2D.Of(host.Scene);
        int target = w.StepCount + steps;
        host.RunUntil(_ => w.StepCount >= target, steps * 2 + 2, $"{steps} physics steps");
    }

    public static SceneObject Box(this Scene s, string name, Vector2 at, Vector2 size, BodyKind? body = null, float angleDegrees = 0f, bool trigger = false, SceneObject? parent = null)
    {
        var o = s.CreateObject(name, parent);
        o.Transform.Position = new Vector3(at, 0f);
        if (angleDegrees != 0f) o.Transform.RotationDegrees = angleDegrees;
        // With body left null no Rigidbody2D is added and the box is a lone static collider.
        // Rotation is fixed so that boxes stay level and the expected faces and normals hold.
        if (body is BodyKind k) o.AddComponent(new Rigidbody2D { bodyType = k, fixedRotation = true });
        o.AddComponent(new BoxCollider2D { size = size, isTrigger = trigger });
        return o;
    }

    /// <summary>
    /// Reuses a log that is already there, so calling this twice on one object neither splits nor
    /// doubles the record.
    /// </summary>
    public static ContactLog Log(this SceneObject o) => o.TryGet<ContactLog>(out var l) ? l : (ContactLog)o.AddComponent(new ContactLog());
}
