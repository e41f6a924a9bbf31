using Engine.Input;
using Engine.Preferences;
using Engine.Scenes;
using Engine.Services;
using Engine.Testing;

namespace Game.Tests.Menus;

/// <summary>Shared set-up of the menu tests: the real scene list, code-built scenes and fresh class-level values.</summary>
internal static class MenuKit
{
    private static SceneList? _scenes;

    public static string ContentFolder => ContentPaths.FindContent() ?? throw new InvalidOperationException("content folder not found");

    /// <summary>The build's scene list from content/scenes.json.</summary>
    public static SceneList Scenes => _scenes ??= SceneList.Load(Path.Combine(ContentFolder, "scenes.json"));

    /// <summary>A host over the real scene list; scenes without a builder load empty.</summary>
    public static HeadlessHost Host(CodeSceneSource source, IPreferenceStore? prefs = null)
    {
        ResetStatics();
        return new HeadlessHost(Scenes, source, prefs ?? new MemoryPreferenceStore());
    }

    public static void ResetStatics()
    {
        AudioControl.Instance = null;
        AudioControl.enbaleSound = true;
        GameManagerDemo.Instance = null;
        ConstantSdk.IDRewarded = "not cleared";
        ConstantSdk.listMoreApp = null;
        Type2Control.ObjLoadProfile = null;
        // scenes under test run on the list the test gives, not on the one content ships
        MoreAppList.ResetForTests(readSettings: false);
    }

    public static SceneObject Obj(this Scene s, string name, bool active = true, SceneObject? parent = null)
    {
        var o = s.CreateObject(name, parent);
        if (!active) o.SetActive(false);
        return o;
    }

    /// <summary>Holds the key for one frame, then releases it over the next.</summary>
    public static void Tap(this HeadlessHost host, Key key)
    {
        host.Input.Hold(key);
        host.Step();
        host.Input.Release(key);
        host.Step();
    }

    public static void Press(this HeadlessHost host, params Key[] keys)
    {
        foreach (var k in keys) host.Input.Hold(k);
        host.Step();
        foreach (var k in keys) host.Input.Release(k);
    }
}
