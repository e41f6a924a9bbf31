using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Engine.Drawing;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Levels;

/// <summary>One run of the loader over one map: objects first, then components and fields, then references, parents and events.</summary>
internal sealed class LevelBuild
{
    /// <summary>Coordinates beyond this many pixels are a broken file, not a level.</summary>
    private const double MaxCoordinatePx = 1e7;
    private const int MaxPolygonPoints = 4096;
    private const int MaxTagLength = 64;
    private const float DefaultTextPixelSize = 16;

    private readonly LevelLoader _loader;
    private readonly Scene _scene;
    private readonly string _file;
    private readonly string _folder;
    private readonly LevelErrors _errors;
    private readonly List<Entry> _entries = new();
    private readonly Dictionary<int, Entry> _byId = new();
    private readonly List<PendingReference> _references = new();
    private readonly HashSet<Component> _explicitBackground = new();
    private readonly TileSprites _sprites;
    private int _components;
    private double _ppu = LevelLoader.DefaultPixelsPerUnit, _mapHeightPx;
    private TiledMap _map = null!;

    private sealed class Entry
    {
        public required TiledObject Obj;
        public required SceneObject So;
        public required ObjectSettings Settings;
        public bool Screen;
        public bool Hidden;
        public Rect ScreenRect;
        public LevelShape Shape = LevelShape.None;
        public readonly List<Component> Auto = new();
    }

    private sealed record PendingReference(Entry Owner, string Field, object Target, FieldInfo Info, int[] Ids);

    public LevelBuild(LevelLoader loader, Scene scene, string file, LevelErrors errors)
    {
        _loader = loader; _scene = scene; _file = file; _errors = errors;
        _folder = ContentFiles.FolderOf(file);
        _sprites = new TileSprites(loader);
    }

    private ComponentRegistry Registry => _loader.Registry;

    public LevelStats Run(string json)
    {
        TiledMap? map;
        try { map = JsonSerializer.Deserialize(json, TiledJson.Default.TiledMap); }
        catch (JsonException ex) { _errors.FileError($"not a readable Tiled map: {ex.Message}"); return Stats(); }
        if (map == null) { _errors.FileError("not a Tiled map (the file holds null)"); return Stats(); }
        _map = map;
        if (!ReadMap()) return Stats();
        Walk(map.Layers, 0, 0, hidden: false, screen: false);
        foreach (var e in _entries) AddComponents(e);
        foreach (var r in _references) Resolve(r);
        foreach (var e in _entries) SetParent(e);
        foreach (var e in _entries) BindEvents(e);
        foreach (var e in _entries) if (e.Hidden) e.So.SetActive(false);
        ApplyMapColours();
        return Stats();
    }

    private LevelStats Stats() => new(_file, _entries.Count, _components);

    // ---- the map ----

    private bool ReadMap()
    {
        bool ok = true;
        if (_map.Orientation != null && _map.Orientation != "orthogonal") { _errors.FileError($"orientation '{_map.Orientation}' is not supported; use orthogonal"); ok = false; }
        if (_map.Infinite) { _errors.FileError("an infinite map has no fixed height; turn Infinite off in the map properties"); ok = false; }
        if (_map.TileWidth <= 0 || _map.TileHeight <= 0) { _errors.FileError("tilewidth and tileheight must be positive"); ok = false; }
        if (_map.Width < 0 || _map.Height < 0) { _errors.FileError("width and height must not be negative"); ok = false; }
        if (_map.TileWidth > 0) _ppu = _map.TileWidth;
        _mapHeightPx = (double)_map.Height * Math.Max(0, _map.TileHeight);
        if (_mapHeightPx > MaxCoordinatePx) { _errors.FileError("the map is too tall"); ok = false; }
        var seen = new HashSet<string>();
        foreach (var p in _map.Properties ?? new())
        {
            var name = p.Name ?? "";
            if (!seen.Add(name)) { _errors.FileError($"map property '{name}' is set twice"); continue; }
            if (name.StartsWith('_')) continue;
            switch (name)
            {
                case "pixelsPerUnit":
                    if (FieldValues.TryRead(p.Value, typeof(float), null, out var v, out _, out var err) && (float)v! is > 0 and <= 100000) _ppu = (float)v;
                    else _errors.FileError($"map property 'pixelsPerUnit': {(err != "" ? err : "must be a positive number of pixels")}");
                    break;
                case "cameraBounds":
                    if (FieldValues.TryRead(p.Value, typeof(float[]), null, out var b, out _, out var berr) && b is float[] { Length: 4 } f && f[2] >= 0 && f[3] >= 0)
                        _scene.Bounds = new Rect(f[0], f[1], f[2], f[3]);
                    else _errors.FileError($"map property 'cameraBounds': expected \"x,y,width,height\" in world units (x,y the lower-left corner){(berr != "" ? ", " + berr : "")}");
                    break;
                default:
                    _errors.FileError($"unknown map property '{name}' (map properties are pixelsPerUnit, cameraBounds)");
                    break;
            }
        }
        return ok;
    }

