using Engine.Input;

namespace Game;

/// <summary>The three-icon more-games panel of the demo scene; Escape there quits the game.</summary>
public class DemoScript : ThreeIconPanel
{
    protected override string LinkKey(int i) => "demoScriptLink" + i;
    protected override string DefaultPackage(int i) => "com.example.demogame" + i;

    public override void Update()
    {
        if (Runtime.Actions.Pressed(PlayerAction.Back)) Runtime.Quit();
    }
}
