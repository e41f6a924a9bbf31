using System.Numerics;
using Engine.Scenes;
using Engine.Services;
using Engine.UI;
using ImGuiNET;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// The immediate-mode GUI pass over the game: ImGui laid out on the virtual screen, fed from raylib's mouse and keys
/// through the letterbox and drawn through rlgl triangles with scissor clipping. Components that implement
/// <see cref="IGuiDrawer"/> draw in it through <see cref="ImGuiImmediate"/>, as does anything added to <see cref="Draw"/>.
/// </summary>
public sealed unsafe class ImGuiLayer : IDisposable
{
    /// <summary>Pixel size of the GUI font on the virtual screen.</summary>
    public const float FontSize = 24f;
    private const float StyleScale = 1.6f;
    private const int TrianglesMode = 0x0004;   // RL_TRIANGLES
    private readonly IntPtr _context;
    private Texture2D _fontTexture;
    private readonly List<IGuiDrawer> _drawers = new();
    private readonly ImGuiImmediate _gui = new();

    /// <summary>Extra GUI drawing for this frame (tools, the benchmark).</summary>
    public event Action? Draw;

    /// <summary>The GUI wants the mouse (the pointer is over one of its windows): the game should not see the press.</summary>
    public bool WantsMouse { get; private set; }

    public ImGuiLayer(Log log, string? fontFile = null)
    {
        _context = ImGui.CreateContext();
        ImGui.SetCurrentContext(_context);
        var io = ImGui.GetIO();
        io.NativePtr->IniFilename = null;   // never write imgui.ini into the working folder
        // the same check as the labels' font: the GUI's rasteriser trusts the file's offsets too
        string? problem = fontFile == null ? "none was given" : FontCheck.FileProblem(fontFile, out _);
        if (problem == null) io.Fonts.AddFontFromFileTTF(fontFile, FontSize);
        else
        {
            io.Fonts.AddFontDefault();
            io.FontGlobalScale = FontSize / 13f;
            log.Warning(problem == "it is missing" || fontFile == null
                ? "GUI: the TTF font is missing; using the built-in GUI font"
                : $"GUI: the font {fontFile}: {problem}; using the built-in GUI font");
        }
        // rasterising the font is CPU work: the layer can be made on a worker while the window opens
        io.Fonts.GetTexDataAsRGBA32(out byte* _, out int _, out int _, out _);
        ImGui.StyleColorsDark();
        ImGui.GetStyle().ScaleAllSizes(StyleScale);
    }

    /// <summary>Makes the GUI font's texture (once; on the window's thread, after the window opened).</summary>
    public void UploadFont()
    {
        if (_fontTexture.Id != 0) return;
        ImGui.SetCurrentContext(_context);
        var io = ImGui.GetIO();
        io.Fonts.GetTexDataAsRGBA32(out byte* pixels, out int w, out int h, out _);
        var img = new Raylib_cs.Image { Data = pixels, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _fontTexture = Raylib.LoadTextureFromImage(img);
        Raylib.SetTextureFilter(_fontTexture, TextureFilter.Bilinear);
        io.Fonts.SetTexID(new IntPtr(_fontTexture.Id));
        io.Fonts.ClearTexData();
    }

    /// <summary>Feeds input, runs the scene's GUI drawers and draws the result over the frame, through the letterbox.</summary>
    public void Render(float dt, Scene? scene, Letterbox lb)
    {
        UploadFont();
        ImGui.SetCurrentContext(_context);
        var io = ImGui.GetIO();
        io.DisplaySize = new Vector2(lb.VirtualWidth, lb.VirtualHeight);
        io.DeltaTime = dt > 0 ? dt : 1f / 60f;
        FeedInput(io, lb);
        ImGui.NewFrame();
        _gui.BeginPass();
        if (scene != null)
        {
            _drawers.Clear();
            var objects = scene.Objects;
            for (int i = 0; i < objects.Count; i++)
            {
                var o = objects[i];
                if (!o.ActiveInHierarchy || o.DestroyPending) continue;
                var comps = o.Components;
                for (int k = 0; k < comps.Count; k++) if (comps[k] is IGuiDrawer g && comps[k].Enabled) _drawers.Add(g);
            }
            for (int i = 0; i < _drawers.Count; i++) _drawers[i].OnGui(_gui);
        }
        Draw?.Invoke();
        ImGui.Render();
        WantsMouse = io.WantCaptureMouse;
        RenderDrawData(ImGui.GetDrawData(), lb);
    }

    private static void FeedInput(ImGuiIOPtr io, Letterbox lb)
    {
        var m = lb.WindowToVirtual(Raylib.GetMousePosition());
        io.AddMousePosEvent(m.X, m.Y);
        io.AddMouseButtonEvent(0, (bool)Raylib.IsMouseButtonDown(MouseButton.Left));
        io.AddMouseButtonEvent(1, (bool)Raylib.IsMouseButtonDown(MouseButton.Right));
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel.X != 0 || wheel.Y != 0) io.AddMouseWheelEvent(wheel.X, wheel.Y);
        foreach (var (rk, ik) in Keys) io.AddKeyEvent(ik, (bool)Raylib.IsKeyDown(rk));
        io.AddKeyEvent(ImGuiKey.ImGuiMod_Ctrl, (bool)Raylib.IsKeyDown(KeyboardKey.LeftControl) || (bool)Raylib.IsKeyDown(KeyboardKey.RightControl));
        io.AddKeyEvent(ImGuiKey.ImGuiMod_Shift, (bool)Raylib.IsKeyDown(KeyboardKey.LeftShift) || (bool)Raylib.IsKeyDown(KeyboardKey.RightShift));
    }

