/*
 * Start builds the text once, from the component's own scene if none is active, and Update writes
 * it to the label every frame.
 */
using Engine.Scenes;
using Engine.UI;

namespace Game;

/// <summary>A label that reads "Level " and the active scene's index.</summary>
public class LevelNumberScript : Component
{
    private Label? text;
    private int sceneIndex;
    private string shown = "";

    public override void Start()
    {
        text = Object.GetOrNull<Label>();
        sceneIndex = Runtime.ActiveScene?.Index ?? Scene.Index;
        shown = "Level " + sceneIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public override void Update()
    {
        // Without a Label on the object, nothing is written.
        if (text != null) text.text = shown;
    }
}
