namespace Engine.Scenes;

/// <summary>Calls the lifecycle hooks that run outside the frame loops (creation, enable, disable, destroy) so one that throws is logged with its object and the caller goes on.</summary>
internal static class Hooks
{
    public static void Awake(Component c)
    {
        try { c.Awake(); }
        catch (Exception ex) { Report(c, nameof(Component.Awake), ex); }
    }

    public static void EnableChanged(Component c, bool enabled)
    {
        try { if (enabled) c.OnEnable(); else c.OnDisable(); }
        catch (Exception ex) { Report(c, enabled ? nameof(Component.OnEnable) : nameof(Component.OnDisable), ex); }
    }

    public static void Destroy(Component c)
    {
        try { c.OnDestroy(); }
        catch (Exception ex) { Report(c, nameof(Component.OnDestroy), ex); }
    }

    private static void Report(Component c, string hook, Exception ex) => c.Object.Scene.Runtime.ReportScriptError(c, hook, ex);
}
