/*
 * Lays out sprites and animation first frames as a grid of captioned cells and exports the grid as
 * one image. Run gathers the cells first and returns a usage error before any window exists if
 * there are none. It then opens a hidden window for the graphics context, draws into an off-screen
 * texture, reads that back and writes it out. The window is closed on each way out of the drawing
 * part, exceptions included.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Services;
using Raylib_cs;

namespace Desktop;

/// <summary>Draws every sprite in content/sprites with its name, and the first frame of every animation, into one PNG for a look at the art.</summary>
public static class ContactSheet
{
    private const int Cell = 160, LabelHeight = 26, Pad = 10, Columns = 10;
    private const float LabelSize = 18f;

    public static int Run(string content, string output, Log log, AnimationLibrary? animations = null)
    {
        var folder = Path.Combine(content, "sprites");
        // A missing folder counts as empty instead of throwing. Ordinal order keeps the layout
        // independent of the machine's language.
        var names = Directory.Exists(folder)
            ? Directory.GetFiles(folder, "*.png").Select(p => Path.GetFileNameWithoutExtension(p)).OrderBy(n => n, StringComparer.Ordinal).ToList()
            : new List<string>();
        var cells = new List<(string caption, string sprite)>();
        foreach (var n in names) cells.Add((n, n));
        // A clip without frames is skipped, since Frames[0] would throw on it.
        if (animations != null)
            foreach (var c in animations.All.OrderBy(c => c.Name, StringComparer.Ordinal))
                foreach (var (state, clip) in c.States.OrderBy(s => s.Key, StringComparer.Ordinal))
                    if (clip.Frames.Count > 0) cells.Add(($"{c.Name}/{state}", clip.Frames[0]));
        if (cells.Count == 0) { Console.Error.WriteLine($"no sprites in {folder}"); return Program.ExitUsage; }

        // The row count rounds up: 23 cells give 10 columns and (23 + 9) / 10 = 3 rows, a sheet of
        // 1710 by 598 pixels. The check above keeps cols from being 0.
        int cols = Math.Min(Columns, cells.Count), rows = (cells.Count + cols - 1) / cols;
        int w = cols * (Cell + Pad) + Pad, h = rows * (Cell + LabelHeight + Pad) + Pad;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The flag takes effect only if set before InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(320, 180, "contact sheet");
        try
        {
            // Both are disposed when the try block is left, before the finally closes the window
            // whose graphics context they need.
            using var text = new TextDrawer(Path.Combine(content, "fonts"), log);
            using var textures = new TextureCache(folder, log, text);
            var target = Raylib.LoadRenderTexture(w, h);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Color(48, 52, 60, 255));
            for (int i = 0; i < cells.Count; i++)
            {
                int x = Pad + (i % cols) * (Cell + Pad), y = Pad + (i / cols) * (Cell + LabelHeight + Pad);
                Raylib.DrawRectangle(x, y, Cell, Cell, new Color(70, 74, 84, 255));
                var pic = textures.Get(cells[i].sprite);
                // The smaller ratio fits the whole picture without distortion and also enlarges
                // small ones: 80 by 40 is drawn 160 by 80, centred with 40 pixels above and below.
                float s = MathF.Min(Cell / pic.Width, Cell / pic.Height);
                float dw = pic.Width * s, dh = pic.Height * s;
                Raylib.DrawTexturePro(pic.Texture, pic.Source, new Rectangle(x + (Cell - dw) / 2, y + (Cell - dh) / 2, dw, dh), Vector2.Zero, 0, Color.White);
                text.DrawInRect(cells[i].caption, new Engine.Drawing.Rect(x, y + Cell, Cell, LabelHeight), LabelSize, 0, Color.White);
            }
            Raylib.EndTextureMode();
            var img = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(ref img);   // render textures are stored bottom-up
            bool ok = (bool)Raylib.ExportImage(img, output);
            // Freed before the result is checked, so a failed export releases them too.
            Raylib.UnloadImage(img);
            Raylib.UnloadRenderTexture(target);
            if (!ok) { Console.Error.WriteLine($"the sheet could not be written to {output}"); return Program.ExitFailure; }
            log.Write($"contact sheet of {cells.Count} pictures saved: {output}");
            return Program.ExitOk;
        }
        finally { Raylib.CloseWindow(); }
    }
}
