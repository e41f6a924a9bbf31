namespace Game;

/// <summary>The three-icon more-games panel of the menus.</summary>
public class moreGame : ThreeIconPanel
{
    protected override string LinkKey(int i) => "moreGameLink" + i;
    protected override string DefaultPackage(int i) => "com.example.moregame" + i;
}
