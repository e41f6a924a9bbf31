using System.Globalization;
using Engine.Scenes;
using Engine.UI;

namespace Game;

/// <summary>How a level grid shows a locked level: the button refuses clicks and shows its padlock (a child object named
/// "lock", placed in the scene), and a click on it says which level opens it.</summary>
public static class GridLocks
{
    /// <summary>The child of a grid button that shows its padlock.</summary>
    public const string LockName = "lock";
    /// <summary>Seconds the "win level n first" line stays up after a click on a locked level (real time).</summary>
    public const float HintSeconds = 2.5f;
    /// <summary>The line shown for a click on a locked level; {0} is the level before it.</summary>
    public const string DefaultHint = "Win level {0} to open this one";

    /// <summary>Locks or opens a grid button.</summary>
    public static void Set(Button? b, bool locked)
    {
        if (b == null) return;
        b.interactable = !locked;
        b.Object.Transform.Find(LockName)?.Object.SetActive(locked);
    }

    /// <summary>The locked grid button the pointer was released on, or Confirm was pressed on, this frame; or null.</summary>
    public static Button? ReleasedOnLocked(GameRuntime runtime, Scene scene, IReadOnlyList<Button?> grid)
    {
        if (runtime.Services.Get<MenuNavigation>()?.Confirmed is { interactable: false } confirmed)
        {
            foreach (var g in grid) if (g == confirmed) return confirmed;
            return null;
        }
        if (!runtime.Input.PointerWentUp) return null;
        for (var t = runtime.Events.HitTest(scene, runtime.Input.PointerPosition)?.Transform; t != null; t = t.Parent)
            if (t.Object.TryGet<Button>(out var b))
            {
                foreach (var g in grid) if (g == b && !b.interactable) return b;
                return null;
            }
        return null;
    }

    /// <summary>Shows the hint for the locked level at this index on a label, for <see cref="HintSeconds"/>.</summary>
    public static float ShowHint(Label? hint, string? format, int level)
    {
        if (hint == null) return 0f;
        string f = string.IsNullOrEmpty(format) ? DefaultHint : format;
        try { hint.text = string.Format(CultureInfo.InvariantCulture, f, level - 1, level); }
        catch (FormatException) { hint.text = string.Format(CultureInfo.InvariantCulture, DefaultHint, level - 1); }
        hint.Object.SetActive(true);
        return HintSeconds;
    }

    /// <summary>Counts the hint's time down and hides it when it is up; returns the time left.</summary>
    public static float Tick(Label? hint, float left, float unscaledDelta)
    {
        if (left <= 0f) return 0f;
        left -= unscaledDelta;
        if (left <= 0f) hint?.Object.SetActive(false);
        return left;
    }
}
