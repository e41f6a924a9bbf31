using System.Collections.Concurrent;
using System.Reflection;
using Engine.Scenes;

namespace Engine.Physics;

/// <summary>Which component classes override a contact or overlap hook; pairs between objects without one are not tracked at all.</summary>
internal static class ContactListeners
{
    private static readonly string[] Hooks =
    {
        nameof(Component.OnContactBegin), nameof(Component.OnContactContinue), nameof(Component.OnContactEnd),
        nameof(Component.OnOverlapBegin), nameof(Component.OnOverlapContinue), nameof(Component.OnOverlapEnd),
    };

    // tests step several worlds on different threads
    private static readonly ConcurrentDictionary<Type, bool> Cache = new();

    public static bool Listens(Component c) => Cache.GetOrAdd(c.GetType(), static t =>
    {
        foreach (var name in Hooks)
        {
            var m = t.GetMethod(name, BindingFlags.Public | BindingFlags.Instance);
            if (m != null && m.DeclaringType != typeof(Component)) return true;
        }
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
