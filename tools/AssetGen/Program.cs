namespace AssetGen;

/// <summary>Generates the game's sprites and sounds from committed definitions.</summary>
public static class Program
{
    public static int Main(string[] args) { Console.WriteLine("usage: AssetGen sprites|sounds OUTDIR"); return 0; }
}
