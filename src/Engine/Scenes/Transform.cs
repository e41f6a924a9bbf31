using System.Numerics;

namespace Engine.Scenes;

/// <summary>Placement of a scene object: local position, rotation about z, local scale and an optional parent; world values follow the parent chain.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject owner) { Object = owner; }

    public SceneObject Object { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int i) => _children[i];

    /// <summary>Bumped whenever this transform's own local values or its parent change; the physics adapter uses it to spot code-written placements.</summary>
    public int Version { get; private set; }

    // every change takes a stamp from one counter, so the newest stamp up a chain changes whenever any link of it
    // changes, re-parenting included (a sum of per-transform counts can come out the same after a move)
    private static long s_lastStamp;
    private long _stamp;

    private void Changed() { Version++; _stamp = Interlocked.Increment(ref s_lastStamp); }

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Changed(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = value; Changed(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Changed(); } }

    /// <summary>The newest change stamp up the parent chain: differs from any earlier reading once this transform or any ancestor has moved or been re-parented.</summary>
    public long ChainVersion
    {
        get
        {
            long v = 0;
            for (var t = this; t != null; t = t.Parent) if (t._stamp > v) v = t._stamp;
            return v;
        }
    }

    public Vector3 Position
    {
        get => Parent == null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent == null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
    }

    /// <summary>Rotation about z in degrees, counter-clockwise.</summary>
    public float RotationDegrees
    {
        get => MathX.ZDegrees(Rotation);
        set => Rotation = MathX.FromZDegrees(value);
    }

    public Vector3 LossyScale => Parent == null ? _localScale : Parent.LossyScale * _localScale;

    /// <summary>Turns a point of this transform's space into a world point.</summary>
    public Vector3 TransformPoint(Vector3 p)
    {
        var inParent = _localPosition + Vector3.Transform(_localScale * p, _localRotation);
        return Parent == null ? inParent : Parent.TransformPoint(inParent);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var inParent = Parent == null ? world : Parent.InverseTransformPoint(world);
        var d = Vector3.Transform(inParent - _localPosition, Quaternion.Inverse(_localRotation));
        return new Vector3(Div(d.X, _localScale.X), Div(d.Y, _localScale.Y), Div(d.Z, _localScale.Z));
    }

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    /// <summary>Sets the parent; with <paramref name="worldPositionStays"/> the world position, rotation and scale are kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Object.Name}' cannot become a child of its own descendant '{parent!.Object.Name}'.");
        var pos = Position; var rot = Rotation; var scale = LossyScale;
        bool wasActive = Object.ActiveInHierarchy;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (worldPositionStays)
        {
            Position = pos; Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        Changed();
        if (wasActive != Object.ActiveInHierarchy) Object.PropagateActiveChange(wasActive);
    }

    /// <summary>Detaches from the parent, keeping the world placement.</summary>
    public void DetachFromParent() => SetParent(null, true);

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p.Parent) if (p == other) return true;
        return false;
    }

    public Transform? Find(string name)
    {
        foreach (var c in _children) if (c.Object.Name == name) return c;
        return null;
    }

    internal void RemoveChildInternal(Transform child) => _children.Remove(child);
}

public static class TransformExtensions
{
    /// <summary>The top of the parent chain.</summary>
    public static Transform Root(this Transform t)
    {
        while (t.Parent != null) t = t.Parent;
        return t;
    }
}
