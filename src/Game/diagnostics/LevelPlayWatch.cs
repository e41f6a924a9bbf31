using System.Numerics;
using Engine.Physics;
using Engine.Scenes;

namespace Game;

/// <summary>
/// Looks at a level's objects after every frame of a play and notes what a player would see happen: the floor
/// heights each character stood on, its turns back, and every mechanism set off. It only reads the game's objects.
/// </summary>
internal sealed class LevelPlayWatch
{
    /// <summary>A character stands on a floor when it is grounded and its height stays within this for <see cref="FloorFrames"/> frames (world units a frame).</summary>
    public const float StillPerFrame = 0.01f;
    public const int FloorFrames = 6;
    /// <summary>Floor heights are rounded to this step, in world units.</summary>
    public const float FloorStep = 0.5f;
    /// <summary>A character turns back when it walks this far (world units) against the way it was walking.</summary>
    public const float TurnDistance = 1f;
    /// <summary>A box counts as pushed once it is this far (world units) from where it was placed.</summary>
    public const float PushDistance = 0.5f;
    /// <summary>A gate counts as opened once it is this close (world units) to its open marker.</summary>
    public const float OpenDistance = 0.05f;

    private readonly Scene _scene;
    private readonly Walker _fire, _ice;
    private readonly Dictionary<string, int> _events = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();
    private readonly List<(SceneObject rope, SceneObject open)> _gates = new();
    private readonly HashSet<SceneObject> _opened = new();
    private readonly List<(SceneObject box, Vector3 start)> _boxes = new();
    private readonly HashSet<SceneObject> _pushed = new();
    private readonly List<controllerRope2> _ownButtons;
    private readonly bool[] _ownWas;
    private readonly List<gatCan> _levers;
    private readonly bool[] _leverSide;
    private readonly List<(Func<bool> on, string what)> _beamFlags = new();
    private readonly bool[] _beamWas;
    private readonly List<dongBang> _pools;
    private readonly List<tanBang> _snows;
    private readonly HashSet<object> _changed = new();
    private readonly List<(TiaController turner, float start)> _turners = new();
    private readonly List<KimCuong> _whites;
    private bool _sharedFire, _sharedIce, _chains, _lastSteeredFire;
    private bool _first = true;

    public int Swaps { get; private set; }
    public CharacterWatch Fire => _fire.Result;
    public CharacterWatch Ice => _ice.Result;

    public LevelPlayWatch(Scene scene)
    {
        _scene = scene;
        _fire = new Walker(scene.FindWithTag("Player"), fire: true);
        _ice = new Walker(scene.FindWithTag("PlayerIce"), fire: false);
        foreach (var b in scene.FindComponents<controllerRope>(true)) Gate(b.Rope, b.pos2);
        _ownButtons = scene.FindComponents<controllerRope2>(true);
        foreach (var b in _ownButtons) Gate(b.Rope, b.pos2);
        _ownWas = new bool[_ownButtons.Count * 3];
        _levers = scene.FindComponents<gatCan>(true);
        _leverSide = new bool[_levers.Count];
        for (int i = 0; i < _levers.Count; i++)
        {
            _leverSide[i] = _levers[i].Transform.Rotation.Z > 0f;
            if (_levers[i].Rope != null) Gate(_levers[i].Rope, _levers[i].pos2);
        }
        foreach (var t in scene.FindComponents<tia>(true))
        {
            if (t.Rope != null) Gate(t.Rope, t.pos2);
            _beamFlags.Add((() => t.move, "beam on a receiver"));
        }
        foreach (var t in scene.FindComponents<tia2>(true))
        {
            Gate(t.Rope, t.posR2);
            Gate(t.Rope2, t.posR3);
            Gate(t.Rope3, t.posR6);
            _beamFlags.Add((() => t.move, "beam on a receiver"));
            _beamFlags.Add((() => t.move2, "beam on a receiver"));
            _beamFlags.Add((() => t.move3, "beam on a chain"));
        }
        _beamWas = new bool[_beamFlags.Count];
        _pools = scene.FindComponents<dongBang>(true);
        _snows = scene.FindComponents<tanBang>(true);
        foreach (var t in scene.FindComponents<TiaController>(true)) _turners.Add((t, t.Transform.LocalPosition.X));
        foreach (var o in scene.FindAllWithTag("box")) _boxes.Add((o, o.Transform.Position));
        _whites = scene.FindComponents<KimCuong>(true).Where(k => k.index == KCtext.White).ToList();
    }

