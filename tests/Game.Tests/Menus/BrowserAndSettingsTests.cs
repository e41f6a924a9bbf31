/*
 * Checks which addresses may leave the game for the system browser, and how the settings that
 * supply such addresses are read. SystemBrowser is given a delegate in place of the real process
 * start, so the tests see exactly what would be launched and nothing is. The same refused
 * addresses are also sent through BrowserLink, the path menus use, where the headless host's
 * browser records what it opens. The settings tests parse the shipped, broken, missing and unusual
 * files and look at the problems reported and the defaults used.
 */
using System.ComponentModel;
using System.Diagnostics;
using Engine.Scenes;
using Engine.Services;
using Xunit;

namespace Game.Tests.Menus;

public class BrowserAndSettingsTests
{
    /// <summary>
    /// Shared by both refusal tests: other schemes, addresses without a scheme or host, and web
    /// addresses with spaces, quotes, backticks or a line break. The last one is a 26-character
    /// prefix plus the maximum length, so it is 26 over the limit.
    /// </summary>
    public static TheoryData<string> RefusedAddresses => new()
    {
        "file:///etc/passwd",
        "FILE:///C:/Windows/system.ini",
        "javascript:alert(1)",
        "data:text/html,<b>x</b>",
        "ftp://store.example.com/app",
        "mailto:someone@example.com",
        "relative/page.html",
        "/absolute/path",
        "//store.example.com/app",
        "store.example.com/app",
        "https://",
        "",
        "https://store.example.com/a b",
        "https://store.example.com/ --new-window",
        "https://store.example.com/\"; rm -rf ~; \"",
        "https://store.example.com/'x'",
        "https://store.example.com/`id`",
        "https://store.example.com/\n--flag",
        "https://store.example.com/" + new string('a', SystemBrowser.MaxAddressLength),
    };

    [Theory]
    [MemberData(nameof(RefusedAddresses))]
    public void The_system_browser_refuses_anything_but_a_plain_web_address_and_says_so(string address)
    {
        var log = new Log();
        var started = new List<ProcessStartInfo>();
        // The delegate records the start and reports success, so an address that slipped through
        // would show up both in the list and in Open's result.
        var browser = new SystemBrowser(log, i => { started.Add(i); return true; });
        Assert.False(browser.Open(address));
        Assert.Empty(started);
        // Single also fails if one refusal is logged twice.
        Assert.Single(log.Recent, l => l.StartsWith("browser: address refused: "));
    }

    [Theory]
    [MemberData(nameof(RefusedAddresses))]
    public void A_menu_link_never_hands_a_refused_address_to_the_browser(string address)
    {
        // Here the host's recording browser stands behind the runtime, so the check covers the
        // route a menu button takes.
        var host = MenuKit.Host(new CodeSceneSource()).Load(SceneNames.Home);
        Assert.False(BrowserLink.Open(host.Runtime, address));
        Assert.Empty(host.Browser.Opened);
        Assert.Single(host.Runtime.Log.Recent, l => l.StartsWith("browser: address refused: "));
    }

