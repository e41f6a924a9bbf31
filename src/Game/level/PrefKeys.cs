namespace Game;

/// <summary>The keys of the preference store, character for character (they are a stored format older builds wrote), and the scene-index ranges of the win records.</summary>
public static class PrefKeys
{
    /// <summary>Normal-mode win record: the highest normal scene index won.</summary>
    public const string SaveScence = "saveScence";
    /// <summary>Easy-mode win record: the highest easy scene index won.</summary>
    public const string SaveScenceEasy = "saveScenceEasy";
    /// <summary>Highest level index left through Next.</summary>
    public const string LevelPassed = "LevelPassed";
    /// <summary>Revive hand-over: 1 while a paid-out video still has to be turned into a revive by the frame loop.</summary>
    public const string HandOver = "?d?l";
    /// <summary>Easy-mode flag written by the main menu.</summary>
    public const string OpenEasyModeRB = "OpenEasyModeRB";
    /// <summary>Highest level reached in the easy-level grid; never written, so it reads its default.</summary>
    public const string LevelReached = "levelReached";

    /// <summary>Default of "saveScence" as the level controller reads it.</summary>
    public const int SaveScenceDefault = 1;
    /// <summary>Default of "saveScenceEasy" as the level controller and the easy grid read it.</summary>
    public const int SaveScenceEasyDefault = 21;
    public const int LevelPassedDefault = 0;
    public const int HandOverDefault = 0;
    public const int LevelReachedDefault = 1;

    /// <summary>Highest scene index of a normal level.</summary>
    public const int LastNormalIndex = 21;
    /// <summary>First and last scene index of the easy levels.</summary>
    public const int FirstEasyIndex = 22, LastEasyIndex = 50;
    /// <summary>Scene index of the last level: no win record, Next goes to the main menu.</summary>
    public const int LastLevelIndex = 51;

    /// <summary>The win-record key and its default for a scene index, or null for the last level and beyond.</summary>
    public static (string Key, int Default)? WinRecordFor(int sceneIndex)
    {
        if (sceneIndex <= LastNormalIndex) return (SaveScence, SaveScenceDefault);
        if (sceneIndex <= LastEasyIndex) return (SaveScenceEasy, SaveScenceEasyDefault);
        return null;
    }
}