    private void Gate(SceneObject? rope, SceneObject? open)
    {
        if (rope == null || open == null || _gates.Any(g => g.rope == rope)) return;
        _gates.Add((rope, open));
    }

    /// <summary>The mechanisms set off, in the order first seen, with how often ("shared button by fire ×2").</summary>
    public List<string> Mechanisms() => _order.Select(k => _events[k] == 1 ? k : $"{k} ×{_events[k]}").ToList();

    private void Note(string what, int times = 1)
    {
        if (!_events.ContainsKey(what)) { _events[what] = 0; _order.Add(what); }
        _events[what] += times;
    }

    /// <summary>Called before each frame runs: who is steered for it.</summary>
    public void BeforeFrame()
    {
        if (!_first && InputManager.fire != _lastSteeredFire) Swaps++;
        _lastSteeredFire = InputManager.fire;
        _first = false;
    }

    /// <summary>Called after each frame has run.</summary>
    public void AfterFrame()
    {
        if (InputManager.fire != _lastSteeredFire) { Swaps++; _lastSteeredFire = InputManager.fire; }
        _fire.Step(steered: InputManager.fire, this);
        _ice.Step(steered: !InputManager.fire, this);

        if (controllerRope.down1 && !_sharedFire) Note("shared button by fire");
        if (controllerRope.down2 && !_sharedIce) Note("shared button by ice");
        _sharedFire = controllerRope.down1; _sharedIce = controllerRope.down2;

        for (int i = 0; i < _ownButtons.Count; i++)
        {
            var b = _ownButtons[i];
            string kind = b.deNut == null ? "own button" : "timed button";
            Edge(ref _ownWas[3 * i], b.down1, $"{kind} by fire");
            Edge(ref _ownWas[3 * i + 1], b.down2, $"{kind} by ice");
            Edge(ref _ownWas[3 * i + 2], b.down3, $"{kind} by a box");
        }
        foreach (var (rope, open) in _gates)
            if (!rope.IsDestroyed && !open.IsDestroyed && !_opened.Contains(rope)
                && Vector3.Distance(rope.Transform.Position, open.Transform.Position) <= OpenDistance)
            {
                _opened.Add(rope);
                Note("gate opened");
            }
        for (int i = 0; i < _levers.Count; i++)
        {
            bool side = _levers[i].Transform.Rotation.Z > 0f;
            if (side != _leverSide[i]) Note("lever turned");
            _leverSide[i] = side;
        }
        for (int i = 0; i < _beamFlags.Count; i++) Edge(ref _beamWas[i], _beamFlags[i].on(), _beamFlags[i].what);
        foreach (var p in _pools) if (p.dongbang && _changed.Add(p)) Note("pool frozen");
        foreach (var s in _snows) if (s.tanbang && _changed.Add(s)) Note("snow melted");
        if (xich.len && !_chains) Note("chains released");
        _chains = xich.len;
        foreach (var (box, start) in _boxes)
            if (!box.IsDestroyed && !_pushed.Contains(box) && MathF.Abs(box.Transform.Position.X - start.X) >= PushDistance)
            {
                _pushed.Add(box);
                Note("box pushed");
            }
        foreach (var (turner, start) in _turners)
            if (MathF.Abs(turner.Transform.LocalPosition.X - start) >= PushDistance && _changed.Add(turner)) Note("mirror turner moved");
        foreach (var w in _whites)
            if (w.Object.IsDestroyed && _changed.Add(w)) Note("white diamond taken");
    }

    private void Edge(ref bool was, bool now, string what)
    {
        if (now && !was) Note(what);
        was = now;
    }

