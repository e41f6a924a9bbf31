using System.Reflection;
using Engine.Scenes;

namespace Engine.Levels;

/// <summary>A component class and its scene-set fields (public, non-static, writable, of a type a level can express).</summary>
public sealed class ComponentInfo
{
    private readonly Dictionary<string, FieldInfo> _fields = new(StringComparer.Ordinal);

    public ComponentInfo(Type type)
    {
        Type = type;
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (f.IsInitOnly || f.IsLiteral || !FieldKinds.IsSupported(f.FieldType)) continue;
            if (f.GetCustomAttribute<NonSerializedAttribute>() != null) continue;
            _fields[f.Name] = f;
        }
        Fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public).Where(f => _fields.ContainsKey(f.Name)).ToList();
    }

    public Type Type { get; }
    public string Name => Type.Name;
    /// <summary>Scene-set fields in declaration order.</summary>
    public IReadOnlyList<FieldInfo> Fields { get; }

    public FieldInfo? Field(string name) => _fields.TryGetValue(name, out var f) ? f : null;

    public string TiledName(ComponentRegistry r) => r.IsUnique(Type.Name) ? Type.Name : Type.FullName ?? Type.Name;

    /// <summary>A fresh instance to read defaults from, or null if its constructor throws.</summary>
    public Component? CreateDefault()
    {
        try { return (Component?)Activator.CreateInstance(Type); }
        catch (TargetInvocationException) { return null; }
    }
}
