using System.Reflection;

namespace GameCli;

/// <summary>The game's command-line tools; each command is an <see cref="ICliCommand"/> in its own file, found by reflection.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // the store's kill test runs this hidden command
        if (args.Length > 0 && args[0] == PrefsWriterCommand.Name) return PrefsWriterCommand.Run(args[1..]);
        // and the two-copies test this one
        if (args.Length > 0 && args[0] == PrefsCopyCommand.Name) return PrefsCopyCommand.Run(args[1..]);
        var commands = Commands();
        if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
        {
            Console.WriteLine("usage: GameCli <command> [arguments]");
            foreach (var c in commands) Console.WriteLine($"  {c.Usage}");
            return args.Length == 0 ? 2 : 0;
        }
        var cmd = commands.FirstOrDefault(c => c.Name == args[0]);
        if (cmd == null)
        {
            Console.Error.WriteLine($"unknown command '{args[0]}'; commands: {string.Join(", ", commands.Select(c => c.Name))}");
            return 2;
        }
        return cmd.Run(args[1..]);
    }

    /// <summary>Every command of this tool, by name.</summary>
    public static List<ICliCommand> Commands() => typeof(Program).Assembly.GetTypes()
        .Where(t => typeof(ICliCommand).IsAssignableFrom(t) && t is { IsClass: true, IsAbstract: false })
        .Select(t => (ICliCommand)Activator.CreateInstance(t)!)
        .OrderBy(c => c.Name, StringComparer.Ordinal)
        .ToList();
}
