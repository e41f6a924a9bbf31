namespace Engine.Preferences;

/// <summary>What the player is told on screen when progress does not reach the disk (the log has the details).</summary>
public static class SaveNotices
{
    public const string WriteFailed = "Progress cannot be saved right now: the disk refuses the write. It is kept and saved as soon as the disk takes it.";
    public const string FolderReadOnly = "Progress cannot be saved: the data folder cannot be written. The progress in it is shown; new progress is not saved.";
    public const string AnotherCopy = "Another copy of the game is running on this data folder: progress made in this window is not saved.";
    public const string NoFolder = "Progress cannot be saved: the data folder cannot be made. Progress lasts until the game closes.";
}
