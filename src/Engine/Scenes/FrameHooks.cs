using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Scenes;

/// <summary>Which of the step, frame and after-frame calls a component class overrides, so the frame loops visit only the components that do something in them.</summary>
[Flags]
internal enum FrameHook
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
}

/// <summary>Looks up, once per component class, the frame hooks it overrides.</summary>
internal static class FrameHooks
{
    // tests run scenes on several threads
    private static readonly ConcurrentDictionary<Type, FrameHook> Cache = new();

    public static FrameHook Of(Component c) => Cache.GetOrAdd(c.GetType(), static t =>
    {
        var hooks = FrameHook.None;
        if (Overrides(t, nameof(Component.FixedUpdate))) hooks |= FrameHook.FixedUpdate;
        if (Overrides(t, nameof(Component.Update))) hooks |= FrameHook.Update;
        if (Overrides(t, nameof(Component.LateUpdate))) hooks |= FrameHook.LateUpdate;
        return hooks;
    });

    /// <summary>Whether the component class gives the hook of this name (taking no arguments unless <paramref name="parameters"/> says otherwise) a body of its own.</summary>
    internal static bool Overrides(Type t, string name, params Type[] parameters)
    {
        var m = t.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, parameters);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
