using Engine.Scenes;
using Engine.UI;

namespace Game;

/// <summary>The level's diamond counter: counts the diamonds of each colour left and raises a done flag per colour.</summary>
public class KCtext : Component
{
    /// <summary>The counter of the level created last.</summary>
    public static KCtext textKC;

    public bool blueOK, redOK, whiteOK;
    public int kcBl, kcWh, kcRe;
    public Label textBl, textWh, textRe;

    /// <summary>Counts one more diamond of the colour (0 blue, 1 red, 2 white).</summary>
    public void InitKc(int index)
    {
    }

    /// <summary>Counts one diamond of the colour as taken and updates the done flags.</summary>
    public void DestroyKimcuong(int index)
    {
    }
}
