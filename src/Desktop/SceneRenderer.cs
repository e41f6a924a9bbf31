using System.Numerics;
using Engine.Animation;
using Engine.Drawing;
using Engine.Scenes;
using Engine.UI;
using Raylib_cs;
using Image = Engine.UI.Image;

namespace Desktop;

/// <summary>Draws a scene onto the virtual screen: world sprites and lines through the main camera, then the screen-space controls.</summary>
public sealed class SceneRenderer
{
    private const float GlowWidthFactor = 3f;
    private const float GlowAlpha = 0.3f;
    private const float CoreWhiteness = 0.45f;
    private const float DashLength = 0.35f, DashGap = 0.2f;   // world units
    private const float DotSpacing = 0.22f;                   // world units
    private const float DotRadiusFactor = 0.6f;               // of the line's width
    private const float SliderBarHeightFraction = 0.35f;

    private readonly TextureCache _textures;
    private readonly TextDrawer _text;
    private readonly List<DrawItem> _world = new(512);

    public SceneRenderer(TextureCache textures, TextDrawer text)
    {
        _textures = textures;
        _text = text;
    }

    public float VirtualWidth { get; set; } = GameRuntime.ScreenWidthDefault;
    public float VirtualHeight { get; set; } = GameRuntime.ScreenHeightDefault;
    /// <summary>Reduce flashing: beams are drawn without their glow halo (the options' accessibility switch; drawing only).</summary>
    public bool ReduceMotion { get; set; }
    /// <summary>Label text size relative to the designed size.</summary>
    public float TextScale { get; set; } = 1f;

    /// <summary>Sprites and lines drawn in the last frame (for the benchmark and the overlay).</summary>
    public int LastWorldItems { get; private set; }

    private readonly struct DrawItem
    {
        public readonly Component Renderer;
        public readonly int SortingOrder;
        public DrawItem(Component r, int sortingOrder) { Renderer = r; SortingOrder = sortingOrder; }
    }

    /// <summary>A stable insertion sort on the sorting order: the items arrive in creation order, so ties keep it, and the
    /// list's own sort would allocate a comparison delegate every frame.</summary>
    private static void SortBySortingOrder(List<DrawItem> items)
    {
        for (int i = 1; i < items.Count; i++)
        {
            var x = items[i];
            int j = i - 1;
            if (items[j].SortingOrder <= x.SortingOrder) continue;
            while (j >= 0 && items[j].SortingOrder > x.SortingOrder) { items[j + 1] = items[j]; j--; }
            items[j + 1] = x;
        }
    }

    /// <summary>The view the world is drawn through this frame.</summary>
    public WorldView ViewOf(Scene scene) => WorldView.Of(Camera.Main(scene), VirtualWidth, VirtualHeight);

    /// <summary>Background colour of the scene's main camera.</summary>
    public static Color Background(Scene scene) => (Camera.Main(scene)?.background ?? new Color4(0.08f, 0.09f, 0.12f)).ToRaylib();

