using Engine.Scenes;
using Engine.Timing;

namespace Engine.UI;

/// <summary>One handler bound to a control's event in the scene: a component, a method name and an optional string or integer argument.</summary>
public sealed class EventBinding
{
    public Component? target;
    public string method = "";
    public string? stringArg;
    public int? intArg;

    /// <summary>Calls the handler; a missing method is reported when the binding is made, not here.</summary>
    public void Invoke()
    {
        if (target == null || target.Object.IsDestroyed) return;
        var m = Resolve(target.GetType(), method, stringArg != null ? typeof(string) : intArg != null ? typeof(int) : null)
            ?? throw new InvalidOperationException($"{target.GetType().Name} has no handler '{method}' for this binding");
        object?[]? args = stringArg != null ? new object?[] { stringArg } : intArg != null ? new object?[] { intArg.Value } : null;
        try { m.Invoke(target, args); }
        catch (System.Reflection.TargetInvocationException ex) when (ex.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
        }
    }

    /// <summary>The method a binding calls, or null: no argument, or one string or integer.</summary>
    public static System.Reflection.MethodInfo? Resolve(Type t, string name, Type? argType)
    {
        const System.Reflection.BindingFlags F = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        return argType == null ? DelayedCalls.FindMethod(t, name) : t.GetMethod(name, F, new[] { argType });
    }
}

/// <summary>The events of a control as bound in the scene: pointer down, pointer up and click.</summary>
public sealed class ControlEvents : Component, IPointerDownHandler, IPointerUpHandler
{
    public readonly List<EventBinding> onPointerDown = new();
    public readonly List<EventBinding> onPointerUp = new();
    public readonly List<EventBinding> onClick = new();

    public override void Awake()
    {
        if (onClick.Count > 0 && Object.TryGet<Button>(out var b))
            foreach (var e in onClick)
            {
                Action invoke = e.Invoke;
                if (!b.onClick.Contains(invoke)) b.onClick.Add(invoke); // a copy of a bound button already carries its listeners
            }
    }

    public void OnPointerDown() { foreach (var e in onPointerDown) e.Invoke(); }
    public void OnPointerUp() { foreach (var e in onPointerUp) e.Invoke(); }
}
