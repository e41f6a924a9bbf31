using Engine.Physics;
using Engine.Scenes;

namespace Game;

#pragma warning disable CS8981 // the level files name this class in lower case

/// <summary>The chain head: lifted off its "pos" support it releases the chains, set down on one it holds them.</summary>
public class dauxich : Component
{
    public const string SupportTag = "pos";

    public override void OnContactBegin(Contact2D contact)
    {
        if (contact.OtherTag == SupportTag) xich.len = false;
    }

    public override void OnContactEnd(Contact2D contact)
    {
        if (contact.OtherTag == SupportTag) xich.len = true;
    }
}
