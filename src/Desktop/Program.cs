namespace Desktop;

/// <summary>Starts the desktop game.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("the desktop host is being built");
        return 0;
    }
}
