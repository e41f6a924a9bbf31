namespace Engine.Levels;

/// <summary>An object reference as a level writes it: a file id and, for a part of a placed prefab, the names leading down to it ("#12/head");
/// or, with <see cref="Name"/>, an object of the file found by its unique name and the names below it ("HUD/btnLeft").</summary>
public readonly record struct ObjectRef(int Id, string[] Path, string? Name = null)
{
    /// <summary>The member beside a reference field that names a part below the referenced object: "HeadF" and "HeadF.part".</summary>
    public const string PartSuffix = ".part";

    /// <summary>The reference as the designer wrote it, for messages.</summary>
    public override string ToString() =>
        Name != null ? string.Join('/', new[] { Name }.Concat(Path))
        : Path.Length == 0 ? $"#{Id}" : $"#{Id}/{string.Join('/', Path)}";

    /// <summary>The reference field a member name such as "HeadF.part" completes, or null for any other member.</summary>
    public static string? PartOf(string member) =>
        member.Length > PartSuffix.Length && member.EndsWith(PartSuffix, StringComparison.Ordinal) ? member[..^PartSuffix.Length] : null;

    /// <summary>The members that override together: a reference field and its ".part" member.</summary>
    public static string Partner(string member) => PartOf(member) ?? member + PartSuffix;
}
