using System.Globalization;
using System.Numerics;
using Engine.Input;
using Engine.Settings;
using Game;
using Raylib_cs;

namespace Desktop;

/// <summary>The options screen drawn over the game (which stands still while it is open): a list of rows worked with the arrow keys, Enter and Escape, the pad's d-pad, A and B, or the mouse (the pointer picks a row, a click changes or opens it, the wheel turns a value).</summary>
public sealed class OptionsScreen
{
    private const float ScaleStep = 0.25f, VolumeStep = 0.1f, TextScaleStep = 0.25f;
    private const float RowHeight = 46f, TextSize = 34f, TitleSize = 64f, Left = 360f, ValueX = 1060f, Top = 150f, SlotWidth = 260f;
    private const int Pad = 0;
    /// <summary>The largest text scale the rows hold without their words running into each other.</summary>
    private const float MaxRowTextScale = 1.3f;
    /// <summary>The largest text scale of the help line that keeps it inside the screen's width.</summary>
    private const float MaxHelpTextScale = 1.15f;

    private enum Row { WindowMode, WindowScale, VSync, Master, Music, Effects, ReduceMotion, TextScale, Keys, Reset = Keys + 6, Back }

    private readonly UiStrings _text;
    private int _row;
    private int _slot;
    private bool _binding;
    private string? _message;

    public OptionsScreen(UiStrings text) { _text = text; }

    public bool IsOpen { get; private set; }
    /// <summary>The options being edited; the host applies and saves them when the screen closes or a value changes.</summary>
    public GameOptions Options { get; set; } = new();
    /// <summary>Called after every change, with the options as they now are.</summary>
    public Action<GameOptions>? Changed { get; set; }
    public Action? Closed { get; set; }

    public void Open() { IsOpen = true; _row = 0; _slot = 0; _binding = false; _message = null; }

    public void Close() { IsOpen = false; _binding = false; Closed?.Invoke(); }

    private static bool Pressed(KeyboardKey k) => (bool)Raylib.IsKeyPressed(k) || (bool)Raylib.IsKeyPressedRepeat(k);
    private static bool PadPressed(GamepadButton b) => (bool)Raylib.IsGamepadAvailable(Pad) && (bool)Raylib.IsGamepadButtonPressed(Pad, b);

    /// <summary>The top of a row on the virtual screen: the key rows and the last two stand a half row apart from the rest.</summary>
    public static float RowTop(int r) => Top + r * RowHeight + (r >= (int)Row.Keys ? RowHeight / 2 : 0) + (r >= (int)Row.Reset ? RowHeight / 2 : 0);

    /// <summary>The row under a point of the virtual screen, or -1.</summary>
    public static int RowAt(Vector2 p)
    {
        if (p.X < Left - 20f || p.X > Left + 1200f) return -1;
        for (int r = 0; r <= (int)Row.Back; r++)
            if (p.Y >= RowTop(r) - 4f && p.Y < RowTop(r) - 4f + RowHeight) return r;
        return -1;
    }

    /// <summary>Left of this the value of a row turns down on a click, right of it up.</summary>
    internal const float ValueMiddle = ValueX + 90f;

    private Vector2 _lastPointer = new(float.NaN);