    private void ApplyMapColours()
    {
        if (string.IsNullOrEmpty(_map.BackgroundColor)) return;
        if (!Color4.TryParse(_map.BackgroundColor, out var c)) { _errors.FileError($"backgroundcolor '{_map.BackgroundColor}' is not a colour"); return; }
        foreach (var e in _entries)
            foreach (var comp in e.So.Components)
                if (comp is Camera cam && !_explicitBackground.Contains(cam)) cam.background = c;
    }

    // ---- layers and objects ----

    private void Walk(List<TiledLayer>? layers, double offX, double offY, bool hidden, bool screen)
    {
        if (layers == null) return;
        foreach (var layer in layers)
        {
            if (layer == null) { _errors.FileError("a layer is null"); continue; }
            double ox = offX + (layer.OffsetX ?? 0), oy = offY + (layer.OffsetY ?? 0);
            bool h = hidden || layer.Visible == false;
            bool s = screen || (layer.Name ?? "").StartsWith("ui", StringComparison.OrdinalIgnoreCase);
            var seen = new HashSet<string>();
            foreach (var p in layer.Properties ?? new())
            {
                var name = p.Name ?? "";
                if (!seen.Add(name)) { _errors.Layer(layer.Name, $"property '{name}' is set twice"); continue; }
                if (name.StartsWith('_')) continue;
                if (name == "screen" && p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) s = p.Value.GetBoolean();
                else if (name == "screen") _errors.Layer(layer.Name, "property 'screen' must be true or false");
                else _errors.Layer(layer.Name, $"unknown layer property '{name}' (layers have: screen)");
            }
            if (!double.IsFinite(ox) || !double.IsFinite(oy) || Math.Abs(ox) > MaxCoordinatePx || Math.Abs(oy) > MaxCoordinatePx)
            { _errors.Layer(layer.Name, "the layer offset is out of range"); continue; }
            switch (layer.Type)
            {
                case "objectgroup":
                    foreach (var o in layer.Objects ?? new())
                    {
                        if (o == null) { _errors.Layer(layer.Name, "an object is null"); continue; }
                        AddObject(o, ox, oy, h, s);
                    }
                    break;
                case "group":
                    Walk(layer.Layers, ox, oy, h, s);
                    break;
                case "tilelayer" or "imagelayer":
                    _errors.Layer(layer.Name, $"{layer.Type}s are not part of the game; place tile objects (Insert Tile) on an object layer instead");
                    break;
                default:
                    _errors.Layer(layer.Name, $"unknown layer type '{layer.Type}'");
                    break;
            }
        }
    }

