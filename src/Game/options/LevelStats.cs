using System.Globalization;
using Engine.Preferences;

namespace Game;

/// <summary>Per-level stats kept in the preference store under keys of their own ("stats." prefix), beside the progress keys and never touching them.</summary>
public readonly record struct LevelStats(int BestMilliseconds, int DiamondsTaken, int DiamondsTotal, int TimesPlayed)
{
    public const string Prefix = "stats.";
    /// <summary>No finished run yet.</summary>
    public const int NoTime = 0;

    public static string BestKey(int scene) => Key("best", scene);
    public static string DiamondsKey(int scene) => Key("diamonds", scene);
    public static string TotalKey(int scene) => Key("diamondsTotal", scene);
    public static string PlayedKey(int scene) => Key("played", scene);

    private static string Key(string what, int scene) => Prefix + what + "." + scene.ToString(CultureInfo.InvariantCulture);

    public bool HasWin => BestMilliseconds > NoTime;

    public static LevelStats Read(IPreferenceStore prefs, int scene) => new(
        prefs.GetInt(BestKey(scene), NoTime), prefs.GetInt(DiamondsKey(scene), 0),
        prefs.GetInt(TotalKey(scene), 0), prefs.GetInt(PlayedKey(scene), 0));

    /// <summary>Counts one more start of the level.</summary>
    public static void CountPlay(IPreferenceStore prefs, int scene)
        => prefs.SetInt(PlayedKey(scene), Math.Max(0, prefs.GetInt(PlayedKey(scene), 0)) + 1);

    /// <summary>Keeps a win: the best (shortest) time and the most diamonds taken in one run.</summary>
    public static void RecordWin(IPreferenceStore prefs, int scene, int milliseconds, int taken, int total)
    {
        milliseconds = Math.Max(1, milliseconds);
        int best = prefs.GetInt(BestKey(scene), NoTime);
        if (best <= NoTime || milliseconds < best) prefs.SetInt(BestKey(scene), milliseconds);
        if (taken > prefs.GetInt(DiamondsKey(scene), 0)) prefs.SetInt(DiamondsKey(scene), taken);
        prefs.SetInt(TotalKey(scene), total);
        prefs.Save();
    }

    /// <summary>"best 0:42.5 · diamonds 3/5 · played 4" (the words come from the strings file).</summary>
    public string Describe(Func<string, string> text)
    {
        var parts = new List<string>();
        if (HasWin)
        {
            var t = TimeSpan.FromMilliseconds(BestMilliseconds);
            parts.Add(string.Format(CultureInfo.InvariantCulture, "{0} {1}:{2:00}.{3}", text("stats.best"), (int)t.TotalMinutes, t.Seconds, t.Milliseconds / 100));
        }
        if (DiamondsTotal > 0) parts.Add(string.Format(CultureInfo.InvariantCulture, "{0} {1}/{2}", text("stats.diamonds"), DiamondsTaken, DiamondsTotal));
        parts.Add(string.Format(CultureInfo.InvariantCulture, "{0} {1}", text("stats.played"), TimesPlayed));
        return string.Join("  ·  ", parts);
    }
}
