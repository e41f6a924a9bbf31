using System.Globalization;
using Engine.Scenes;
using Engine.UI;

namespace Game;

/// <summary>The level's diamond counter: counts the diamonds of each colour left and raises a done flag per colour.</summary>
public class KCtext : Component
{
    /// <summary>Colour index of a blue diamond (taken by the ice character).</summary>
    public const int Blue = 0;
    /// <summary>Colour index of a red diamond (taken by the fire character).</summary>
    public const int Red = 1;
    /// <summary>Colour index of a white diamond (taken by either character).</summary>
    public const int White = 2;

    /// <summary>The counter of the level created last.</summary>
    public static KCtext textKC;

    public bool blueOK, redOK, whiteOK;
    public int kcBl, kcWh, kcRe;
    public Label textBl, textWh, textRe;

    /// <summary>Colour indices 0 (blue), 1 (red) and 2 (white) are the only diamonds there are.</summary>
    public static bool IsColour(int index) => index is Blue or Red or White;

    public override void Awake() => textKC = this;

    public override void Start()
    {
        whiteOK = false;
        blueOK = false;
        redOK = false;
    }

    /// <summary>Counts one more diamond of the colour (0 blue, 1 red, 2 white).</summary>
    public void InitKc(int index) => Count(index, +1);

    /// <summary>Counts one diamond of the colour as taken and updates the done flags.</summary>
    public void DestroyKimcuong(int index)
    {
        Count(index, -1);
        // a colour is done only once seen at zero after a pickup, so a colour the level never had waits for any first pickup
        if (kcBl == 0) blueOK = true;
        if (kcRe == 0) redOK = true;
        if (kcWh == 0) whiteOK = true;
    }

    private void Count(int index, int by)
    {
        switch (index)
        {
            case Blue: kcBl += by; Show(textBl, kcBl); break;
            case Red: kcRe += by; Show(textRe, kcRe); break;
            case White: kcWh += by; Show(textWh, kcWh); break;
        }
    }

    private static void Show(Label? label, int count)
    {
        if (label != null) label.text = " " + count.ToString(CultureInfo.InvariantCulture);
    }
}
