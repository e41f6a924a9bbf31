using System.Globalization;
using Engine.Preferences;
using Engine.Services;

namespace GameCli;

/// <summary>Hidden command for the two-copies test: opens a data folder's store the way the game does and follows orders from standard input.</summary>
public static class PrefsCopyCommand
{
    public const string Name = "prefs-copy";

    /// <summary>prefs-copy FOLDER: prints "open saving" or "open off: NOTICE"; then per input line "set KEY N" or "save" (answers "saved"); ends at the end of input.</summary>
    public static int Run(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: GameCli prefs-copy FOLDER");
            return 2;
        }
        var store = PreferenceStores.OpenDefault(new Log { Echo = Console.Error }, args[0]);
        Console.WriteLine(store.SaveProblem == null ? "open saving" : "open off: " + store.SaveProblem);
        string? line;
        while ((line = Console.ReadLine()) != null)
        {
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words is ["set", var key, var value] && int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) store.SetInt(key, n);
            else if (words is ["save"]) { store.Save(); Console.WriteLine("saved"); }
            else { Console.Error.WriteLine($"unknown order '{line}'"); return 2; }
        }
        (store as IDisposable)?.Dispose();
        return 0;
    }
}