    /// <summary>The mouse on the screen, in virtual units: hover picks a row, a click changes or opens it, the wheel turns it.</summary>
    private void HandlePointer(Vector2 pointer)
    {
        int under = RowAt(pointer);
        bool moved = pointer != _lastPointer;
        _lastPointer = pointer;
        if (under >= 0 && moved) { _row = under; _message = null; }
        if (under < 0) return;
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f && under < (int)Row.Keys) { _row = under; Change(wheel > 0 ? 1 : -1); }
        if (!(bool)Raylib.IsMouseButtonPressed(MouseButton.Left)) return;
        _row = under;
        if (under < (int)Row.Keys) Change(pointer.X < ValueMiddle ? -1 : 1);
        else
        {
            if (IsKeyRow(out _)) _slot = pointer.X >= ValueX + SlotWidth ? 1 : 0;
            Activate();
        }
    }

    /// <summary>Reads this display frame's keys and mouse; call once per drawn frame while open.</summary>
    public void HandleInput(Vector2? pointer = null)
    {
        if (!IsOpen) return;
        if (_binding) { ReadBinding(); return; }
        if (pointer is { } p) { HandlePointer(p); if (!IsOpen || _binding) return; }
        int rows = (int)Row.Back + 1;
        if (Pressed(KeyboardKey.Down) || PadPressed(GamepadButton.LeftFaceDown)) { _row = (_row + 1) % rows; _message = null; }
        if (Pressed(KeyboardKey.Up) || PadPressed(GamepadButton.LeftFaceUp)) { _row = (_row + rows - 1) % rows; _message = null; }
        int dir = (Pressed(KeyboardKey.Right) || PadPressed(GamepadButton.LeftFaceRight) ? 1 : 0) - (Pressed(KeyboardKey.Left) || PadPressed(GamepadButton.LeftFaceLeft) ? 1 : 0);
        bool enter = (bool)Raylib.IsKeyPressed(KeyboardKey.Enter) || (bool)Raylib.IsKeyPressed(KeyboardKey.KpEnter) || PadPressed(GamepadButton.RightFaceDown);
        if ((bool)Raylib.IsKeyPressed(KeyboardKey.Escape) || PadPressed(GamepadButton.RightFaceRight)) { Close(); return; }
        if (dir != 0) Change(dir);
        if (enter) Activate();
        if (IsKeyRow(out var action) && ((bool)Raylib.IsKeyPressed(KeyboardKey.Delete) || (bool)Raylib.IsKeyPressed(KeyboardKey.Backspace)))
        {
            if (Options.Keys.Clear(action, _slot)) Changed?.Invoke(Options);
            else _message = _text["options.refused"];
        }
    }

    private bool IsKeyRow(out GameAction action)
    {
        int i = _row - (int)Row.Keys;
        action = i >= 0 && i < KeyBindings.Actions.Length ? KeyBindings.Actions[i] : default;
        return i >= 0 && i < KeyBindings.Actions.Length;
    }

    private void Change(int dir)
    {
        var o = Options;
        switch ((Row)_row)
        {
            case Row.WindowMode: o.WindowMode = (WindowMode)(((int)o.WindowMode + dir + 3) % 3); break;
            case Row.WindowScale: o.WindowScale += dir * ScaleStep; break;
            case Row.VSync: o.VSync = !o.VSync; break;
            case Row.Master: o.MasterVolume = Step(o.MasterVolume, dir); break;
            case Row.Music: o.MusicVolume = Step(o.MusicVolume, dir); break;
            case Row.Effects: o.EffectsVolume = Step(o.EffectsVolume, dir); break;
            case Row.ReduceMotion: o.ReduceMotion = !o.ReduceMotion; break;
            case Row.TextScale: o.TextScale += dir * TextScaleStep; break;
            default:
                if (IsKeyRow(out _)) { _slot = Math.Clamp(_slot + dir, 0, KeyBindings.Slots - 1); return; }
                return;
        }
        o.Clamp();
        Changed?.Invoke(o);
    }

    // volumes move in tenths and land on them exactly
    private static float Step(float v, int dir) => MathF.Round(v / VolumeStep + dir) * VolumeStep;

    private void Activate()
    {
        if (IsKeyRow(out var action)) { _binding = true; _message = string.Format(CultureInfo.InvariantCulture, _text["options.pressKey"], _text["options.action." + action]); return; }
        switch ((Row)_row)
        {
            case Row.Reset: Options.Keys.ResetToDefaults(); Changed?.Invoke(Options); break;
            case Row.Back: Close(); break;
            default: Change(1); break;
        }
    }

    private void ReadBinding()
    {
        if ((bool)Raylib.IsKeyPressed(KeyboardKey.Escape)) { _binding = false; _message = null; return; }
        for (int i = 1; i < (int)Key.Count; i++)
        {
            var k = (Key)i;
            var rk = KeyMap.ToRaylib(k);
            if (rk == KeyboardKey.Null || !(bool)Raylib.IsKeyPressed(rk)) continue;
            IsKeyRow(out var action);
            _binding = false;
            if (Options.Keys.Bind(action, _slot, k)) { _message = null; Changed?.Invoke(Options); }
            else _message = _text["options.refused"];
            return;
        }
    }

    /// <summary>Draws the screen in virtual screen units (inside the letterbox).</summary>
    public void Draw(TextDrawer text, int width, int height)
    {
        if (!IsOpen) return;
        Raylib.DrawRectangle(0, 0, width, height, new Color(8, 12, 24, 235));
        text.Draw(_text["options.title"], new Vector2(Left, Top - TitleSize - 20f), TitleSize, Color.White);
        var o = Options;
        // the text-size option scales this screen's words too, as far as they fit their rows
        float size = TextSize * Math.Clamp(o.TextScale, 0.75f, MaxRowTextScale);
        for (int r = 0; r <= (int)Row.Back; r++)
        {
            float y = RowTop(r) + (TextSize - size) / 2f;
            bool sel = r == _row;
            var col = sel ? new Color(255, 214, 90, 255) : new Color(220, 226, 240, 255);
            if (sel) Raylib.DrawRectangle((int)Left - 20, (int)y - 4, 1220, (int)RowHeight, new Color(255, 255, 255, 28));
            var (name, value) = Describe((Row)r, o, sel);
            text.Draw(name, new Vector2(Left, y), size, col);
            var cells = value.Split('\t');
            for (int c = 0; c < cells.Length; c++) if (cells[c].Length > 0) text.Draw(cells[c], new Vector2(ValueX + c * SlotWidth, y), size, col);
        }
        float foot = height - 110f;
        if (_message != null) text.Draw(_message, new Vector2(Left, foot - 50f), TextSize, new Color(255, 150, 120, 255));
        text.Draw(_text["options.help"], new Vector2(Left, foot), 26f * Math.Clamp(o.TextScale, 0.75f, MaxHelpTextScale), new Color(160, 170, 190, 255));
    }

    private (string, string) Describe(Row r, GameOptions o, bool selected)
    {
        string Pct(float v) => ((int)MathF.Round(v * 100)).ToString(CultureInfo.InvariantCulture) + "%";
        string OnOff(bool v) => _text[v ? "options.on" : "options.off"];
        switch (r)
        {
            case Row.WindowMode: return (_text["options.windowMode"], "< " + _text["options.windowMode." + o.WindowMode] + " >");
            case Row.WindowScale: return (_text["options.windowScale"], string.Create(CultureInfo.InvariantCulture, $"< {(int)(DesktopHost.DefaultWindowWidth * o.WindowScale)} x {(int)(DesktopHost.DefaultWindowHeight * o.WindowScale)} >"));
            case Row.VSync: return (_text["options.vsync"], OnOff(o.VSync));
            case Row.Master: return (_text["options.masterVolume"], "< " + Pct(o.MasterVolume) + " >");
            case Row.Music: return (_text["options.musicVolume"], "< " + Pct(o.MusicVolume) + " >");
            case Row.Effects: return (_text["options.effectsVolume"], "< " + Pct(o.EffectsVolume) + " >");
            case Row.ReduceMotion: return (_text["options.reduceMotion"], OnOff(o.ReduceMotion));
            case Row.TextScale: return (_text["options.textScale"], "< " + Pct(o.TextScale) + " >");
            case Row.Reset: return (_text["options.resetKeys"], "");
            case Row.Back: return (_text["options.back"], "");
        }
        var action = KeyBindings.Actions[(int)r - (int)Row.Keys];
        var (a, b) = o.Keys.Of(action);
        string Slot(Key k, int s)
        {
            string n = k == Key.None ? _text["options.none"] : k.ToString();
            return selected && s == _slot ? (_binding ? "[ ? ]" : "[" + n + "]") : " " + n + " ";
        }
        return (_text["options.action." + action], Slot(a, 0) + "\t" + Slot(b, 1));
    }
}
