using Engine.Preferences;

namespace Game;

/// <summary>Which levels the grids open: every level up to the one after the highest level won or passed, read from
/// whichever of the stored records knows most. Nothing is written: the stored keys keep their meaning and format.</summary>
/// <remarks>Each grid used to read one record of its own: the main menu's grids the win records, opening only levels
/// already won (so winning level 1 opened nothing); the all-levels grid "LevelPassed", which only the victory panel's
/// Next writes; the first-steps grid "levelReached", which nothing writes. A player who won a level and went home
/// found the next one locked everywhere.</remarks>
public static class LevelProgress
{
    /// <summary>The highest level index a player may start from a grid (1 to 51).</summary>
    public static int HighestOpen(IPreferenceStore prefs)
    {
        int open = 1;
        // present, the normal record is a level won; absent, the level controller's default of 1 means none was
        if (prefs.HasKey(PrefKeys.SaveScence)) open = After(open, prefs.GetInt(PrefKeys.SaveScence), 1, PrefKeys.LastNormalIndex);
        open = After(open, prefs.GetInt(PrefKeys.SaveScenceEasy, PrefKeys.SaveScenceEasyDefault), PrefKeys.FirstEasyIndex, PrefKeys.LastEasyIndex);
        open = After(open, prefs.GetInt(PrefKeys.LevelPassed, PrefKeys.LevelPassedDefault), 1, PrefKeys.LastLevelIndex);
        int reached = prefs.GetInt(PrefKeys.LevelReached, PrefKeys.LevelReachedDefault);
        if (reached >= 1 && reached <= PrefKeys.LastLevelIndex) open = Math.Max(open, reached);
        return open;
    }

    /// <summary>Whether the level at this index may be started from a grid.</summary>
    public static bool IsOpen(IPreferenceStore prefs, int level) => level <= HighestOpen(prefs);

    // a record outside its range was not written by a win; it opens nothing
    private static int After(int open, int won, int first, int last)
        => won >= first && won <= last ? Math.Max(open, Math.Min(won + 1, PrefKeys.LastLevelIndex)) : open;
}
