using System.Globalization;
using Engine.Preferences;
using Engine.Services;

namespace GameCli;

/// <summary>Hidden command for the store's kill test: writes growing progress into a store folder, saving after each step, until killed.</summary>
public static class PrefsWriterCommand
{
    public const string Name = "prefs-writer";

    /// <summary>prefs-writer FOLDER [--steps N]: each step adds key "kN" = N, sets "count" = N, saves, then prints "saved N".</summary>
    public static int Run(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("usage: GameCli prefs-writer FOLDER [--steps N]");
            return 2;
        }
        long steps = long.MaxValue;
        if (args.Length >= 3 && args[1] == "--steps" && !long.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out steps))
        {
            Console.Error.WriteLine($"--steps wants a whole number, not '{args[2]}'");
            return 2;
        }
        var log = new Log { Echo = Console.Error };
        using var store = new FilePreferenceStore(args[0], log);
        int n = store.GetInt("count");
        var output = Console.Out;
        for (long i = 0; i < steps; i++)
        {
            n++;
            store.SetInt("k" + n.ToString(CultureInfo.InvariantCulture), n);
            store.SetInt("count", n);
            store.Save();
            output.WriteLine("saved " + n.ToString(CultureInfo.InvariantCulture));
            output.Flush();
        }
        return 0;
    }
}
