namespace AssetGen;

/// <summary>A straight-alpha colour with channels from 0 to 1.</summary>
public readonly record struct Col(float R, float G, float B, float A = 1f)
{
    public static Col Hex(string hex)
    {
        hex = hex.TrimStart('#');
        float C(int i) => Convert.ToInt32(hex.Substring(i, 2), 16) / 255f;
        return new Col(C(0), C(2), C(4), hex.Length >= 8 ? C(6) : 1f);
    }

    public Col WithA(float a) => this with { A = a };
    public Col Lerp(Col o, float t) => new(R + (o.R - R) * t, G + (o.G - G) * t, B + (o.B - B) * t, A + (o.A - A) * t);
    public Col Lighter(float t) => Lerp(new Col(1, 1, 1, A), t);
    public Col Darker(float t) => Lerp(new Col(0, 0, 0, A), t);
    /// <summary>The outline tone for a fill: a deep, slightly purple dark of the same hue.</summary>
    public Col Ink => Lerp(new Col(0.06f, 0.04f, 0.09f, A), 0.72f);

    public static readonly Col White = new(1, 1, 1);
    public static readonly Col Black = new(0, 0, 0);
    public static readonly Col Clear = new(0, 0, 0, 0);
}
