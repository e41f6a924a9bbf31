/*
 * Duplicates a scene subtree in two passes that share one identity map from template parts to
 * their copies. CopyTree first creates the objects, transforms and shallow component copies,
 * filling the map and a list of component pairs. Remap then walks each copied component's fields
 * by reflection, and MapValue decides whether a value is swapped, copied or kept. The map must be
 * complete before remapping starts, because a component may refer to a child or sibling that is
 * copied after it.
 */
using System.Collections;
using System.Reflection;

namespace Engine.Scenes;

/// <summary>Copies a template object with its children; references into the template point into the copy.</summary>
internal static class SceneCloner
{
    public static SceneObject Clone(Scene scene, SceneObject template, SceneObject? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component from, Component to)>();
        // Only the call that opened the build closes it, so cloning inside a running build leaves
        // that build open.
        bool wasBuilding = scene.Building;
        if (!wasBuilding) scene.BeginBuild();
        var root = CopyTree(scene, template, parent, map, pairs);
        foreach (var (_, to) in pairs) Remap(to, map);
        if (!wasBuilding) scene.EndBuild();
        return root;
    }

    private static SceneObject CopyTree(Scene scene, SceneObject src, SceneObject? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var o = scene.CreateObject(src.Name);
        o.Tag = src.Tag; o.Layer = src.Layer; o.FileId = src.FileId;
        if (parent != null) o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = src.Transform.LocalPosition;
        o.Transform.LocalRotation = src.Transform.LocalRotation;
        o.Transform.LocalScale = src.Transform.LocalScale;
        // A copy without a parent takes the template's world placement. With a template parent at
        // x 10 and scale 2, local x 1 and scale 3 become x 12 and scale 6.
        if (parent == null && src.Transform.Parent != null)
        {
            o.Transform.Position = src.Transform.Position;
            o.Transform.Rotation = src.Transform.Rotation;
            o.Transform.LocalScale = src.Transform.LossyScale;
        }
        // Done while the object has no components, so the change triggers no enable hooks.
        if (!src.ActiveSelf) o.SetActive(false);
        map[src] = o; map[src.Transform] = o.Transform;
        foreach (var c in src.Components)
        {
            var copy = c.CloneShallow();
            // AddComponent throws if Object still names another object, so the template's owner is
            // cleared first.
            copy.Object = null!;
            copy.Awoken = false; copy.Started = false;
            map[c] = copy;
            pairs.Add((c, copy));
            o.AddComponent(copy);
        }
        foreach (var child in src.Transform.Children) CopyTree(scene, child.Object, o, map, pairs);
        return o;
    }

    private static readonly MethodInfo ShallowCopyMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static void Remap(Component target, Dictionary<object, object> map) => RemapFields(target, target.GetType(), typeof(Component), map);

    private static void RemapFields(object target, Type type, Type? stopAt, Dictionary<object, object> map)
    {
        // Reflection does not return a base class's private fields, hence the walk up with
        // DeclaredOnly. For components it stops before Component, whose own fields stay untouched.
        for (var t = type; t != null && t != stopAt && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.FieldType.IsValueType && !f.FieldType.IsGenericType) continue;
                var v = f.GetValue(target);
                if (v == null) continue;
                var mapped = MapValue(v, map);
                if (!ReferenceEquals(mapped, v)) f.SetValue(target, mapped);
                // The shallow copy shares its list with the template, so a new one is made even
                // when no item changes. A list of template child, null and outside object becomes
                // child's copy, null and the same outside object.
                if (v is IList list && f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(List<>))
                {
                    var copy = (IList)Activator.CreateInstance(f.FieldType, list.Count)!;
                    foreach (var item in list) copy.Add(item == null ? null : MapValue(item, map));
                    f.SetValue(target, copy);
                }
                else if (v is Array arr)
                {
                    var copy = (Array)arr.Clone();
                    // Value-type elements are already duplicated by Clone.
                    if (!f.FieldType.GetElementType()!.IsValueType)
                        for (int i = 0; i < copy.Length; i++)
                        {
                            var item = copy.GetValue(i);
                            if (item != null) copy.SetValue(MapValue(item, map), i);
                        }
                    f.SetValue(target, copy);
                }
            }
        }
    }

    /// <summary>A reference into the template becomes the matching part of the copy; the game's own small data
    /// objects (event bindings and the like) are copied with their references remapped; a listener bound to a
    /// template part is bound to the copy's part.</summary>
    private static object MapValue(object v, Dictionary<object, object> map)
    {
        if (map.TryGetValue(v, out var mapped)) return mapped;
        if (v is Delegate d)
        {
            // Static and multi-listener delegates are returned unchanged.
            if (d.Target != null && d.GetInvocationList().Length == 1)
            {
                var target = MapValue(d.Target, map);
                if (!ReferenceEquals(target, d.Target)) return Delegate.CreateDelegate(d.GetType(), target, d.Method);
            }
            return v;
        }
        if (IsOwnedData(v.GetType()))
        {
            var copy = ShallowCopyMethod.Invoke(v, null)!;
            // Registered before its fields are visited, so cycles end and two fields sharing one
            // data object share one copy.
            map[v] = copy;
            RemapFields(copy, v.GetType(), null, map);
            return copy;
        }
        return v;
    }

    /// <summary>Event bindings and the game's own plain classes held by a component (not objects, components or transforms).</summary>
    private static bool IsOwnedData(Type t)
    {
        // Engine parts outside the template are not in the map and must stay plain references, not
        // be duplicated.
        if (!t.IsClass || t == typeof(string) || typeof(Component).IsAssignableFrom(t) || t == typeof(SceneObject) || t == typeof(Transform)) return false;
        return t == typeof(UI.EventBinding) || t.Assembly.GetName().Name == "Game";
    }
}
