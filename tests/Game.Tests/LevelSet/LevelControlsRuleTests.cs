/*
 * Tests LevelControlsRule.Check against a small scene built in code. Cases supplies rows holding a
 * description, a part to leave out, a change that spoils the scene and the error texts expected.
 * For each row the theory has Level build the buttons, wire the characters and the controller to
 * them and apply the change, then compares what the rule reports with the row.
 */
using Engine.Input;
using Engine.Scenes;
using Engine.Testing;
using Xunit;

namespace Game.Tests.LevelSet;

/// <summary>The checker's rule on a tiny level: the four hold buttons by their standard names, once each, held by the characters and the controller.</summary>
public sealed class LevelControlsRuleTests
{
    /// <summary>Two characters, the controller and the four buttons (but <paramref name="without"/>), wired as every level is; <paramref name="change"/> spoils it.</summary>
    private static Scene Level(string? without, Action<Scene> change)
    {
        var source = new CodeSceneSource().Add("t", s =>
        {
            // Gives null for the button left out, so the fields wired from it below stay null as
            // well.
            touchButton? Button(string name) => name == without ? null : s.CreateObject(name).AddComponent<touchButton>();
            var left = Button(OnScreenControls.Left);
            var right = Button(OnScreenControls.Right);
            var jump = Button(OnScreenControls.Jump);
            var swap = Button(OnScreenControls.Swap);
            // Stops before the characters and the controller exist, so a change used with this
            // value can rely on the buttons only.
            if (without == "characters") { change(s); return; }
            var fireObject = s.CreateObject("fire");
            fireObject.Tag = "Player";
            var fire = fireObject.AddComponent<FireController>();
            var iceObject = s.CreateObject("ice");
            iceObject.Tag = "PlayerIce";
            var ice = iceObject.AddComponent<IceController>();
            fire.btnA = ice.btnA = left;
            fire.btnD = ice.btnD = right;
            fire.btnW = ice.btnW = jump;
            s.CreateObject("InputManager").AddComponent(new InputManager { btnSwap = swap });
            change(s);
        });
        return new HeadlessHost(SceneList.Of("t"), source).Load("t").Scene;
    }

    /// <summary>
    /// The button must exist under this name when a change asks for it; a change that renames a
    /// button has to look it up first.
    /// </summary>
    private static touchButton Button(Scene s, string name) => s.Find(name)!.Get<touchButton>();

    public static IEnumerable<object[]> Cases()
    {
        object[] Case(string what, Action<Scene> change, params string[] errors) => new object[] { what, null!, change, errors };
        object[] Without(string what, string part, params string[] errors) => new object[] { what, part, (Action<Scene>)(_ => { }), errors };
        yield return Case("every level as it should be", _ => { });
        yield return Case("a level-specific name for the left button", s => s.Find(OnScreenControls.Left)!.Name = "btnA",
            "object 0 'btnA': a hold button must be named one of btnLeft, btnRight, btnJump, btnSwap, as in every level",
            "the level shows no hold button 'btnLeft' (every level shows btnLeft, btnRight, btnJump, btnSwap)");
        // The characters' btnW fields are null here too, yet one error is expected: the missing
        // button is reported once and not again for each field. The text is only the start of the
        // message, which is enough for a match by Contains.
        yield return Without("no jump button", OnScreenControls.Jump, "the level shows no hold button 'btnJump'");
        yield return Case("two swap buttons", s => s.CreateObject(OnScreenControls.Swap).AddComponent<touchButton>(),
            "2 hold buttons are named 'btnSwap'; a level shows each once");
        yield return Case("the ice character's left field holds the right button", s => s.FindComponent<IceController>()!.btnA = Button(s, OnScreenControls.Right),
            "object 0 'ice', field 'IceController.btnA': holds 'btnRight'; it must hold 'btnLeft'");
        yield return Case("the controller's swap button unset", s => s.FindComponent<InputManager>()!.btnSwap = null,
            "object 0 'InputManager', field 'InputManager.btnSwap': holds no button; it must hold 'btnSwap'");
        // The four buttons and btnPlay are present, and btnPlay is not a standard name. No error
        // is expected, because without characters the scene is not judged as a level.
        yield return new object[] { "a scene without characters is no level", "characters", (Action<Scene>)(s => s.CreateObject("btnPlay").AddComponent<touchButton>()), Array.Empty<string>() };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_level_whose_controls_are_missing_or_misnamed_is_an_error(string _, string? without, Action<Scene> change, string[] expected)
    {
        var errors = LevelControlsRule.Check("scenes/levels/t.tmj", Level(without, change)).ToList();
        // The count catches surplus errors, which the Contains checks below would let through.
        Assert.Equal(expected.Length, errors.Count);
        foreach (var e in expected) Assert.Contains(errors, line => line.StartsWith("scenes/levels/t.tmj: ") && line.Contains(e));
    }
}
