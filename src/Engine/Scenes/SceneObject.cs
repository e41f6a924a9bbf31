namespace Engine.Scenes;

/// <summary>A thing in a scene: name, tag, layer, active flag, a transform and its components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    /// <summary>Exact, case-sensitive tag ("Player", "watter", ...); empty when untagged.</summary>
    public string Tag { get; set; } = "";
    /// <summary>Layer number; the user-interface layer is 5.</summary>
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Scene Scene { get; internal set; }
    /// <summary>Id from the level file (0 for objects made in code).</summary>
    public int FileId { get; set; }
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyPending;
    /// <summary>Marked to move into the next scene when another scene loads.</summary>
    public bool SurvivesSceneLoad { get; set; }
    /// <summary>Creation order within the scene; scripts run in this order.</summary>
    public long Order { get; internal set; }

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.Object._activeSelf) return false;
            return true;
        }
    }

    /// <summary>Shows or hides the object (and with it its children).</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool was = ActiveInHierarchy;
        _activeSelf = value;
        PropagateActiveChange(was);
    }

    internal void PropagateActiveChange(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now == wasActive) return;
        ForEachInHierarchy(o =>
        {
            if (o != this && !o._activeSelf) return false; // its subtree keeps its own state
            foreach (var c in o._components.ToArray())
            {
                if (!c.Awoken || !c.Enabled) continue;
                Hooks.EnableChanged(c, now);
            }
            return true;
        });
        if (!now) Scene.Runtime?.Sequences.StopInactive(this);
    }

    private void ForEachInHierarchy(Func<SceneObject, bool> visit)
    {
        if (!visit(this)) return;
        foreach (var child in Transform.Children.ToArray()) child.Object.ForEachInHierarchy(visit);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component c)
    {
        if (c.Object != null && c.Object != this) throw new InvalidOperationException("A component belongs to one object.");
        c.Object = this;
        _components.Add(c);
        Scene.OnComponentAdded(c);
        return c;
    }

    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type)!);

    /// <summary>The first component of type T; throws with the object's name when there is none.</summary>
    public T Get<T>() where T : class
    {
        if (TryGet<T>(out var v)) return v;
        throw new InvalidOperationException($"Object '{Name}' has no {typeof(T).Name}.");
    }

    public bool TryGet<T>(out T value) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t) { value = t; return true; }
        value = null!;
        return false;
    }

    public T? GetOrNull<T>() where T : class => TryGet<T>(out var v) ? v : null;

    /// <summary>A component of type T on this object or any descendant, active or not.</summary>
    public T? GetInChildren<T>() where T : class
    {
        if (TryGet<T>(out var v)) return v;
        foreach (var c in Transform.Children)
        {
            var r = c.Object.GetInChildren<T>();
            if (r != null) return r;
        }
        return null;
    }

    public T? GetInParents<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
            if (t.Object.TryGet<T>(out var v)) return v;
        return null;
    }

    internal void RemoveComponentsForDestroy() => _components.Clear();

    public override string ToString() => $"{Name} [{Tag}]";
}
