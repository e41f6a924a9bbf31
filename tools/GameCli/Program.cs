namespace GameCli;

/// <summary>The game's command-line tools: check, replay, soak.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == PrefsWriterCommand.Name) return PrefsWriterCommand.Run(args[1..]);
        Console.WriteLine("usage: GameCli check|replay|soak ...");
        return args.Length == 0 ? 0 : 2;
    }
}
