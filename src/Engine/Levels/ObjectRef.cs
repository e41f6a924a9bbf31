namespace Engine.Levels;

/// <summary>An object reference as a level writes it: a file id and, for a part of a placed prefab, the names leading down to it ("#12/head").</summary>
public readonly record struct ObjectRef(int Id, string[] Path)
{
    /// <summary>The reference as the designer wrote it, for messages.</summary>
    public override string ToString() => Path.Length == 0 ? $"#{Id}" : $"#{Id}/{string.Join('/', Path)}";
}