    /// <summary>One character's footing, walking and rides during the play.</summary>
    private sealed class Walker
    {
        private readonly SceneObject? _o;
        private readonly bool _fire;
        private readonly string _who;
        private readonly List<(Vector3 centre, Vector2 half)> _pads = new();
        private bool _inPad, _riding, _any;
        private float _lastY, _bin = float.NaN, _walked, _extreme;
        private int _binFrames, _way;
        public readonly CharacterWatch Result = new();

        public Walker(SceneObject? o, bool fire)
        {
            _o = o; _fire = fire; _who = fire ? "fire" : "ice";
            if (o == null) return;
            foreach (var pad in o.Scene.FindComponents<phanLuc>(true))
                if (pad.Object.GetOrNull<BoxCollider2D>() is { } box)
                {
                    var s = pad.Transform.LossyScale;
                    var c = pad.Transform.Position + new Vector3(box.offset.X * s.X, box.offset.Y * s.Y, 0f);
                    _pads.Add((c, new Vector2(MathF.Abs(box.size.X * s.X) / 2f, MathF.Abs(box.size.Y * s.Y) / 2f)));
                }
        }

        private bool Ground => _fire
            ? _o!.GetOrNull<FireController>() is { ground: true }
            : _o!.GetOrNull<IceController>() is { ground: true };

        private float Feet()
        {
            var p = _o!.Transform.Position;
            if (_o.GetOrNull<CapsuleCollider2D>() is not { } c) return p.Y;
            float sy = MathF.Abs(_o.Transform.LossyScale.Y);
            return p.Y + (c.offset.Y - c.size.Y / 2f) * sy;
        }

        public void Step(bool steered, LevelPlayWatch watch)
        {
            if (_o == null || _o.IsDestroyed) return;
            var p = _o.Transform.Position;
            float feet = Feet();
            if (!_any) { _any = true; _lastY = feet; Result.LastX = p.X; }

            // floors: grounded and still in height for a few frames (a rising platform or a fall does not count)
            if (Ground && MathF.Abs(feet - _lastY) < StillPerFrame)
            {
                float bin = MathF.Round(feet / FloorStep) * FloorStep;
                if (bin == _bin) _binFrames++; else { _bin = bin; _binFrames = 1; }
                if (_binFrames == FloorFrames) Result.Floors.Add(bin + 0f);
            }
            else { _bin = float.NaN; _binFrames = 0; }

            // turning back: only the character's own walking counts, not a ride on a platform
            bool riding = _o.Transform.Parent?.Object.GetOrNull<moveGround>() != null;
            if (steered && !riding)
            {
                _walked += p.X - Result.LastX;
                if (_way == 0)
                {
                    if (MathF.Abs(_walked) >= TurnDistance) { _way = MathF.Sign(_walked); _extreme = _walked; }
                }
                else if (_way > 0)
                {
                    _extreme = MathF.Max(_extreme, _walked);
                    if (_extreme - _walked >= TurnDistance) { Result.Turns++; _way = -1; _extreme = _walked; }
                }
                else
                {
                    _extreme = MathF.Min(_extreme, _walked);
                    if (_walked - _extreme >= TurnDistance) { Result.Turns++; _way = 1; _extreme = _walked; }
                }
            }
            Result.LastX = p.X;

            if (riding && !_riding) watch.Note($"platform ridden by {_who}");
            _riding = riding;
            bool inPad = false;
            foreach (var (c, h) in _pads)
                if (MathF.Abs(p.X - c.X) <= h.X && MathF.Abs(p.Y - c.Y) <= h.Y) inPad = true;
            if (inPad && !_inPad) watch.Note($"pad ridden by {_who}");
            _inPad = inPad;
            _lastY = feet;
        }
    }
}

/// <summary>What one character did in a play: the floor heights it stood on (its feet, rounded to half a unit) and how often it turned back.</summary>
public sealed class CharacterWatch
{
    public SortedSet<float> Floors { get; } = new();
    public int Turns { get; internal set; }
    internal float LastX = float.NaN;
}
