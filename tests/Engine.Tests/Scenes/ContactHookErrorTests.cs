/*
 * Checks that an exception in one component's contact hook is contained: a crate touches the
 * ground, the hook of ThrowsOnTouch fails, and the ContactLog on the same crate must still get the
 * begin and the later continue events.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scenes;
using Engine.Tests.Physics;
using Xunit;

namespace Engine.Tests.Scenes;

public class ContactHookErrorTests
{
    private sealed class ThrowsOnTouch : Component
    {
        public override void OnContactBegin(Contact2D contact) => throw new InvalidOperationException("touch fault");
    }

    [Fact]
    public void A_contact_hook_that_throws_is_logged_and_the_next_listener_still_hears_the_contact()
    {
        var host = PhysicsKit.Run(s =>
        {
            s.Box("ground", new Vector2(0, 0), new Vector2(10, 1));
            var box = s.Box("crate", new Vector2(0, 1.2f), new Vector2(1, 1), BodyKind.Dynamic);
            // Added ahead of the log, which is the next listener the test is about.
            box.AddComponent(new ThrowsOnTouch());
            box.Log();
        });
        // With this off, the fault is counted and logged instead of stopping the steps.
        host.ThrowOnScriptErrors = false;

        host.Steps(30);

        var log = host.Scene.Find("crate")!.Get<ContactLog>();
        Assert.Equal(1, log.Count("begin", "ground"));
        Assert.True(log.Count("continue", "ground") > 10, "the contacts went on being reported after the fault");
        Assert.Equal(1, host.Runtime.ScriptErrorCount);
        Assert.Contains(host.Runtime.Log.Recent, l => l.Contains("InvalidOperationException in ThrowsOnTouch.OnContactBegin on 'crate': touch fault"));
    }
}
