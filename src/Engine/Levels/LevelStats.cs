namespace Engine.Levels;

/// <summary>What a level file built: how many objects and components.</summary>
public sealed record LevelStats(string File, int Objects, int Components);