    private void AddObject(TiledObject raw, double offX, double offY, bool hidden, bool screen)
    {
        int id = raw.Id;
        string? rawName = raw.Name;
        var o = raw;
        if (raw.Template != null)
        {
            var path = ContentFiles.Combine(_folder, raw.Template);
            if (path == null) { _errors.Object(id, rawName, "template", $"'{raw.Template}' points outside the content folder"); return; }
            var (tpl, err) = _loader.Template(path);
            if (tpl == null) { _errors.Object(id, rawName, "template", err!); return; }
            o = TemplateMerger.Merge(tpl.Object!, raw);
        }
        if (id <= 0) { _errors.Object(id, o.Name, null, "object ids must be positive"); return; }
        if (_byId.ContainsKey(id)) { _errors.Object(id, o.Name, null, "the id is used by two objects"); return; }
        if (!CheckGeometry(o)) return;

        var settings = ObjectSettings.Read(o.Properties, (field, msg) => _errors.Object(id, o.Name, field, msg));
        string tag = o.ClassName ?? "";
        if (!IsTagForm(tag)) { _errors.Object(id, o.Name, "class", $"'{Clip(tag)}' is not a tag: a tag is one word of at most {MaxTagLength} visible characters"); tag = ""; }
        string name = !string.IsNullOrEmpty(o.Name) ? o.Name : tag != "" ? tag : $"object {id}";

        var so = _scene.CreateObject(name);
        so.Tag = tag;
        so.FileId = id;
        var e = new Entry { Obj = o, So = so, Settings = settings, Screen = screen, Hidden = hidden || o.Visible == false };
        _entries.Add(e);
        _byId[id] = e;
        if (settings.SurvivesSceneLoad == true) so.SurvivesSceneLoad = true;

        if (screen)
        {
            so.Layer = settings.Layer ?? EventSystem.UILayer;
            double x = o.X ?? 0, y = o.Y ?? 0, w = o.Width ?? 0, hgt = o.Height ?? 0;
            if (TiledGeometry.KindOf(o) == ShapeKind.Tile) y -= hgt; // tile objects hang from their bottom-left corner
            e.ScreenRect = new Rect((float)x, (float)y, (float)w, (float)hgt);
            if ((o.Rotation ?? 0) != 0) _errors.Object(id, o.Name, "rotation", "screen controls do not rotate");
            if (settings.Body != null || settings.Collider != null || settings.Trigger != null)
                _errors.Object(id, o.Name, settings.Body != null ? "body" : settings.Collider != null ? "collider" : "trigger", "screen controls have no physics");
        }
        else
        {
            if (settings.Layer is int l) so.Layer = l;
            if (settings.Anchor != null) _errors.Object(id, o.Name, "anchor", "only screen controls (on a \"ui\" layer) have an anchor");
            var place = TiledGeometry.Place(o, offX, offY, _mapHeightPx, _ppu);
            e.Shape = place.Shape;
            so.Transform.LocalPosition = new Vector3(place.Position, settings.Z ?? 0f);
            if (place.RotationDegrees != 0) so.Transform.LocalRotation = MathX.FromZDegrees(place.RotationDegrees);
            if (place.FlipX || place.FlipY || settings.ScaleX != null || settings.ScaleY != null)
                so.Transform.LocalScale = new Vector3((place.FlipX ? -1 : 1) * (settings.ScaleX ?? 1f), (place.FlipY ? -1 : 1) * (settings.ScaleY ?? 1f), 1);
        }
    }

    private bool CheckGeometry(TiledObject o)
    {
        static bool Ok(double? v) => v == null || double.IsFinite(v.Value) && Math.Abs(v.Value) <= MaxCoordinatePx;
        string? bad = !Ok(o.X) ? "x" : !Ok(o.Y) ? "y" : !Ok(o.Width) ? "width" : !Ok(o.Height) ? "height" : !Ok(o.Rotation) ? "rotation" : null;
        if (bad != null) { _errors.Object(o.Id, o.Name, bad, "the value is out of range"); return false; }
        if (o.Width < 0 || o.Height < 0) { _errors.Object(o.Id, o.Name, o.Width < 0 ? "width" : "height", "a size cannot be negative"); return false; }
        var pts = o.Polygon ?? o.Polyline;
        if (pts != null)
        {
            string what = o.Polygon != null ? "polygon" : "polyline";
            int min = o.Polygon != null ? 3 : 2;
            if (pts.Count < min || pts.Count > MaxPolygonPoints) { _errors.Object(o.Id, o.Name, what, $"a {what} needs {min} to {MaxPolygonPoints} points"); return false; }
            foreach (var p in pts)
                if (p == null || !Ok(p.X) || !Ok(p.Y)) { _errors.Object(o.Id, o.Name, what, "a point is missing or out of range"); return false; }
            if (o.Polygon != null && Math.Abs(TiledGeometry.SignedArea(pts.Select(p => new Vector2((float)p.X, (float)p.Y)).ToList())) < 1e-6)
            { _errors.Object(o.Id, o.Name, what, "the polygon has no area"); return false; }
        }
        if (o.Text != null && (o.Text.PixelSize is double ps && (!double.IsFinite(ps) || ps <= 0 || ps > 10000)))
        { _errors.Object(o.Id, o.Name, "text", "the font size is out of range"); return false; }
        return true;
    }

    private static bool IsTagForm(string tag) =>
        tag.Length <= MaxTagLength && tag.All(c => !char.IsWhiteSpace(c) && !char.IsControl(c));

    private static string Clip(string s) => s.Length <= 40 ? s : s[..40] + "…";

    // ---- components ----

