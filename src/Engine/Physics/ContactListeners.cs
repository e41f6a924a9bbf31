using System.Collections.Concurrent;
using Engine.Scenes;

namespace Engine.Physics;

/// <summary>Which component classes override a contact or overlap hook; pairs between objects without one are not tracked at all.</summary>
internal static class ContactListeners
{
    private static readonly (string name, Type argument)[] Hooks =
    {
        (nameof(Component.OnContactBegin), typeof(Contact2D)), (nameof(Component.OnContactContinue), typeof(Contact2D)),
        (nameof(Component.OnContactEnd), typeof(Contact2D)), (nameof(Component.OnOverlapBegin), typeof(Overlap2D)),
        (nameof(Component.OnOverlapContinue), typeof(Overlap2D)), (nameof(Component.OnOverlapEnd), typeof(Overlap2D)),
    };

    // tests step several worlds on different threads
    private static readonly ConcurrentDictionary<Type, bool> Cache = new();

    public static bool Listens(Component c) => Cache.GetOrAdd(c.GetType(), static t =>
    {
        foreach (var (name, argument) in Hooks)
            if (FrameHooks.Overrides(t, name, argument)) return true;
        return false;
    });

    /// <summary>Refills the list with the object's listening components when its component count changed; true when there is one.</summary>
    public static bool Refresh(SceneObject o, List<Component> listeners, ref int snapshot)
    {
        var comps = o.Components;
        if (comps.Count != snapshot)
        {
            snapshot = comps.Count;
            listeners.Clear();
            for (int i = 0; i < comps.Count; i++)
                if (Listens(comps[i])) listeners.Add(comps[i]);
        }
        return listeners.Count > 0;
    }
}
