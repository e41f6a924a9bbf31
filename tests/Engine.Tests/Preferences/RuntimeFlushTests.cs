/*
 * Checks that a running host writes preferences to disk by itself: the test sets a value, never
 * calls Save, and reads the file through separate stores.
 */
using Engine.Preferences;
using Engine.Scenes;
using Engine.Services;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Preferences;

public class RuntimeFlushTests
{
    [Fact]
    public void A_value_set_without_a_save_reaches_the_file_within_the_flush_interval()
    {
        using var dir = new TempFolder();
        var log = new Log();
        using var store = new FilePreferenceStore(dir.Path, log);
        var host = new HeadlessHost(SceneList.Of("a"), new CodeSceneSource(), store, log).Load("a");
        host.Step();
        store.SetInt("?d?l", 1);

        // The step before the write counts too, so N - 2 more make N - 1, and the next one
        // completes the interval.
        host.Step(host.Runtime.PrefsFlushEveryFrames - 2);
        using (var before = new FilePreferenceStore(dir.Path, new Log())) Assert.False(before.HasKey("?d?l"));
        host.Step();
        using var after = new FilePreferenceStore(dir.Path, new Log());
        Assert.Equal(1, after.GetInt("?d?l"));
    }
}