    private void AddComponents(Entry e)
    {
        var o = e.Obj; var so = e.So;
        void Report(string field, string msg) => _errors.Object(o.Id, o.Name, field, msg);
        if (e.Screen)
        {
            var rt = new RectTransform();
            var parentRect = new Rect(0, 0, GameRuntime.ScreenWidthDefault, GameRuntime.ScreenHeightDefault);
            if (e.Settings.ParentId != 0 && _byId.TryGetValue(e.Settings.ParentId, out var pe) && pe.Screen) parentRect = pe.ScreenRect;
            UiLayout.Apply(rt, e.ScreenRect, parentRect, e.Settings.Anchor ?? "center");
            AddAuto(e, rt);
        }
        else
        {
            int before = so.Components.Count;
            ColliderBuilder.Build(so, e.Shape, e.Settings, Report);
            for (int i = before; i < so.Components.Count; i++) { e.Auto.Add(so.Components[i]); _components++; }
        }
        if (TiledGeometry.KindOf(o) == ShapeKind.Tile)
        {
            var tilesets = o.TemplateTileset != null ? new[] { o.TemplateTileset } : (IReadOnlyList<TiledTilesetRef>?)_map.Tilesets;
            var sprite = _sprites.Sprite(o.Gid!.Value, tilesets, o.TemplateTileset != null ? o.TemplateFolder ?? "" : _folder, out var err);
            if (sprite == null) Report("gid", err);
            else if (e.Screen) AddAuto(e, new Image { sprite = sprite });
            else AddAuto(e, new SpriteRenderer { sprite = sprite, size = e.Shape.Size });
        }
        if (o.Text != null)
        {
            var label = new Label
            {
                text = o.Text.Text ?? "",
                fontSize = (float)(o.Text.PixelSize ?? DefaultTextPixelSize),
                align = o.Text.HAlign switch { "center" => 0, "right" => 1, _ => -1 },
            };
            if (!string.IsNullOrEmpty(o.Text.Color))
            {
                if (Color4.TryParse(o.Text.Color, out var c)) label.color = c;
                else Report("text", $"colour '{o.Text.Color}' is not a colour");
            }
            AddAuto(e, label);
        }
        foreach (var p in e.Settings.Components) AddComponent(e, p);
        if (!e.Screen && so.Components.FirstOrDefault(c => c is Image or Label or Button or Slider) is { } control)
            Report(o.Text != null ? "text" : control.GetType().Name,
                $"a {control.GetType().Name} is drawn only on a screen layer (a layer named \"ui…\" or with screen: true)");
    }

    private void AddAuto(Entry e, Component c)
    {
        e.So.AddComponent(c);
        e.Auto.Add(c);
        _components++;
    }

    private void AddComponent(Entry e, TiledProperty p)
    {
        var o = e.Obj;
        string prop = p.Name ?? "";
        if (p.PropertyType == EventBindingReader.HandlerClass)
        { _errors.Object(o.Id, o.Name, prop, "a handler belongs in an onClick, onPointerDown or onPointerUp property"); return; }
        // Tiled drops the class name of a property when the map is saved without the project loaded: the property's name stands in
        var cls = string.IsNullOrEmpty(p.PropertyType) ? prop : p.PropertyType;
        var info = Registry.Find(cls, out var problem);
        if (info == null) { _errors.Object(o.Id, o.Name, prop, problem!); return; }

        Component? comp = e.Auto.FirstOrDefault(a => a.GetType() == info.Type);
        if (comp != null) e.Auto.Remove(comp); // filled once; a second property of the type adds a second component
        else
        {
            comp = info.CreateDefault();
            if (comp == null) { _errors.Object(o.Id, o.Name, prop, $"{info.Name} could not be created"); return; }
            e.So.AddComponent(comp);
            _components++;
        }
        var v = p.Value;
        if (v.ValueKind is JsonValueKind.Undefined or JsonValueKind.Null) return;
        if (v.ValueKind != JsonValueKind.Object) { _errors.Object(o.Id, o.Name, prop, $"expected the class's members, got {FieldValues.Describe(v)}"); return; }
        bool sizeGiven = false;
        var seen = new HashSet<string>();
        foreach (var m in v.EnumerateObject())
        {
            string label = $"{prop}.{m.Name}";
            if (!seen.Add(m.Name)) { _errors.Object(o.Id, o.Name, label, "the member is set twice"); continue; }
            var f = info.Field(m.Name);
            if (f == null) { _errors.Object(o.Id, o.Name, label, $"{info.Name} has no scene-set field '{m.Name}'"); continue; }
            if (!FieldValues.TryRead(m.Value, f.FieldType, f.GetValue(comp), out var value, out var ids, out var err))
            { _errors.Object(o.Id, o.Name, label, err); continue; }
            if (ids != null) _references.Add(new PendingReference(e, label, comp, f, ids));
            else f.SetValue(comp, value);
            if (m.Name == "size") sizeGiven = true;
            if (comp is Camera && m.Name == "background") _explicitBackground.Add(comp);
        }
        // a sprite drawn on a rectangle takes the rectangle's size unless the designer gave one
        if (comp is SpriteRenderer sr && !sizeGiven && e.Shape.Size.X > 0 && e.Shape.Size.Y > 0) sr.size = e.Shape.Size;
    }

