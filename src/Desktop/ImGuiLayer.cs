using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Scenes;
using Engine.Services;
using Engine.UI;
using ImGuiNET;
using Raylib_cs;

namespace Desktop;

/// <summary>The immediate-mode GUI pass over the game: ImGui fed from raylib's mouse and keys and drawn through rlgl triangles with scissor clipping. Components that implement <see cref="IGuiDrawer"/> draw in it, as does anything added to <see cref="Draw"/>.</summary>
public sealed unsafe class ImGuiLayer : IDisposable
{
    private const int TrianglesMode = 0x0004;   // RL_TRIANGLES
    private readonly IntPtr _context;
    private Texture2D _fontTexture;
    private readonly List<IGuiDrawer> _drawers = new();

    /// <summary>Extra GUI drawing for this frame (tools, the benchmark).</summary>
    public event Action? Draw;

    /// <summary>The GUI wants the mouse (the pointer is over one of its windows): the game should not see the press.</summary>
    public bool WantsMouse { get; private set; }

    public ImGuiLayer(Log log)
    {
        _context = ImGui.CreateContext();
        ImGui.SetCurrentContext(_context);
        var io = ImGui.GetIO();
        io.NativePtr->IniFilename = null;   // never write imgui.ini into the working folder
        io.Fonts.AddFontDefault();
        io.Fonts.GetTexDataAsRGBA32(out byte* pixels, out int w, out int h, out _);
        var img = new Raylib_cs.Image { Data = pixels, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _fontTexture = Raylib.LoadTextureFromImage(img);
        io.Fonts.SetTexID(new IntPtr(_fontTexture.Id));
        io.Fonts.ClearTexData();
        ImGui.StyleColorsDark();
        _ = log;
    }

    /// <summary>Feeds input, runs the scene's GUI drawers and draws the result over the frame.</summary>
    public void Render(float dt, Scene? scene = null)
    {
        ImGui.SetCurrentContext(_context);
        var io = ImGui.GetIO();
        io.DisplaySize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        io.DeltaTime = dt > 0 ? dt : 1f / 60f;
        FeedInput(io);
        ImGui.NewFrame();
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
            for (int i = 0; i < _drawers.Count; i++) _drawers[i].OnGui();
        }
        Draw?.Invoke();
        ImGui.Render();
        WantsMouse = io.WantCaptureMouse;
        RenderDrawData(ImGui.GetDrawData());
    }

    private static void FeedInput(ImGuiIOPtr io)
    {
        var m = Raylib.GetMousePosition();
        io.AddMousePosEvent(m.X, m.Y);
        io.AddMouseButtonEvent(0, (bool)Raylib.IsMouseButtonDown(MouseButton.Left));
        io.AddMouseButtonEvent(1, (bool)Raylib.IsMouseButtonDown(MouseButton.Right));
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel.X != 0 || wheel.Y != 0) io.AddMouseWheelEvent(wheel.X, wheel.Y);
        foreach (var (rk, ik) in Keys) io.AddKeyEvent(ik, (bool)Raylib.IsKeyDown(rk));
        io.AddKeyEvent(ImGuiKey.ImGuiMod_Ctrl, (bool)Raylib.IsKeyDown(KeyboardKey.LeftControl) || (bool)Raylib.IsKeyDown(KeyboardKey.RightControl));
        io.AddKeyEvent(ImGuiKey.ImGuiMod_Shift, (bool)Raylib.IsKeyDown(KeyboardKey.LeftShift) || (bool)Raylib.IsKeyDown(KeyboardKey.RightShift));
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) io.AddInputCharacter((uint)c);
    }

    private static readonly (KeyboardKey, ImGuiKey)[] Keys =
    {
        (KeyboardKey.Tab, ImGuiKey.Tab), (KeyboardKey.Left, ImGuiKey.LeftArrow), (KeyboardKey.Right, ImGuiKey.RightArrow),
        (KeyboardKey.Up, ImGuiKey.UpArrow), (KeyboardKey.Down, ImGuiKey.DownArrow), (KeyboardKey.PageUp, ImGuiKey.PageUp),
        (KeyboardKey.PageDown, ImGuiKey.PageDown), (KeyboardKey.Home, ImGuiKey.Home), (KeyboardKey.End, ImGuiKey.End),
        (KeyboardKey.Delete, ImGuiKey.Delete), (KeyboardKey.Backspace, ImGuiKey.Backspace), (KeyboardKey.Enter, ImGuiKey.Enter),
        (KeyboardKey.Escape, ImGuiKey.Escape), (KeyboardKey.A, ImGuiKey.A), (KeyboardKey.C, ImGuiKey.C), (KeyboardKey.V, ImGuiKey.V),
        (KeyboardKey.X, ImGuiKey.X),
    };

    private static void RenderDrawData(ImDrawDataPtr data)
    {
        if (data.CmdListsCount == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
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
                Raylib.BeginScissorMode((int)clip.X, (int)clip.Y, (int)(clip.Z - clip.X), (int)(clip.W - clip.Y));
                Rlgl.Begin(TrianglesMode);
                Rlgl.SetTexture((uint)cmd.TextureId.ToInt64());
                for (uint i = 0; i + 2 < cmd.ElemCount; i += 3)
                {
                    Rlgl.CheckRenderBatchLimit(3);
                    Rlgl.SetTexture((uint)cmd.TextureId.ToInt64());
                    for (uint k = 0; k < 3; k++)
                    {
                        var v = vtx[cmd.VtxOffset + idx[cmd.IdxOffset + i + k]];
                        Rlgl.Color4ub((byte)(v.col & 0xFF), (byte)((v.col >> 8) & 0xFF), (byte)((v.col >> 16) & 0xFF), (byte)(v.col >> 24));
                        Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
                        Rlgl.Vertex2f(v.pos.X, v.pos.Y);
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
