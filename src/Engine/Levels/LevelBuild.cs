/*
 * Builds one Tiled map's scene objects, components and references from JSON, collecting problems
 * and carrying on where it can. Run drives passes in a fixed order: Walk creates an Entry per
 * object and expands prefabs recursively, AddComponents fills components and queues references,
 * and only then do Resolve, SetParent and BindEvents look objects up. The passes share _entries
 * and _references, and an Entry's Scope decides which ids and names it can reach. Nothing resets
 * this state between calls, so an instance serves a single Run.
 */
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
    /// <summary>
    /// Shared by polygons and polylines; CheckGeometry tests the count before it looks at a single
    /// point.
    /// </summary>
    private const int MaxPolygonPoints = 4096;
    private const int MaxTagLength = 64;
    private const float DefaultTextPixelSize = 16;
    /// <summary>Prefabs placed inside prefabs deeper than this are certainly a mistake.</summary>
    private const int MaxPrefabDepth = 8;

    /// <summary>
    /// Source of the component registry and of parsed templates and prefabs.
    /// </summary>
    private readonly LevelLoader _loader;
    private readonly Scene _scene;
    private readonly string _file;
    private readonly string _folder;
    private readonly LevelErrors _errors;
    /// <summary>
    /// Creation order: a placing object comes before the parts of its prefab. Only AddObject
    /// appends, so the later passes can iterate the list without it changing under them.
    /// </summary>
    private readonly List<Entry> _entries = new();
    private readonly Scope _level;
    /// <summary>
    /// Queued by SetMembers while components are filled, and worked off by Resolve once every entry
    /// has its components.
    /// </summary>
    private readonly List<PendingReference> _references = new();
    /// <summary>
    /// Cameras whose background a class member set; ApplyMapColours leaves these alone.
    /// </summary>
    private readonly HashSet<Component> _explicitBackground = new();
    private readonly TileSprites _sprites;
    private readonly TileLayerReader _tiles;
    /// <summary>
    /// Counts automatic, designer-written and event components, plus what the tile reader reports
    /// for terrain.
    /// </summary>
    private int _components;
    /// <summary>
    /// Pixels per unit has three sources, each overriding the one before: the loader's default, the
    /// map's tile width, then the pixelsPerUnit property.
    /// </summary>
    private double _ppu = LevelLoader.DefaultPixelsPerUnit, _mapHeightPx;
    private TiledMap _map = null!;

    /// <summary>
    /// What the passes need to remember about one created object, so that none of them has to go
    /// back to the layers.
    /// </summary>
    private sealed class Entry
    {
        public required TiledObject Obj;
        public required SceneObject So;
        public required ObjectSettings Settings;
        public bool Screen;
        /// <summary>
        /// Collected during the walk but applied only at the end of Run, through SetActive.
        /// </summary>
        public bool Hidden;
        /// <summary>
        /// In pixels, with y at the top edge. World objects leave it at its default; children on
        /// screen layers use it as their parent rectangle.
        /// </summary>
        public Rect ScreenRect;
        public LevelShape Shape = LevelShape.None;
        /// <summary>
        /// Components made from the object's shape, tile or text that no class property has claimed
        /// yet. AddComponent removes one when it fills it.
        /// </summary>
        public readonly List<Component> Auto = new();
        /// <summary>The file the object was written in: the level, or a prefab placed in it.</summary>
        public required Scope Scope;
        /// <summary>The prefab this object places, whose objects are its parts.</summary>
        public Scope? Prefab;
    }

    /// <summary>The objects of one file (the level or one placed copy of a prefab): ids, references and parents stay inside it.</summary>
    private sealed class Scope
    {
        public readonly Dictionary<int, Entry> ById = new();
        public required string Folder;
        public required TiledMap Map;
        /// <summary>
        /// HeightPx is the pixel height handed to TiledGeometry.Place: the full map height for the
        /// level, but half of it for a prefab, which puts the origin at the prefab's centre.
        /// </summary>
        public double Ppu, HeightPx;
        /// <summary>For a prefab: its file, the object that placed it and the root's class properties the prefab map fills.</summary>
        public string? File;
        /// <summary>
        /// Null for the level itself. Following Root.Scope repeatedly therefore climbs from a
        /// nested prefab to the level, which LevelId, Err and the loop check rely on.
        /// </summary>
        public Entry? Root;
        public List<TiledProperty> RootComponents = new();
        /// <summary>
        /// 0 for the level, and one more than the placing object's scope for each prefab.
        /// </summary>
        public int Depth;
    }

    /// <summary>A reference field to fill once every object exists; ids are looked up in <see cref="Scope"/>.</summary>
    private sealed record PendingReference(Scope Scope, Action<string> Fail, object Target, FieldInfo Info, ObjectRef[] Refs);

    /// <summary>
    /// The level scope starts with a blank map because Map is required; Run puts in the real map,
    /// scale and height once ReadMap has accepted them.
    /// </summary>
    public LevelBuild(LevelLoader loader, Scene scene, string file, LevelErrors errors)
    {
        _loader = loader; _scene = scene; _file = file; _errors = errors;
        _folder = ContentFiles.FolderOf(file);
        _level = new Scope { Folder = _folder, Map = new TiledMap() };
        _sprites = new TileSprites(loader);
        _tiles = new TileLayerReader(_sprites);
    }

    private ComponentRegistry Registry => _loader.Registry;

    /// <summary>
    /// Returns statistics even on failure. An unreadable file or a bad map header ends the run
    /// before any object is created; later problems cost only the object, layer or field concerned.
    /// </summary>
    public LevelStats Run(string json)
    {
        TiledMap? map;
        try { map = JsonSerializer.Deserialize(json, TiledJson.Default.TiledMap); }
        catch (JsonException ex) { _errors.FileError($"not a readable Tiled map: {ex.Message}"); return Stats(); }
        // The JSON literal null parses without an exception, so it needs its own check.
        if (map == null) { _errors.FileError("not a Tiled map (the file holds null)"); return Stats(); }
        _map = map;
        if (!ReadMap()) return Stats();
        // The walk converts pixels with the scope's values, so these have to be set before it
        // starts.
        _level.Map = map; _level.Ppu = _ppu; _level.HeightPx = _mapHeightPx;
        Walk(_level, map.Layers, 0, 0, hidden: false, screen: false);
        // Must finish for all entries before references are resolved: a field may point to a
        // component of an object that comes later in the file.
        foreach (var e in _entries) AddComponents(e);
        foreach (var r in _references) Resolve(r);
        foreach (var e in _entries) SetParent(e);
        foreach (var e in _entries) BindEvents(e);
        // Hiding waits until components, parents and events are in place, so the passes above work
        // on objects not yet switched off here.
        foreach (var e in _entries) if (e.Hidden) e.So.SetActive(false);
        // Needs all cameras to exist and _explicitBackground to be complete, hence after the
        // component pass.
        ApplyMapColours();
        return Stats();
    }

    private LevelStats Stats() => new(_file, _entries.Count, _components);

    // ---- the map ----

    private bool ReadMap()
    {
        // Header checks run to the end instead of stopping at the first, so one load shows all of
        // them. Only these turn the result false; a bad map property is reported and the load
        // continues.
        bool ok = true;
        if (_map.Orientation != null && _map.Orientation != "orthogonal") { _errors.FileError($"orientation '{_map.Orientation}' is not supported; use orthogonal"); ok = false; }
        if (_map.Infinite) { _errors.FileError("an infinite map has no fixed height; turn Infinite off in the map properties"); ok = false; }
        if (_map.TileWidth <= 0 || _map.TileHeight <= 0) { _errors.FileError("tilewidth and tileheight must be positive"); ok = false; }
        if (_map.Width < 0 || _map.Height < 0) { _errors.FileError("width and height must not be negative"); ok = false; }
        // With 32-pixel tiles, 32 pixels become one world unit unless pixelsPerUnit says otherwise
        // further down.
        if (_map.TileWidth > 0) _ppu = _map.TileWidth;
        // The cast comes before the multiplication so that a huge row count cannot overflow int.
        // 1000 rows of 32 pixels give 32000, far below the limit.
        _mapHeightPx = (double)_map.Height * Math.Max(0, _map.TileHeight);
        if (_mapHeightPx > MaxCoordinatePx) { _errors.FileError("the map is too tall"); ok = false; }
        var seen = new HashSet<string>();
        foreach (var p in _map.Properties ?? new())
        {
            var name = p.Name ?? "";
            // The first value stays in force; the repeated one is reported and ignored.
            if (!seen.Add(name)) { _errors.FileError($"map property '{name}' is set twice"); continue; }
            // A leading underscore makes a property a private note of the designer: it is skipped
            // without an error, though a duplicate is still reported above.
            if (name.StartsWith('_')) continue;
            switch (name)
            {
                case "pixelsPerUnit":
                    // The cast runs only after a successful read. Zero is refused because
                    // positions are scaled by this value, and NaN fails both comparisons.
                    if (FieldValues.TryRead(p.Value, typeof(float), null, out var v, out _, out var err) && (float)v! is > 0 and <= 100000) _ppu = (float)v;
                    else _errors.FileError($"map property 'pixelsPerUnit': {(err != "" ? err : "must be a positive number of pixels")}");
                    break;
                case "cameraBounds":
                    // Exactly four numbers are needed. Width and height may be zero but not
                    // negative.
                    if (FieldValues.TryRead(p.Value, typeof(float[]), null, out var b, out _, out var berr) && b is float[] { Length: 4 } f && f[2] >= 0 && f[3] >= 0)
                        _scene.Bounds = new Rect(f[0], f[1], f[2], f[3]);
                    else _errors.FileError($"map property 'cameraBounds': expected \"x,y,width,height\" in world units (x,y the lower-left corner){(berr != "" ? ", " + berr : "")}");
                    break;
                case "title" or "needs" or "teaches":
                    // the level's description for the level report and the level list; the game itself does not read it
                    if (p.Value.ValueKind != System.Text.Json.JsonValueKind.String) _errors.FileError($"map property '{name}': must be a string");
                    break;
                default:
                    _errors.FileError($"unknown map property '{name}' (map properties are pixelsPerUnit, cameraBounds, title, needs, teaches)");
                    break;
            }
        }
        return ok;
    }

    private void ApplyMapColours()
    {
        if (string.IsNullOrEmpty(_map.BackgroundColor)) return;
        if (!Color4.TryParse(_map.BackgroundColor, out var c)) { _errors.FileError($"backgroundcolor '{_map.BackgroundColor}' is not a colour"); return; }
        // Goes through every entry, so cameras inside placed prefabs take the level's colour too,
        // unless a member set their own.
        foreach (var e in _entries)
            foreach (var comp in e.So.Components)
                if (comp is Camera cam && !_explicitBackground.Contains(cam)) cam.background = c;
    }

    // ---- layers and objects ----

    private void Walk(Scope scope, List<TiledLayer>? layers, double offX, double offY, bool hidden, bool screen)
    {
        // Calls itself for group layers. Offset, hidden and screen are handed down, so each layer
        // sees the combined state of the groups around it.
        if (layers == null) return;
        foreach (var layer in layers)
        {
            if (layer == null) { LayerErr(scope, null, "a layer is null"); continue; }
            // Offsets add up through the nesting: a layer shifted by 8 inside a group shifted by
            // 32 ends at 40.
            double ox = offX + (layer.OffsetX ?? 0), oy = offY + (layer.OffsetY ?? 0);
            // A visible layer in a hidden group stays hidden. A missing visible value counts as
            // shown.
            bool h = hidden || layer.Visible == false;
            // The name only switches screen on, in any letter case; a layer inside a screen group
            // inherits it whatever its name.
            bool s = screen || (layer.Name ?? "").StartsWith("ui", StringComparison.OrdinalIgnoreCase);
            var seen = new HashSet<string>();
            foreach (var p in layer.Properties ?? new())
            {
                var name = p.Name ?? "";
                if (!seen.Add(name)) { LayerErr(scope, layer.Name, $"property '{name}' is set twice"); continue; }
                if (name.StartsWith('_')) continue;
                // An explicit value beats both the name and the surrounding group, so screen:
                // false on a layer named "ui back" makes it a world layer.
                if (name == "screen" && p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) s = p.Value.GetBoolean();
                else if (name == "screen") LayerErr(scope, layer.Name, "property 'screen' must be true or false");
                else LayerErr(scope, layer.Name, $"unknown layer property '{name}' (layers have: screen)");
            }
            // The sum is tested rather than the layer's own offset, because nested groups may each
            // be in range and still add up to too much. The whole layer is skipped, with any
            // layers inside it.
            if (!double.IsFinite(ox) || !double.IsFinite(oy) || Math.Abs(ox) > MaxCoordinatePx || Math.Abs(oy) > MaxCoordinatePx)
            { LayerErr(scope, layer.Name, "the layer offset is out of range"); continue; }
            switch (layer.Type)
            {
                case "objectgroup":
                    foreach (var o in layer.Objects ?? new())
                    {
                        if (o == null) { LayerErr(scope, layer.Name, "an object is null"); continue; }
                        AddObject(scope, o, ox, oy, h, s);
                    }
                    break;
                case "group":
                    Walk(scope, layer.Layers, ox, oy, h, s);
                    break;
                // The two guarded cases must stay above the plain tilelayer case, which accepts
                // whatever they let through.
                case "tilelayer" when s:
                    LayerErr(scope, layer.Name, "a tile layer is terrain, not a screen layer; rename it so it does not start with \"ui\"");
                    break;
                // A scope with a Root belongs to a placed prefab.
                case "tilelayer" when scope.Root != null:
                    LayerErr(scope, layer.Name, "a prefab holds objects only; paint terrain in the level");
                    break;
                case "tilelayer":
                    // The reader returns how many components it added, and its messages go through
                    // LayerErr so that they carry the layer's name.
                    _components += _tiles.Read(_scene, layer, scope.Map, scope.Folder, ox, oy, scope.Ppu, scope.HeightPx, h, msg => LayerErr(scope, layer.Name, msg));
                    break;
                case "imagelayer":
                    LayerErr(scope, layer.Name, "image layers are not part of the game; place tile objects (Insert Tile) on an object layer instead");
                    break;
                default:
                    LayerErr(scope, layer.Name, $"unknown layer type '{layer.Type}'");
                    break;
            }
        }
    }

    private void AddObject(Scope scope, TiledObject raw, double offX, double offY, bool hidden, bool screen)
    {
        // Makes the object, its tag, layer and placement, but no components yet. Each early return
        // leaves no entry behind, so later references to that id are reported as missing.
        int id = raw.Id;
        string? rawName = raw.Name;
        var o = raw;
        string prefabFolder = scope.Folder;
        if (raw.Template != null)
        {
            var path = ContentFiles.Combine(scope.Folder, raw.Template);
            if (path == null) { Err(scope, id, rawName, "template", $"'{raw.Template}' points outside the content folder"); return; }
            var (tpl, err) = _loader.Template(path);
            if (tpl == null) { Err(scope, id, rawName, "template", err!); return; }
            o = TemplateMerger.Merge(tpl.Object!, raw);
            // a prefab path is relative to the file that names it: the template, unless the instance names its own
            if (raw.Properties?.Any(p => p.Name == "prefab") != true) prefabFolder = tpl.Object!.TemplateFolder ?? scope.Folder;
        }
        // 0 has to stay free: parent ids and reference ids use it to mean that no object is named.
        if (id <= 0) { Err(scope, id, o.Name, null, "object ids must be positive"); return; }
        // Ids are unique per scope only. Two copies of one prefab repeat the same ids without a
        // clash, since each copy has its own dictionary.
        if (scope.ById.ContainsKey(id)) { Err(scope, id, o.Name, null, "the id is used by two objects"); return; }
        if (!CheckGeometry(scope, o)) return;

        // A bad setting is reported under its field name and the object is still created with the
        // rest.
        var settings = ObjectSettings.Read(o.Properties, (field, msg) => Err(scope, id, o.Name, field, msg));
        string tag = o.ClassName ?? "";
        // An unusable tag is emptied before the name is chosen, so it cannot become the object's
        // name either.
        if (!IsTagForm(tag)) { Err(scope, id, o.Name, "class", $"'{Clip(tag)}' is not a tag: a tag is one word of at most {MaxTagLength} visible characters"); tag = ""; }
        // Name first, then tag, then the id: an unnamed, untagged object 7 is called "object 7".
        // References by name see this fallback too.
        string name = !string.IsNullOrEmpty(o.Name) ? o.Name : tag != "" ? tag : $"object {id}";

        var so = _scene.CreateObject(name);
        so.Tag = tag;
        // Parts of a prefab carry the id of the level object that placed them, not their own id
        // from the prefab file.
        so.FileId = LevelId(scope, id);
        // a screen control of a prefab hangs from no world object, so it hides with a hidden placing object itself
        bool rootHidden = screen && scope.Root is { } root && root.Hidden;
        var e = new Entry { Obj = o, So = so, Settings = settings, Screen = screen, Hidden = hidden || rootHidden || o.Visible == false, Scope = scope };
        _entries.Add(e);
        // Must be recorded even for hidden objects, as references, parents and events find their
        // targets here.
        scope.ById[id] = e;
        if (settings.SurvivesSceneLoad == true) so.SurvivesSceneLoad = true;

        if (screen)
        {
            so.Layer = settings.Layer ?? EventSystem.UILayer;
            double x = o.X ?? 0, y = o.Y ?? 0, w = o.Width ?? 0, hgt = o.Height ?? 0;
            // A tile with y 100 and height 32 gets its top edge at 68.
            if (TiledGeometry.KindOf(o) == ShapeKind.Tile) y -= hgt; // tile objects hang from their bottom-left corner
            e.ScreenRect = new Rect((float)x, (float)y, (float)w, (float)hgt);
            // Rotation and physics settings on a screen control are reported, but the control
            // itself is kept.
            if ((o.Rotation ?? 0) != 0) Err(scope, id, o.Name, "rotation", "screen controls do not rotate");
            if (settings.Body != null || settings.Collider != null || settings.Trigger != null)
                Err(scope, id, o.Name, settings.Body != null ? "body" : settings.Collider != null ? "collider" : "trigger", "screen controls have no physics");
        }
        else
        {
            if (settings.Layer is int l) so.Layer = l;
            if (settings.Anchor != null) Err(scope, id, o.Name, "anchor", "only screen controls (on a \"ui\" layer) have an anchor");
            // The scope's height and scale are used, so the same call places level objects in the
            // map and prefab parts around the prefab's centre.
            var place = TiledGeometry.Place(o, offX, offY, scope.HeightPx, scope.Ppu);
            e.Shape = place.Shape;
            so.Transform.LocalPosition = new Vector3(place.Position, settings.Z ?? 0f);
            if (place.RotationDegrees != 0) so.Transform.LocalRotation = MathX.FromZDegrees(place.RotationDegrees);
            // Flips become negative scale on top of the given one: flipped in x with scaleX 2
            // gives -2. Without a flip or a scale setting the transform is left untouched.
            if (place.FlipX || place.FlipY || settings.ScaleX != null || settings.ScaleY != null)
                so.Transform.LocalScale = new Vector3((place.FlipX ? -1 : 1) * (settings.ScaleX ?? 1f), (place.FlipY ? -1 : 1) * (settings.ScaleY ?? 1f), 1);
            // a prefab's objects stand where the prefab map draws them around its centre, relative to the placed object
            if (scope.Root != null) so.Transform.SetParent(scope.Root.So.Transform, worldPositionStays: false);
        }
        // Comes last because the parts are attached to this object's transform and read its Hidden
        // flag while the prefab is walked.
        if (settings.Prefab != null) ExpandPrefab(e, prefabFolder);
    }

    // ---- prefabs ----

    private void ExpandPrefab(Entry root, string folder)
    {
        // Walks the prefab's layers in a new scope below the placed object. If a check fails, the
        // placed object remains as an ordinary one without parts.
        var o = root.Obj;
        var value = root.Settings.Prefab!;
        void Fail(string msg) => Err(root.Scope, o.Id, o.Name, "prefab", msg);
        if (root.Screen) { Fail("a prefab places world objects; put it on a world layer"); return; }
        var path = ContentFiles.Combine(folder, value);
        if (path == null) { Fail($"'{value}' points outside the content folder"); return; }
        // Climbs from the placing object's file up to the level, whose scope has no File and is
        // compared as _file. If a.json places b.json and b.json places a.json again, the second
        // step is refused here, before it could recurse endlessly.
        for (var s = root.Scope; s != null; s = s.Root?.Scope)
            if ((s.File ?? _file) == path) { Fail($"'{path}' places itself (the prefabs go round in a loop)"); return; }
        // The level has depth 0, so objects at depths 0 to 7 may place a prefab and the deepest
        // parts live at depth 8.
        if (root.Scope.Depth >= MaxPrefabDepth) { Fail($"prefabs are nested more than {MaxPrefabDepth} deep"); return; }
        var (map, err) = _loader.Prefab(path);
        if (map == null) { Fail(err!); return; }
        // Each placement gets its own scope, even for the same file, so that references inside one
        // copy never reach into another.
        var inner = new Scope { Folder = ContentFiles.FolderOf(path), Map = map, File = path, Root = root, Depth = root.Scope.Depth + 1 };
        if (map.Orientation is not (null or "orthogonal") || map.Infinite || map.TileWidth <= 0 || map.TileHeight <= 0 || map.Width < 0 || map.Height < 0
            || (double)map.Width * map.TileWidth > MaxCoordinatePx || (double)map.Height * map.TileHeight > MaxCoordinatePx)
        { Fail($"{path}: a prefab is an orthogonal, finite map with positive tile sizes"); return; }
        // Set only once the map has passed its checks: AddComponents takes a non-null Prefab as
        // the sign to merge in the prefab map's class properties.
        root.Prefab = inner;
        inner.Ppu = map.TileWidth;
        double widthPx = (double)map.Width * map.TileWidth, heightPx = (double)map.Height * map.TileHeight;
        // Half the height here and minus half the width in the Walk call below centre the prefab.
        // In a 64 by 64 pixel map, the pixel (32, 32) falls on the placed object's own position.
        inner.HeightPx = heightPx / 2;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in map.Properties ?? new())
        {
            var name = p.Name ?? "";
            if (!seen.Add(name)) { Fail($"{path}: map property '{name}' is set twice"); continue; }
            if (name.StartsWith('_')) continue;
            // Either the type says class, or a class name comes with an object value. These are
            // kept for AddComponents, which merges them with the placed object's own properties.
            if (p.Type == "class" || !string.IsNullOrEmpty(p.PropertyType) && p.Value.ValueKind == JsonValueKind.Object) inner.RootComponents.Add(p);
            else Fail($"{path}: map property '{name}': a prefab map holds only class properties, the fields of the placed object's components");
        }
        // Parts start out as not hidden, since the world parts hang below the placed object and go
        // inactive with it. The y offset stays 0 because HeightPx already does the vertical
        // centring.
        Walk(inner, map.Layers, -widthPx / 2, 0, hidden: false, screen: false);
    }

    /// <summary>The id of the level object an object comes from: its own, or that of the placed prefab it is part of.</summary>
    private static int LevelId(Scope scope, int id)
    {
        // Part 3 of a prefab placed by object 12, itself part of a prefab placed by level object
        // 40, yields 40. An object of the level yields its own id.
        for (var s = scope; s.Root != null; s = s.Root.Scope) id = s.Root.Obj.Id;
        return id;
    }

    /// <summary>A problem of an object of <paramref name="s"/>; inside a prefab it is told as a problem of the placing object's 'prefab' field, so the message still names the level's file, object id and field.</summary>
    private void Err(Scope s, int id, string? name, string? field, string msg)
    {
        // Recursion ends at the level. Each step outwards puts the prefab's file and object in
        // front of the message, so a problem two prefabs deep shows the whole path to it.
        if (s.Root == null) { _errors.Object(id, name, field, msg); return; }
        // Avoids "object 5 'object 5'" when the name is only the fallback made from the id.
        var who = string.IsNullOrEmpty(name) || name == $"object {id}" ? $"object {id}" : $"object {id} '{name}'";
        Err(s.Root.Scope, s.Root.Obj.Id, s.Root.Obj.Name, "prefab", field == null ? $"{s.File}: {who}: {msg}" : $"{s.File}: {who}, field '{field}': {msg}");
    }

    private void LayerErr(Scope s, string? layer, string msg)
    {
        // Layers of the level are reported as layers; those of a prefab become an error of the
        // object that placed it.
        if (s.Root == null) { _errors.Layer(layer, msg); return; }
        Err(s.Root.Scope, s.Root.Obj.Id, s.Root.Obj.Name, "prefab", $"{s.File}: layer '{layer}': {msg}");
    }

    private bool CheckGeometry(Scope scope, TiledObject o)
    {
        // A missing value passes, as it simply means that nothing was written; NaN and infinities
        // do not.
        static bool Ok(double? v) => v == null || double.IsFinite(v.Value) && Math.Abs(v.Value) <= MaxCoordinatePx;
        string? bad = !Ok(o.X) ? "x" : !Ok(o.Y) ? "y" : !Ok(o.Width) ? "width" : !Ok(o.Height) ? "height" : !Ok(o.Rotation) ? "rotation" : null;
        if (bad != null) { Err(scope, o.Id, o.Name, bad, "the value is out of range"); return false; }
        // Comparing a missing size with 0 gives false, so objects without a width or height get
        // through.
        if (o.Width < 0 || o.Height < 0) { Err(scope, o.Id, o.Name, o.Width < 0 ? "width" : "height", "a size cannot be negative"); return false; }
        var pts = o.Polygon ?? o.Polyline;
        if (pts != null)
        {
            string what = o.Polygon != null ? "polygon" : "polyline";
            int min = o.Polygon != null ? 3 : 2;
            if (pts.Count < min || pts.Count > MaxPolygonPoints) { Err(scope, o.Id, o.Name, what, $"a {what} needs {min} to {MaxPolygonPoints} points"); return false; }
            foreach (var p in pts)
                if (p == null || !Ok(p.X) || !Ok(p.Y)) { Err(scope, o.Id, o.Name, what, "a point is missing or out of range"); return false; }
            // The sign only tells the winding direction, so both directions are accepted. Points
            // in a line, such as (0,0), (10,0), (20,0), enclose 0 and are refused.
            if (o.Polygon != null && Math.Abs(TiledGeometry.SignedArea(pts.Select(p => new Vector2((float)p.X, (float)p.Y)).ToList())) < 1e-6)
            { Err(scope, o.Id, o.Name, what, "the polygon has no area"); return false; }
        }
        if (o.Text != null && (o.Text.PixelSize is double ps && (!double.IsFinite(ps) || ps <= 0 || ps > 10000)))
        { Err(scope, o.Id, o.Name, "text", "the font size is out of range"); return false; }
        return true;
    }

    /// <summary>
    /// An empty string passes, which is how an object without a class gets through.
    /// </summary>
    private static bool IsTagForm(string tag) =>
        tag.Length <= MaxTagLength && tag.All(c => !char.IsWhiteSpace(c) && !char.IsControl(c));

    private static string Clip(string s) => s.Length <= 40 ? s : s[..40] + "…";

    // ---- components ----

    private void AddComponents(Entry e)
    {
        // Automatic components come first and class properties second, so that a property can
        // adjust the collider, sprite or label already made instead of adding another.
        var o = e.Obj; var so = e.So;
        void Report(string field, string msg) => Err(e.Scope, o.Id, o.Name, field, msg);
        if (e.Screen)
        {
            var rt = new RectTransform();
            var parentRect = new Rect(0, 0, GameRuntime.ScreenWidthDefault, GameRuntime.ScreenHeightDefault);
            // The parent's rectangle is known whatever the file order, because the walk over all
            // objects has finished. Without a screen parent the whole default screen is used.
            if (e.Settings.ParentId != 0 && e.Scope.ById.TryGetValue(e.Settings.ParentId, out var pe) && pe.Screen) parentRect = pe.ScreenRect;
            UiLayout.Apply(rt, e.ScreenRect, parentRect, e.Settings.Anchor ?? "center");
            AddAuto(e, rt);
        }
        else
        {
            // The builder adds straight to the object, so whatever lies beyond the earlier count
            // is its work and is recorded as automatic.
            int before = so.Components.Count;
            ColliderBuilder.Build(so, e.Shape, e.Settings, Report);
            for (int i = before; i < so.Components.Count; i++) { e.Auto.Add(so.Components[i]); _components++; }
        }
        if (TiledGeometry.KindOf(o) == ShapeKind.Tile)
        {
            // A tile number means something only together with its tileset list. A tile from a
            // template is read against the template's tileset and folder, others against the map
            // they stand in.
            var tilesets = o.TemplateTileset != null ? new[] { o.TemplateTileset } : (IReadOnlyList<TiledTilesetRef>?)e.Scope.Map.Tilesets;
            var sprite = _sprites.Sprite(o.Gid!.Value, tilesets, o.TemplateTileset != null ? o.TemplateFolder ?? "" : e.Scope.Folder, out var err);
            // Without a sprite no image or renderer is added, but the object and its other
            // components remain.
            if (sprite == null) Report("gid", err);
            else if (e.Screen) AddAuto(e, new Image { sprite = sprite });
            else AddAuto(e, new SpriteRenderer { sprite = sprite, size = e.Shape.Size });
        }
        if (o.Text != null)
        {
            // Only "center" and "right" are told apart; a missing or different alignment gives -1.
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
        // Without a prefab each property is handled by itself, so two properties of one component
        // type give two components.
        if (e.Prefab == null) foreach (var p in e.Settings.Components) AddComponent(e, p, null);
        else
        {
            // the prefab map fills the placed object's components; what the level or template writes wins member by member
            var names = e.Settings.Components.Select(p => p.Name ?? "").Union(e.Prefab.RootComponents.Select(p => p.Name ?? "")).OrderBy(n => n, StringComparer.Ordinal);
            // One call per distinct name, in ordinal order, so the result does not depend on how
            // the files list them. With Mover on the object and Health and Mover in the prefab
            // map, Health is filled from the prefab alone and Mover from both.
            foreach (var n in names)
                AddComponent(e, e.Settings.Components.FirstOrDefault(p => p.Name == n), e.Prefab.RootComponents.FirstOrDefault(p => p.Name == n));
        }
        // Runs after all components are added, so it also catches controls written as class
        // properties. It reports the first one found and removes nothing.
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

    /// <summary>Adds (or fills) the component that <paramref name="own"/> names; <paramref name="prefab"/> is the same-named class property of the object's prefab map, whose references point into the prefab.</summary>
    private void AddComponent(Entry e, TiledProperty? own, TiledProperty? prefab)
    {
        // At least one of the two properties must be given. The prefab's values are written first
        // and the object's own on top.
        var o = e.Obj;
        var p = own ?? prefab!;
        string prop = p.Name ?? "";
        void OwnError(string field, string msg) => Err(e.Scope, o.Id, o.Name, field, msg);
        // The placing object is the one the designer can see in the level, so the problem is told
        // against its prefab field.
        void PrefabError(string field, string msg) => Err(e.Scope, o.Id, o.Name, "prefab", $"{e.Prefab!.File}: map property '{field}': {msg}");
        Action<string, string> report = own != null ? OwnError : PrefabError;
        if (p.PropertyType == EventBindingReader.HandlerClass)
        { report(prop, "a handler belongs in an onClick, onPointerDown or onPointerUp property"); return; }
        // Tiled drops the class name of a property when the map is saved without the project loaded: the property's name stands in
        var cls = !string.IsNullOrEmpty(p.PropertyType) ? p.PropertyType : !string.IsNullOrEmpty(prefab?.PropertyType) ? prefab.PropertyType : prop;
        var info = Registry.Find(cls, out var problem);
        if (info == null) { report(prop, problem!); return; }

        // The type must match exactly; an automatic component of a derived type is not claimed.
        Component? comp = e.Auto.FirstOrDefault(a => a.GetType() == info.Type);
        if (comp != null) e.Auto.Remove(comp); // filled once; a second property of the type adds a second component
        else
        {
            comp = info.CreateDefault();
            if (comp == null) { report(prop, $"{info.Name} could not be created"); return; }
            e.So.AddComponent(comp);
            _components++;
        }
        // Three states: null when there was no class value, false when there were members but no
        // size, true when a size was set.
        bool? sizeGiven = null;
        if (prefab != null)
        {
            // A member the object writes is skipped in the prefab, together with its partner.
            // Otherwise an object picked in the level could be combined with a part path meant for
            // the prefab's own target.
            var overridden = own != null && own.Value.ValueKind == JsonValueKind.Object
                ? own.Value.EnumerateObject().SelectMany(m => new[] { m.Name, ObjectRef.Partner(m.Name) }).ToHashSet() : new HashSet<string>();
            // References in these values are ids of the prefab file, so they are looked up in the
            // prefab's scope; those in the call below belong to the object's own file.
            sizeGiven = SetMembers(comp, info, prop, prefab.Value, overridden, e.Prefab!, PrefabError);
        }
        if (own != null)
        {
            var given = SetMembers(comp, info, prop, own.Value, null, e.Scope, OwnError);
            // A size from the prefab still counts if the object sets other members only: given
            // false and an earlier true make true.
            sizeGiven = given == null ? null : given == true || sizeGiven == true;
        }
        if (sizeGiven == null) return; // no members (or no class value): the component keeps its defaults
        // a sprite drawn on a rectangle takes the rectangle's size unless the designer gave one
        if (comp is SpriteRenderer sr && sizeGiven == false && e.Shape.Size.X > 0 && e.Shape.Size.Y > 0) sr.size = e.Shape.Size;
    }

    /// <summary>Sets the fields a class value names, except <paramref name="skip"/>; references are looked up in <paramref name="refScope"/>. True when it gave a size, null when there is no class value.</summary>
    private bool? SetMembers(Component comp, ComponentInfo info, string prop, JsonElement v, HashSet<string>? skip, Scope refScope, Action<string, string> report)
    {
        // Null tells the caller that nothing was set, which is not the same as an empty set of
        // members, which gives false.
        if (v.ValueKind is JsonValueKind.Undefined or JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.Object) { report(prop, $"expected the class's members, got {FieldValues.Describe(v)}"); return null; }
        bool sizeGiven = false;
        var seen = new HashSet<string>();
        // a reference and its ".part" member make one reference, whichever order they come in
        var refs = new Dictionary<string, (FieldInfo F, string Label, ObjectRef[]? Refs, string[]? Part)>(StringComparer.Ordinal);
        foreach (var m in v.EnumerateObject())
        {
            string label = $"{prop}.{m.Name}";
            // JSON may repeat a member name, and the enumeration yields each occurrence; the first
            // one is kept.
            if (!seen.Add(m.Name)) { report(label, "the member is set twice"); continue; }
            if (skip != null && skip.Contains(m.Name)) continue;
            // Counts as a part path only if the base name is a field holding a single reference;
            // otherwise the name is treated as an ordinary member below.
            if (ObjectRef.PartOf(m.Name) is { } of && info.Field(of) is { } rf && FieldKinds.IsReference(rf.FieldType))
            {
                if (!FieldValues.TryReadPartPath(m.Value, out var names, out var perr)) { report(label, perr); continue; }
                // If the reference itself was read already, only its path is added. If not, the
                // path waits here with empty Refs until the reference turns up.
                refs[of] = refs.TryGetValue(of, out var had) ? had with { Part = names } : (rf, label, null, names);
                continue;
            }
            var f = info.Field(m.Name);
            if (f == null) { report(label, $"{info.Name} has no scene-set field '{m.Name}'"); continue; }
            var elem = FieldKinds.ElementType(f.FieldType);
            // Covers single references as well as arrays and lists of them. They are only
            // collected here, as their targets may not have components yet.
            if (FieldKinds.IsReference(f.FieldType) || elem != null && FieldKinds.IsReference(elem))
            {
                if (!FieldValues.TryReadRefs(m.Value, single: elem == null, out var read, out var rerr)) { report(label, rerr); continue; }
                refs[m.Name] = refs.TryGetValue(m.Name, out var had) ? had with { F = f, Label = label, Refs = read } : (f, label, read, null);
                continue;
            }
            // On a failed read the field keeps the value the component already had.
            if (!FieldValues.TryRead(m.Value, f.FieldType, f.GetValue(comp), out var value, out _, out var err))
            { report(label, err); continue; }
            f.SetValue(comp, value);
            if (m.Name == "size") sizeGiven = true;
            if (comp is Camera && m.Name == "background") _explicitBackground.Add(comp);
        }
        // Runs after the member loop because only now is it certain that both halves of a
        // reference have been seen.
        foreach (var (field, (f, label, read, part)) in refs)
        {
            void Fail(string msg) => report(label, msg);
            ObjectRef[]? result = read;
            if (part is { Length: > 0 })
            {
                // A missing or empty reference becomes id 0, meaning that no object was picked.
                var given = read is { Length: 1 } ? read[0] : new ObjectRef(0, Array.Empty<string>());
                // The path may be written in one place only; with two of them it would be unclear
                // which one to follow.
                if (given.Path.Length > 0 || given.Name != null) { report($"{prop}.{field}", $"'{given}' names a part and so does {field}{ObjectRef.PartSuffix}; name it in {field}{ObjectRef.PartSuffix} only"); continue; }
                // no object picked: the first name is an object of this file with that name ("HUD/btnLeft")
                result = new[] { given.Id != 0 ? new ObjectRef(given.Id, part) : new ObjectRef(0, part[1..], part[0]) };
            }
            // Happens when only an empty part path was given. The field is then not touched and
            // keeps its default.
            if (result == null) continue;
            _references.Add(new PendingReference(refScope, Fail, comp, f, result));
        }
        return sizeGiven;
    }

    // ---- references, parents, events ----

    private void Resolve(PendingReference r)
    {
        // Fills one field completely or not at all: each failure returns before SetValue, so a
        // list is never left with only some of its targets.
        var ft = r.Info.FieldType;
        var elem = FieldKinds.ElementType(ft);
        var targetType = elem ?? ft;
        var items = new List<object>();
        foreach (var rf in r.Refs)
        {
            Entry? te;
            if (rf.Name != null)
            {
                // Names count within the reference's own file and must be unique there; an
                // ambiguous name is refused with the ids of all candidates.
                var named = _entries.Where(x => x.Scope == r.Scope && x.So.Name == rf.Name).ToList();
                if (named.Count != 1)
                {
                    r.Fail(named.Count == 0 ? $"refers to '{rf}': there is no object named '{rf.Name}' in this file"
                        : $"refers to '{rf}': the name '{rf.Name}' is used by objects {string.Join(", ", named.Select(n => n.Obj.Id.ToString(CultureInfo.InvariantCulture)))}");
                    return;
                }
                te = named[0];
            }
            else if (rf.Id == 0) continue;
            else if (!r.Scope.ById.TryGetValue(rf.Id, out te)) { r.Fail($"refers to object {rf.Id}, which is not in this file"); return; }
            // Each name goes one level down from the object found so far: with the path door,
            // handle the search finds door first and then handle below it.
            foreach (var name in rf.Path)
            {
                var part = Part(te, name, out var problem);
                if (part == null) { r.Fail($"refers to '{rf}': {problem}"); return; }
                te = part;
            }
            // A component field takes the first component that fits its type, derived types
            // included.
            object? item = targetType == typeof(SceneObject) ? te.So
                : targetType == typeof(Transform) ? te.So.Transform
                : te.So.Components.FirstOrDefault(targetType.IsInstanceOfType);
            if (item == null) { r.Fail(rf.Path.Length == 0 ? $"object {rf.Id} '{te.So.Name}' has no {targetType.Name}" : $"'{rf}' ('{te.So.Name}') has no {targetType.Name}"); return; }
            items.Add(item);
        }
        // A reference that names no object sets the field to null, clearing any default the
        // component came with.
        if (elem == null) { r.Info.SetValue(r.Target, items.Count == 0 ? null : items[0]); return; }
        if (ft.IsArray)
        {
            // The array needs the field's exact element type, because an object array cannot be
            // assigned to a typed field.
            var arr = Array.CreateInstance(elem, items.Count);
            for (int i = 0; i < items.Count; i++) arr.SetValue(items[i], i);
            r.Info.SetValue(r.Target, arr);
        }
        else
        {
            // Creates the field's declared type itself, so that type needs a parameterless
            // constructor and has to implement IList.
            var list = (System.Collections.IList)Activator.CreateInstance(ft)!;
            foreach (var it in items) list.Add(it);
            r.Info.SetValue(r.Target, list);
        }
    }

    /// <summary>The direct part of <paramref name="owner"/> called <paramref name="name"/>: a top object of the prefab it places, or an object of its own file parented to it.</summary>
    private Entry? Part(Entry owner, string name, out string problem)
    {
        problem = "";
        // Works from the written parent ids and not from the transforms, because SetParent has not
        // run yet when references are resolved. Top objects of a prefab are those with parent id
        // 0.
        var found = _entries.Where(x => x != owner && x.So.Name == name &&
            (owner.Prefab != null && x.Scope == owner.Prefab && x.Settings.ParentId == 0 || x.Scope == owner.Scope && x.Settings.ParentId == owner.Obj.Id)).ToList();
        if (found.Count == 1) return found[0];
        problem = found.Count == 0 ? $"'{owner.So.Name}' has no part named '{name}'" : $"'{owner.So.Name}' has {found.Count} parts named '{name}'; give them different names";
        return null;
    }

    private void SetParent(Entry e)
    {
        int pid = e.Settings.ParentId;
        // Objects without a parent id stay where AddObject left them: at the top of the scene, or
        // below the placed object for the world parts of a prefab.
        if (pid == 0) return;
        var o = e.Obj;
        if (!e.Scope.ById.TryGetValue(pid, out var pe)) { Err(e.Scope, o.Id, o.Name, "parent", $"refers to object {pid}, which is not in this file"); return; }
        if (pe == e) { Err(e.Scope, o.Id, o.Name, "parent", "an object cannot be its own parent"); return; }
        if (pe.Screen != e.Screen) { Err(e.Scope, o.Id, o.Name, "parent", "a screen control and a world object cannot be parent and child"); return; }
        // Sees the links made so far in this pass. If A names B and B names A, A is attached first
        // and the error falls on B, whose link would close the loop.
        if (pe.So.Transform.IsChildOf(e.So.Transform)) { Err(e.Scope, o.Id, o.Name, "parent", $"object {pid} is already below this object (the parents go round in a loop)"); return; }
        // Positions in a map file do not depend on the parent, so the child must keep its place in
        // the world when it is attached. AddObject does the opposite for prefab parts, whose
        // positions are relative.
        e.So.Transform.SetParent(pe.So.Transform, worldPositionStays: true);
    }

    private void BindEvents(Entry e)
    {
        if (e.Settings.Events.Count == 0) return;
        // Ids and names are looked up in the object's own file, so a button inside a prefab
        // reaches the parts of its own copy; the placed object is handed over separately.
        var reader = new EventBindingReader(Registry, id => e.Scope.ById.TryGetValue(id, out var t) ? t.So : null, n => FindByName(e.Scope, n), e.Scope.Root?.So);
        var events = new ControlEvents();
        bool any = false;
        foreach (var (ev, prop, value, _) in e.Settings.Events)
        {
            var bindings = reader.Read(value, e.So, out var err);
            // A faulty property is dropped as a whole, while the object's other events are still
            // bound.
            if (err != "") { Err(e.Scope, e.Obj.Id, e.Obj.Name, prop, err); continue; }
            // Everything except the first two names lands in onPointerUp, so an additional kind of
            // event needs a branch of its own here.
            var list = ev == "onClick" ? events.onClick : ev == "onPointerDown" ? events.onPointerDown : events.onPointerUp;
            list.AddRange(bindings);
            any |= bindings.Count > 0;
        }
        // The component is added only if at least one handler was read, so empty event properties
        // cost nothing.
        if (any) { e.So.AddComponent(events); _components++; }
    }

    private (SceneObject?, string?) FindByName(Scope scope, string name)
    {
        // Returns either the object or a message, never both. Duplicates are refused instead of
        // taking the first, since file order would otherwise decide which object an event reaches.
        var found = _entries.Where(x => x.Scope == scope && x.So.Name == name).ToList();
        if (found.Count == 1) return (found[0].So, null);
        if (found.Count == 0) return (null, $"there is no object named '{name}'");
        return (null, $"the name '{name}' is used by objects {string.Join(", ", found.Select(f => f.Obj.Id.ToString(CultureInfo.InvariantCulture)))}; write #id instead");
    }
}