    // ---- references, parents, events ----

    private void Resolve(PendingReference r)
    {
        var o = r.Owner.Obj;
        var ft = r.Info.FieldType;
        var elem = FieldKinds.ElementType(ft);
        var targetType = elem ?? ft;
        var items = new List<object>();
        foreach (var id in r.Ids)
        {
            if (id == 0) continue;
            if (!_byId.TryGetValue(id, out var te)) { _errors.Object(o.Id, o.Name, r.Field, $"refers to object {id}, which is not in this file"); return; }
            object? item = targetType == typeof(SceneObject) ? te.So
                : targetType == typeof(Transform) ? te.So.Transform
                : te.So.Components.FirstOrDefault(targetType.IsInstanceOfType);
            if (item == null) { _errors.Object(o.Id, o.Name, r.Field, $"object {id} '{te.So.Name}' has no {targetType.Name}"); return; }
            items.Add(item);
        }
        if (elem == null) { r.Info.SetValue(r.Target, items.Count == 0 ? null : items[0]); return; }
        if (ft.IsArray)
        {
            var arr = Array.CreateInstance(elem, items.Count);
            for (int i = 0; i < items.Count; i++) arr.SetValue(items[i], i);
            r.Info.SetValue(r.Target, arr);
        }
        else
        {
            var list = (System.Collections.IList)Activator.CreateInstance(ft)!;
            foreach (var it in items) list.Add(it);
            r.Info.SetValue(r.Target, list);
        }
    }

    private void SetParent(Entry e)
    {
        int pid = e.Settings.ParentId;
        if (pid == 0) return;
        var o = e.Obj;
        if (!_byId.TryGetValue(pid, out var pe)) { _errors.Object(o.Id, o.Name, "parent", $"refers to object {pid}, which is not in this file"); return; }
        if (pe == e) { _errors.Object(o.Id, o.Name, "parent", "an object cannot be its own parent"); return; }
        if (pe.Screen != e.Screen) { _errors.Object(o.Id, o.Name, "parent", "a screen control and a world object cannot be parent and child"); return; }
        if (pe.So.Transform.IsChildOf(e.So.Transform)) { _errors.Object(o.Id, o.Name, "parent", $"object {pid} is already below this object (the parents go round in a loop)"); return; }
        e.So.Transform.SetParent(pe.So.Transform, worldPositionStays: true);
    }

    private void BindEvents(Entry e)
    {
        if (e.Settings.Events.Count == 0) return;
        var reader = new EventBindingReader(Registry, id => _byId.TryGetValue(id, out var t) ? t.So : null, FindByName);
        var events = new ControlEvents();
        bool any = false;
        foreach (var (ev, prop, value, _) in e.Settings.Events)
        {
            var bindings = reader.Read(value, e.So, out var err);
            if (err != "") { _errors.Object(e.Obj.Id, e.Obj.Name, prop, err); continue; }
            var list = ev == "onClick" ? events.onClick : ev == "onPointerDown" ? events.onPointerDown : events.onPointerUp;
            list.AddRange(bindings);
            any |= bindings.Count > 0;
        }
        if (any) { e.So.AddComponent(events); _components++; }
    }

    private (SceneObject?, string?) FindByName(string name)
    {
        var found = _entries.Where(x => x.So.Name == name).ToList();
        if (found.Count == 1) return (found[0].So, null);
        if (found.Count == 0) return (null, $"there is no object named '{name}'");
        return (null, $"the name '{name}' is used by objects {string.Join(", ", found.Select(f => f.Obj.Id.ToString(CultureInfo.InvariantCulture)))}; write #id instead");
    }
}