    [Theory]
    [InlineData("https://store.example.com/store/apps/details?id=com.example.game")]
    [InlineData("http://example.org/")]
    [InlineData("HTTPS://Example.org/page?q=1&r=2#top")]
    public void A_web_address_goes_to_the_platform_opener_as_one_argument_without_a_shell(string address)
    {
        var started = new List<ProcessStartInfo>();
        var browser = new SystemBrowser(new Log(), i => { started.Add(i); return true; });
        Assert.True(browser.Open(address));
        var info = Assert.Single(started);
        Assert.False(info.UseShellExecute);
        Assert.Equal(new Uri(address).AbsoluteUri, Assert.Single(info.ArgumentList));
        // Process.Start refuses a start info that has both Arguments and ArgumentList filled.
        Assert.Equal("", info.Arguments);
        Assert.Equal(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open", info.FileName);
    }

    [Fact]
    public void An_opener_that_cannot_start_is_logged_and_reported_as_not_opened()
    {
        var log = new Log();
        // Process.Start throws this exception when the program is missing; Open has to turn it
        // into a false result and a log line.
        var browser = new SystemBrowser(log, _ => throw new Win32Exception(2, "No such file or directory"));
        Assert.False(browser.Open("https://example.org/"));
        // The text is matched in two pieces because the program name between the quotes depends on
        // the platform.
        Assert.Contains(log.Recent, l => l.StartsWith("browser: '") && l.Contains("' could not be started: No such file or directory"));
    }

    [Fact]
    public void Without_a_browser_service_a_link_is_logged_and_not_opened()
    {
        // The runtime is built directly, not through the menu host, so no browser has been
        // registered with it.
        var rt = new GameRuntime(MenuKit.Scenes, new CodeSceneSource());
        Assert.False(BrowserLink.Open(rt, "https://example.org/"));
        Assert.Contains("browser: no browser is available to open https://example.org/", rt.Log.Recent);
    }

    [Fact]
    public void The_shipped_settings_read_cleanly_and_hold_web_addresses()
    {
        // Reads the real content file, so a bad edit to the shipped settings fails here.
        var s = GameSettings.Load(Path.Combine(MenuKit.ContentFolder, GameSettings.FileName));
        Assert.Empty(s.Problems);
        Assert.True(s.Has(GameSettings.StorePageAddressKey) && s.Has(GameSettings.DeveloperPageAddressKey) && s.Has(GameSettings.PackageIdKey));
        Assert.True(SystemBrowser.TryCheckAddress(s.RatingAddress, out _, out _));
        Assert.True(SystemBrowser.TryCheckAddress(s.DeveloperPageAddress, out _, out _));
        // The package id is appended straight to this address to form the rating address, so it
        // has to end at the empty "id=" parameter.
        Assert.EndsWith("/store/apps/details?id=", s.StorePageAddress);
    }

    /// <summary>
    /// Pairs a text with part of the problem it must report: JSON cut off midway, valid JSON that
    /// is not an object, and a value of the wrong type.
    /// </summary>
    public static TheoryData<string, string> BrokenSettings => new()
    {
        { "{ \"storePageAddress\": ", "not valid JSON" },
        { "[1, 2]", "must be one JSON object" },
        { "{ \"packageId\": 12 }", "\"packageId\" must be a text value" },
        { "", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BrokenSettings))]
    public void Broken_settings_say_what_is_wrong_and_fall_back_to_the_defaults(string json, string problem)
    {
        var s = GameSettings.Parse(json, "test.json");
        // Each problem starts with the name passed to Parse, which tells the reader which file to
        // mend.
        Assert.Contains(s.Problems, p => p.StartsWith("test.json: ") && p.Contains(problem));
        Assert.Equal(GameSettings.DefaultPackageId, s.PackageId);
        Assert.Equal(GameSettings.DefaultStorePageAddress + GameSettings.DefaultPackageId, s.RatingAddress);
    }

    [Fact]
    public void A_missing_settings_file_gives_the_defaults_with_a_warning()
    {
        var log = new Log();
        // The new Guid makes sure that the folder does not exist.
        var s = GameSettings.Load(Path.Combine(Path.GetTempPath(), "no-such-folder-" + Guid.NewGuid(), "settings.json"), log);
        Assert.Equal(GameSettings.DefaultDeveloperPageAddress, s.DeveloperPageAddress);
        Assert.Single(log.Recent, l => l.Contains("no settings file; using the defaults"));
    }

    [Fact]
    public void Other_keys_are_kept_for_their_readers_and_an_odd_package_id_cannot_change_the_address()
    {
        var s = GameSettings.Parse("""{ "rewardedUnitId": "unit-7", "packageId": "a&b=c d", "storePageAddress": "" }""");
        Assert.Equal("unit-7", s.GetString("rewardedUnitId", "x"));
        // The id is escaped before it is appended: & becomes %26, = becomes %3D and the space %20,
        // so it stays one query value and cannot add a parameter.
        Assert.Equal(GameSettings.DefaultStorePageAddress + "a%26b%3Dc%20d", s.RatingAddress);
    }
}