    private static readonly (KeyboardKey, ImGuiKey)[] Keys =
    {
        (KeyboardKey.Tab, ImGuiKey.Tab), (KeyboardKey.Left, ImGuiKey.LeftArrow), (KeyboardKey.Right, ImGuiKey.RightArrow),
        (KeyboardKey.Up, ImGuiKey.UpArrow), (KeyboardKey.Down, ImGuiKey.DownArrow), (KeyboardKey.PageUp, ImGuiKey.PageUp),
        (KeyboardKey.PageDown, ImGuiKey.PageDown), (KeyboardKey.Home, ImGuiKey.Home), (KeyboardKey.End, ImGuiKey.End),
        (KeyboardKey.Enter, ImGuiKey.Enter), (KeyboardKey.Escape, ImGuiKey.Escape),
    };

    private static void RenderDrawData(ImDrawDataPtr data, Letterbox lb)
    {
        if (data.CmdListsCount == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        float s = lb.Scale, ox = lb.OffsetX, oy = lb.OffsetY;
        for (int n = 0; n < data.CmdListsCount; n++)
        {
            var list = data.CmdListsRange[n];
            var vtx = (ImDrawVert*)list.VtxBuffer.Data;
            var idx = (ushort*)list.IdxBuffer.Data;
            for (int c = 0; c < list.CmdBuffer.Size; c++)
            {
                var cmd = list.CmdBuffer[c];
                if (cmd.UserCallback != IntPtr.Zero) continue;
                var clip = cmd.ClipRect;
                Raylib.BeginScissorMode((int)(ox + clip.X * s), (int)(oy + clip.Y * s), (int)((clip.Z - clip.X) * s), (int)((clip.W - clip.Y) * s));
                uint tex = (uint)cmd.TextureId.ToInt64();
                Rlgl.Begin(TrianglesMode);
                Rlgl.SetTexture(tex);
                for (uint i = 0; i + 2 < cmd.ElemCount; i += 3)
                {
                    Rlgl.CheckRenderBatchLimit(3);   // draws a full batch and carries the mode and texture on
                    for (uint k = 0; k < 3; k++)
                    {
                        var v = vtx[cmd.VtxOffset + idx[cmd.IdxOffset + i + k]];
                        Rlgl.Color4ub((byte)(v.col & 0xFF), (byte)((v.col >> 8) & 0xFF), (byte)((v.col >> 16) & 0xFF), (byte)(v.col >> 24));
                        Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
                        Rlgl.Vertex2f(ox + v.pos.X * s, oy + v.pos.Y * s);
                    }
                }
                Rlgl.End();
                Rlgl.DrawRenderBatchActive();
                Raylib.EndScissorMode();
            }
        }
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        if (_fontTexture.Id != 0) Raylib.UnloadTexture(_fontTexture);
        _fontTexture = default;
        ImGui.DestroyContext(_context);
    }
}
