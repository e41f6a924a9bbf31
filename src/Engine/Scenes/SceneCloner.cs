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
        if (parent == null && src.Transform.Parent != null)
        {
            o.Transform.Position = src.Transform.Position;
            o.Transform.Rotation = src.Transform.Rotation;
            o.Transform.LocalScale = src.Transform.LossyScale;
        }
        if (!src.ActiveSelf) o.SetActive(false);
        map[src] = o; map[src.Transform] = o.Transform;
        foreach (var c in src.Components)
        {
            var copy = c.CloneShallow();
            copy.Object = null!;
            copy.Awoken = false; copy.Started = false;
            map[c] = copy;
            pairs.Add((c, copy));
            o.AddComponent(copy);
        }
        foreach (var child in src.Transform.Children) CopyTree(scene, child.Object, o, map, pairs);
        return o;
    }

    private static void Remap(Component target, Dictionary<object, object> map)
    {
        for (var t = target.GetType(); t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var v = f.GetValue(target);
                if (v == null) continue;
                if (map.TryGetValue(v, out var mapped)) { f.SetValue(target, mapped); continue; }
                if (v is IList list && f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(List<>))
                {
                    var copy = (IList)Activator.CreateInstance(f.FieldType, list.Count)!;
                    foreach (var item in list) copy.Add(item != null && map.TryGetValue(item, out var m) ? m : item);
                    f.SetValue(target, copy);
                }
                else if (v is Array arr && !f.FieldType.GetElementType()!.IsValueType)
                {
                    var copy = (Array)arr.Clone();
                    for (int i = 0; i < copy.Length; i++)
                    {
                        var item = copy.GetValue(i);
                        if (item != null && map.TryGetValue(item, out var m)) copy.SetValue(m, i);
                    }
                    f.SetValue(target, copy);
                }
                else if (v is Array valueArr)
                {
                    f.SetValue(target, valueArr.Clone());
                }
            }
        }
    }
}
