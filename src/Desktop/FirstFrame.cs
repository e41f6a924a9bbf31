using Raylib_cs;

namespace Desktop;

/// <summary>The start-up timing modes: --first-frame plays the game's start to its first drawn frame and exits; --first-frame-empty does the same with an empty raylib window, the floor to compare with.</summary>
public static class FirstFrame
{
    public const string GameOption = "--first-frame", EmptyOption = "--first-frame-empty";
    /// <summary>Printed right after the first EndDrawing; the bench times process start to this line.</summary>
    public const string Mark = "first frame drawn";

    /// <summary>Removes the game option from the arguments; true when it was there.</summary>
    public static bool Take(ref string[] args)
    {
        int i = Array.IndexOf(args, GameOption);
        if (i < 0) return false;
        args = args.Where((_, k) => k != i).ToArray();
        return true;
    }

    /// <summary>Draws the loaded scene once, reports it and leaves.</summary>
    public static int Run(DesktopHost host)
    {
        host.Run(1);
        Console.WriteLine(Mark);
        return Program.ExitOk;
    }

    /// <summary>An empty window opened as the game opens its own, one cleared frame, then leave.</summary>
    public static int RunEmpty()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(DesktopHost.DefaultWindowWidth, DesktopHost.DefaultWindowHeight, "empty");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        Console.WriteLine(Mark);
        Raylib.CloseWindow();
        return Program.ExitOk;
    }
}
