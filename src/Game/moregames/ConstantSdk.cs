namespace Game;

/// <summary>Class-level values shared by the more-games panels and the splash.</summary>
public static class ConstantSdk
{
    /// <summary>The more-app list; null unless something supplies it.</summary>
    public static List<MoreAppObject>? listMoreApp;
    /// <summary>Cleared by the splash; nothing reads it.</summary>
    public static string IDRewarded = "";
}
