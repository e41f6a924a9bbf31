/*
 * Turns the argument list into one HostOptions object, or into null with a one-line reason. Parse
 * walks the arguments once from left to right, and its local function Value moves the shared index
 * past an option's value. Rules that involve two options are checked after the walk, so the order
 * of the arguments does not matter to them. File and scene names are kept as typed; GameStart.Make
 * later looks up the scene and reads the replay.
 */
using System.Globalization;

namespace Desktop;

/// <summary>The desktop game's command line, parsed.</summary>
public sealed class HostOptions
{
    /// <summary>
    /// Parse does not read this text, so a new option needs both a line here and a case in the
    /// switch.
    /// </summary>
    public const string Usage =
        "usage: Desktop [options]\n" +
        "  --scene NAME|INDEX|MAP   start in this scene (default: index 0), or open a map file (content-relative .tmj);\n" +
        "                           @smoke and @bench are built-in test scenes\n" +
        "  --replay FILE            play a replay file instead of live input\n" +
        "  --record FILE            record the live input into a replay file\n" +
        "  --screenshot FILE        save a PNG of the window after --frames frames, then exit\n" +
        "  --frames N               frames to run before the screenshot (default 60)\n" +
        "  --sheet FILE             draw every sprite and the first frame of every animation into one PNG, then exit\n" +
        "  --overlay                start with the collider overlay (F3) shown\n" +
        "  --watch                  load the level again when its map, or a template or prefab it uses, is saved;\n" +
        "                           a save that does not build shows its errors and the last good version keeps running\n" +
        "  --bench N                time N frames of the scene (default @bench) beside an empty raylib loop; print fps, p99, bytes per frame\n" +
        "  --windowed               start in a window (the default)\n" +
        "  --fullscreen             start full screen\n" +
        "  --version                print the game's version\n" +
        "  --help                   print this text\n" +
        "keys: F11 or Alt+Enter full screen, F3 collider overlay, Tab swap, arrows move, Up jump, Escape pause";

    /// <summary>
    /// GameStart tries a whole number as an index first, then a scene name, then a level file. Null
    /// means the replay's own level, or index 0 without a replay.
    /// </summary>
    public string? Scene;
    public string? ReplayFile;
    public string? RecordFile;
    public string? ScreenshotFile;
    public int Frames = 60;
    public string? SheetFile;
    public bool Fullscreen;
    public bool Help;
    public bool Version;
    public bool Overlay;
    /// <summary>The level is loaded again whenever one of its files is saved (a designer's editing loop).</summary>
    public bool Watch;
    /// <summary>
    /// Null means no benchmark. Any number makes GameStart use the default game options and open no
    /// sound device.
    /// </summary>
    public int? BenchFrames;

    /// <summary>Parses the arguments; on a bad one returns null and a one-line reason.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new HostOptions();
        error = null;
        // Frames is 60 by default, so its value alone cannot show whether --frames was typed.
        bool framesGiven = false;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Gives the next argument and steps over it, or null at the end or before another "--"
            // option: "--scene --overlay" fails instead of opening a scene called "--overlay". A
            // single dash still counts as a value.
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--help": case "-h": case "/?": o.Help = true; break;
                case "--version": o.Version = true; break;
                case "--overlay": o.Overlay = true; break;
                case "--watch": o.Watch = true; break;
                case "--bench":
                    var bf = Value();
                    // NumberStyles.None takes digits only, so "+20", "-5" and " 20" are refused,
                    // as is 9.
                    if (bf == null || !int.TryParse(bf, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 10)
                    { error = "--bench needs a number of frames, at least 10"; return null; }
                    o.BenchFrames = n;
                    break;
                // The later of --windowed and --fullscreen wins.
                case "--windowed": o.Fullscreen = false; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--scene": o.Scene = Value(); if (o.Scene == null) { error = "--scene needs a scene name or index"; return null; } break;
                case "--replay": o.ReplayFile = Value(); if (o.ReplayFile == null) { error = "--replay needs a file"; return null; } break;
                case "--record": o.RecordFile = Value(); if (o.RecordFile == null) { error = "--record needs a file"; return null; } break;
                case "--screenshot": o.ScreenshotFile = Value(); if (o.ScreenshotFile == null) { error = "--screenshot needs a file"; return null; } break;
                case "--sheet": o.SheetFile = Value(); if (o.SheetFile == null) { error = "--sheet needs a file"; return null; } break;
                case "--frames":
                    var f = Value();
                    // TryParse writes straight into o.Frames, overwriting the 60 even when it
                    // fails; that object is then dropped, as null is returned.
                    if (f == null || !int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out o.Frames) || o.Frames < 1)
                    { error = "--frames needs a whole number of frames, at least 1"; return null; }
                    framesGiven = true;
                    break;
                // Matching is case-sensitive, and stray words end here too. FirstFrame.GameOption
                // has no case above, so FirstFrame.Take must remove it before parsing.
                default: error = $"unknown option '{a}' (try --help)"; return null;
            }
        }
        // Checked after the loop so that "--frames 5 --screenshot a.png" passes although the file
        // comes second.
        if (framesGiven && o.ScreenshotFile == null) { error = "--frames goes with --screenshot"; return null; }
        if (o.ReplayFile != null && o.RecordFile != null) { error = "--replay and --record cannot be used together"; return null; }
        return o;
    }
}
