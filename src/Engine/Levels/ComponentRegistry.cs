using System.Reflection;
using Engine.Scenes;

namespace Engine.Levels;

/// <summary>The component classes a level may name, found by reflection, with their scene-set fields.</summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, List<ComponentInfo>> _byName = new(StringComparer.Ordinal);
    private readonly List<ComponentInfo> _all = new();

    public ComponentRegistry(IEnumerable<Assembly> assemblies)
    {
        foreach (var asm in assemblies.Distinct())
        {
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
            {
                if (!t.IsClass || t.IsAbstract || t.IsGenericTypeDefinition || !t.IsPublic && !t.IsNestedPublic) continue;
                if (!typeof(Component).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) == null) continue;
                if (t.IsNested) continue; // test probes and helpers nested in other classes are not level components
                var info = new ComponentInfo(t);
                _all.Add(info);
                Add(t.Name, info);
                if (t.FullName != null && t.FullName != t.Name) Add(t.FullName, info);
            }
        }
        _all.Sort((a, b) => string.CompareOrdinal(a.TiledName(this), b.TiledName(this)));
    }

    private void Add(string name, ComponentInfo info)
    {
        if (!_byName.TryGetValue(name, out var list)) _byName[name] = list = new();
        list.Add(info);
    }

    /// <summary>The engine's components and, when it is loaded or can be loaded, the game's ("Game" assembly).</summary>
    public static ComponentRegistry Default => _default.Value;
    private static readonly Lazy<ComponentRegistry> _default = new(() => new ComponentRegistry(DefaultAssemblies()));

    public static IEnumerable<Assembly> DefaultAssemblies()
    {
        yield return typeof(Component).Assembly;
        Assembly? game = AppDomain.CurrentDomain.GetAssemblies().FirstOrDefault(a => a.GetName().Name == "Game");
        if (game == null)
        {
            try { game = Assembly.Load(new AssemblyName("Game")); }
            catch (Exception ex) when (ex is FileNotFoundException or FileLoadException or BadImageFormatException) { }
        }
        if (game != null) yield return game;
    }

    public IReadOnlyList<ComponentInfo> All => _all;

    /// <summary>Finds a component class by its class name (or full name when two share a name).</summary>
    public ComponentInfo? Find(string name, out string? problem)
    {
        problem = null;
        if (!_byName.TryGetValue(name, out var list)) { problem = $"unknown component '{name}'"; return null; }
        if (list.Count > 1)
        {
            problem = $"component name '{name}' is ambiguous ({string.Join(", ", list.Select(i => i.Type.FullName))}); use the full name";
            return null;
        }
        return list[0];
    }

    public ComponentInfo? Find(Type t) => _all.FirstOrDefault(i => i.Type == t);

    /// <summary>Whether the short class name is unique, so it can stand for the class in a level.</summary>
    public bool IsUnique(string name) => _byName.TryGetValue(name, out var l) && l.Count == 1;
}
