using Engine.Physics;
using nkast.Aether.Physics2D.Dynamics;

namespace Bench;

/// <summary>A bare Aether world holding copies of a scene's bodies and fixtures, stepped with no engine around it.</summary>
public static class RawWorld
{
    public static World CopyOf(PhysicsWorld2D adapter)
    {
        var source = adapter.Aether;
        var raw = new World(source.Gravity);
        foreach (var body in source.BodyList) body.DeepClone(raw);
        return raw;
    }
}
