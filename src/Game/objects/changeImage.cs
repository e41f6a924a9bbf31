using Engine.Scenes;
using Engine.UI;

namespace Game;

/// <summary>The indicator of the steered character: it shows the first picture while the fire character is steered, the second otherwise.</summary>
public class changeImage : Component
{
    internal Image? myImage;
    public Image ima1 = null!;
    public Image ima2 = null!;

    public override void Start() => myImage = Object.GetOrNull<Image>();

    public override void Update()
    {
        var from = InputManager.fire ? ima1 : ima2;
        if (myImage == null || from == null) return; // a scene fault: the indicator keeps its picture
        myImage.sprite = from.sprite;
        myImage.texture = from.texture;
    }
}