    public void DrawWorld(Scene scene)
    {
        var view = ViewOf(scene);
        _world.Clear();
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.DestroyPending || !o.ActiveInHierarchy) continue;
            var comps = o.Components;
            for (int k = 0; k < comps.Count; k++)
            {
                var c = comps[k];
                if (!c.Enabled) continue;
                if (c is SpriteRenderer sr) _world.Add(new DrawItem(sr, sr.sortingOrder));
                else if (c is LineRenderer lr) _world.Add(new DrawItem(lr, lr.sortingOrder));
                else if (c is TileLayerRenderer tl) _world.Add(new DrawItem(tl, tl.sortingOrder));
            }
        }
        SortBySortingOrder(_world);
        for (int i = 0; i < _world.Count; i++)
        {
            var r = _world[i].Renderer;
            if (r is SpriteRenderer sr) DrawSprite(sr, view);
            else if (r is LineRenderer lr) DrawLine(lr, view);
            else DrawTiles((TileLayerRenderer)r, view);
        }
        LastWorldItems = _world.Count;
    }

    private void DrawSprite(SpriteRenderer sr, WorldView view)
    {
        var t = sr.Transform;
        var scale = t.LossyScale;
        float wWorld = sr.size.X * MathF.Abs(scale.X), hWorld = sr.size.Y * MathF.Abs(scale.Y);
        float w = wWorld * view.PixelsPerUnit, h = hWorld * view.PixelsPerUnit;
        if (w <= 0 || h <= 0 || sr.color.A <= 0) return;
        var centre = view.ToScreen(t.Position);
        if (!view.Visible(centre, 0.5f * (w + h))) return;

        string name = sr.sprite;
        if (sr.Object.TryGet<Animator>(out var anim) && anim.Enabled && anim.CurrentClip is { } clip)
        {
            // a state without frames draws nothing of its own (the idle whole-body state leaves it to the parts)
            if (clip.Frames.Count == 0) return;
            name = anim.CurrentFrame ?? name;
        }
        // an animated sprite with no picture at this moment is hidden, not a white box (sprite-less renderers without an
        // animator stay flat colour quads: the test and bench scenes draw with them)
        if (string.IsNullOrEmpty(name) && anim != null) return;
        bool flat = string.IsNullOrEmpty(name);
        bool tiled = sr.drawMode == SpriteDrawMode.Tiled && !flat;
        var pic = flat ? _textures.White : tiled ? _textures.GetRepeating(name) : _textures.Get(name);

        var src = pic.Source;
        if (tiled && !pic.IsPlaceholder)
        {
            // one repeat is tileSize wide and as tall as the picture's own proportions make it
            float tileW = sr.tileSize > 0 ? sr.tileSize : 1f;
            float tileH = tileW * pic.Height / pic.Width;
            float repX = wWorld / tileW, repY = hWorld / tileH;
            src = new Rectangle(sr.textureOffset.X * pic.Width, -sr.textureOffset.Y * pic.Height, repX * pic.Width, repY * pic.Height);
        }
        if (scale.X < 0) src.Width = -src.Width;
        if (scale.Y < 0) src.Height = -src.Height;

        var dest = new Rectangle(centre.X, centre.Y, w, h);
        // world rotation is counter-clockwise with y up; on the y-down screen it turns the other way
        Raylib.DrawTexturePro(pic.Texture, src, dest, new Vector2(w / 2f, h / 2f), -t.RotationDegrees, sr.color.ToRaylib());
    }

    /// <summary>A tile layer as painted: each tile one quad cut from its tileset's picture, one texture for the whole layer, so it batches.</summary>
    private void DrawTiles(TileLayerRenderer tl, WorldView view)
    {
        if (tl.color.A <= 0) return;
        var tint = tl.color.ToRaylib();
        var sheets = tl.Sheets;
        var tiles = tl.Tiles;
        for (int s = 0; s < sheets.Length; s++)
        {
            var tex = _textures.GetSheet(sheets[s]);
            for (int i = 0; i < tiles.Length; i++)
            {
                ref readonly var t = ref tiles[i];
                if (t.Sheet != s) continue;
                var tlc = view.ToScreen(t.Min.X, t.Min.Y + t.Size.Y);
                var brc = view.ToScreen(t.Min.X + t.Size.X, t.Min.Y);
                if (brc.X < 0 || tlc.X > view.VirtualWidth || brc.Y < 0 || tlc.Y > view.VirtualHeight) continue;
                var dest = new Rectangle(tlc.X, tlc.Y, brc.X - tlc.X, brc.Y - tlc.Y);
                if (tex.Id == 0)
                {
                    var ph = _textures.Placeholder;
                    Raylib.DrawTexturePro(ph.Texture, ph.Source, dest, Vector2.Zero, 0, tint);
                    continue;
                }
                var src = new Rectangle(t.SourceX, t.SourceY, t.FlipX ? -t.SourceW : t.SourceW, t.FlipY ? -t.SourceH : t.SourceH);
                Raylib.DrawTexturePro(tex, src, dest, Vector2.Zero, 0, tint);
            }
        }
    }

    private void DrawLine(LineRenderer lr, WorldView view)
    {
        var pts = lr.Positions;
        if (pts.Length < 2 || lr.color.A <= 0) return;
        float width = MathF.Max(1f, lr.width * view.PixelsPerUnit);
        var glow = lr.color.ToRaylib(GlowAlpha);
        var core = lr.color.Brighter(CoreWhiteness);
        // the glow goes under the whole line first so joints do not stack it twice
        for (int pass = ReduceMotion ? 1 : 0; pass < 2; pass++)
        {
            float wpx = pass == 0 ? width * GlowWidthFactor : width;
            var col = pass == 0 ? glow : core;
            for (int i = 0; i + 1 < pts.Length; i++)
            {
                var a = view.ToScreen(pts[i]);
                var b = view.ToScreen(pts[i + 1]);
                switch (lr.pattern)
                {
                    case 1: Dashed(a, b, wpx, col, view.PixelsPerUnit); break;
                    case 2: Dotted(a, b, wpx, col, view.PixelsPerUnit, pass == 0 ? _textures.Glow : _textures.Dot); break;
                    default:
                        Segment(a, b, wpx, col);
                        if (i > 0) Disc(_textures.Dot, a, wpx / 2f, col);   // round joint where the beam bends
                        break;
                }
            }
        }
    }

    /// <summary>A thick segment as one rotated quad: it batches with sprites, where raylib's thick lines are triangles and start a new draw call.</summary>
    private static void Segment(Vector2 a, Vector2 b, float width, Color col)
    {
        var d = b - a;
        float len = d.Length();
        if (len <= 0) return;
        float angle = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
        Raylib.DrawRectanglePro(new Rectangle(a.X, a.Y, len, width), new Vector2(0, width / 2f), angle, col);
    }

    private static void Dashed(Vector2 a, Vector2 b, float width, Color col, float ppu)
    {
        float len = Vector2.Distance(a, b);
        if (len <= 0) return;
        var dir = (b - a) / len;
        float dash = DashLength * ppu, step = (DashLength + DashGap) * ppu;
        for (float s = 0; s < len; s += step)
            Segment(a + dir * s, a + dir * MathF.Min(len, s + dash), width, col);
    }

    private static void Dotted(Vector2 a, Vector2 b, float width, Color col, float ppu, SpriteRef dot)
    {
        float len = Vector2.Distance(a, b);
        if (len <= 0) return;
        var dir = (b - a) / len;
        float step = DotSpacing * ppu;
        for (float s = 0; s <= len; s += step) Disc(dot, a + dir * s, width * DotRadiusFactor, col);
    }

    /// <summary>A round dot as one textured quad from the atlas (raylib's circles are dozens of quads each).</summary>
    private static void Disc(SpriteRef dot, Vector2 centre, float radius, Color col) =>
        Raylib.DrawTexturePro(dot.Texture, dot.Source, new Rectangle(centre.X - radius, centre.Y - radius, radius * 2, radius * 2), Vector2.Zero, 0, col);

    /// <summary>Draws the controls (objects with a rectangle transform) in creation order, each control's image, bar and label.</summary>
    public void DrawUi(Scene scene)
    {
        var objects = UiOrder(scene);
        _clip.Begin(scene.Runtime);
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.DestroyPending || !o.ActiveInHierarchy || !o.TryGet<RectTransform>(out var rt)) continue;
            if (!_clip.Enter(o)) continue;
            Engine.Drawing.Rect r = default;
            bool haveRect = false;
            var comps = o.Components;
            for (int k = 0; k < comps.Count; k++)
            {
                var c = comps[k];
                if (!c.Enabled) continue;
                if (c is Image || c is Label || c is Slider)
                {
                    if (!haveRect) { r = rt.ScreenRect; haveRect = true; }
                    if (r.Width <= 0 || r.Height <= 0) break;
                    if (c is Image img) DrawImage(img, r);
                    else if (c is Slider s) DrawSlider(s, r);
                    else if (c is Label l) DrawLabel(l, r);
                }
            }
        }
        _clip.End();
    }

    private readonly UiClip _clip = new();

    /// <summary>The keyboard and pad focus: a bright frame around the focused button, over everything of the screen.</summary>
    public void DrawFocus(Button? focused)
    {
        if (focused == null || focused.Object.IsDestroyed || !focused.Object.ActiveInHierarchy || !focused.Object.TryGet<RectTransform>(out var rt)) return;
        var r = rt.ScreenRect;
        var ring = new Rectangle(r.X - FocusGap, r.Y - FocusGap, r.Width + 2 * FocusGap, r.Height + 2 * FocusGap);
        Raylib.DrawRectangleRoundedLinesEx(ring, FocusRoundness, 8, FocusWidth + 3f, new Color(20, 12, 4, 200));
        Raylib.DrawRectangleRoundedLinesEx(ring, FocusRoundness, 8, FocusWidth, new Color(255, 226, 120, 255));
    }

    /// <summary>The focus frame: its distance from the button, its line width (virtual pixels) and corner rounding.</summary>
    private const float FocusGap = 6f, FocusWidth = 5f, FocusRoundness = 0.25f;
    private readonly List<SceneObject> _uiOrder = new();
    private Scene? _uiOrderScene;
    private int _uiOrderCount = -1;
    private long _uiOrderLast = -1;

    /// <summary>The scene's objects in drawing order (<see cref="EventSystem.DrawsAbove"/>): sorted again only when an
    /// object was made or removed, so a steady frame allocates nothing.</summary>
    private List<SceneObject> UiOrder(Scene scene)
    {
        var objects = scene.Objects;
        long last = objects.Count > 0 ? objects[^1].Order : -1;
        if (scene == _uiOrderScene && objects.Count == _uiOrderCount && last == _uiOrderLast) return _uiOrder;
        _uiOrderScene = scene; _uiOrderCount = objects.Count; _uiOrderLast = last;
        _uiOrder.Clear();
        _uiOrder.AddRange(objects);
        // a stable sort by the top-level control's creation, then by creation within its tree
        _uiOrder.Sort(static (a, b) =>
        {
            long ra = a.Transform.Root().Object.Order, rb = b.Transform.Root().Object.Order;
            return ra != rb ? ra.CompareTo(rb) : a.Order.CompareTo(b.Order);
        });
        return _uiOrder;
    }

    private void DrawImage(Image img, Engine.Drawing.Rect r)
    {
        var color = img.color;
        if (color.A <= 0) return;
        var button = FindButton(img.Object);
        if (button != null && !button.interactable) color = color.Greyed();
        SpriteRef pic;
        if (img.texture != null && RuntimeTextureOf(img.texture) is { } rtx)
            pic = new SpriteRef(rtx.Texture, new Rectangle(0, 0, rtx.Texture.Width, rtx.Texture.Height));
        else pic = string.IsNullOrEmpty(img.sprite) ? _textures.White : _textures.Get(img.sprite);
        var dest = new Rectangle(r.X, r.Y, r.Width, r.Height);
        if (img.preserveAspect && pic.Width > 0 && pic.Height > 0 && !pic.IsPlaceholder)
        {
            float s = MathF.Min(r.Width / pic.Width, r.Height / pic.Height);
            float w = pic.Width * s, h = pic.Height * s;
            dest = new Rectangle(r.X + (r.Width - w) / 2f, r.Y + (r.Height - h) / 2f, w, h);
        }
        Raylib.DrawTexturePro(pic.Texture, pic.Source, dest, Vector2.Zero, 0, color.ToRaylib());
    }

    /// <summary>The texture of an image's run-time picture: a <see cref="RuntimeTexture"/>, or PNG bytes (a downloaded icon) made into one the first time they are drawn; null when it cannot be used.</summary>
    private RuntimeTexture? RuntimeTextureOf(object texture)
    {
        if (texture is RuntimeTexture rt) return rt.Texture.Id != 0 ? rt : null;
        if (texture is not byte[] png) return null;
        if (_decoded.TryGetValue(png, out var made)) return made.Texture.Id != 0 ? made : null;
        made = RuntimeTexture.FromPng(png);
        _decoded.Add(png, made);
        return made.Texture.Id != 0 ? made : null;
    }

    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<byte[], RuntimeTexture> _decoded = new();

    private static Button? FindButton(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.Object.TryGet<Button>(out var b)) return b;
        return null;
    }

    private static void DrawSlider(Slider s, Engine.Drawing.Rect r)
    {
        float barH = MathF.Max(4f, r.Height * SliderBarHeightFraction);
        var bar = new Rectangle(r.X, r.Y + (r.Height - barH) / 2f, r.Width, barH);
        float t = Math.Clamp(s.Normalized, 0f, 1f);
        Raylib.DrawRectangleRec(bar, new Color(40, 44, 56, 220));
        Raylib.DrawRectangleRec(new Rectangle(bar.X, bar.Y, bar.Width * t, bar.Height), s.interactable ? new Color(240, 190, 60, 255) : new Color(140, 140, 140, 255));
        Raylib.DrawRectangleLinesEx(bar, 2f, new Color(230, 230, 230, 200));
    }

    private void DrawLabel(Label l, Engine.Drawing.Rect r)
    {
        if (l.color.A <= 0 || string.IsNullOrEmpty(l.text)) return;
        _text.DrawInRect(l.text, r, l.fontSize * TextScale, l.align, l.color.ToRaylib());
    }
}
