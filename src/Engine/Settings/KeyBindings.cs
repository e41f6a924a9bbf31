using Engine.Input;

namespace Engine.Settings;

/// <summary>Up to two keys for each action; the first slot of every action always holds a key, and a key serves one action at most.</summary>
public sealed class KeyBindings
{
    /// <summary>Keys per action.</summary>
    public const int Slots = 2;

    /// <summary>The key each action's first slot holds by default: the keys the game reads.</summary>
    public static Key DefaultKey(GameAction a) => a switch
    {
        GameAction.Left => Key.Left,
        GameAction.Right => Key.Right,
        GameAction.Jump => Key.Up,
        GameAction.Swap => Key.Tab,
        GameAction.Pause => Key.Escape,
        GameAction.Restart => Key.R,
        _ => Key.None,
    };

    /// <summary>Every action, in the order the options screen lists them.</summary>
    public static readonly GameAction[] Actions = Enum.GetValues<GameAction>();

    /// <summary>Keys the host keeps for itself (fullscreen, overlay); they cannot be bound.</summary>
    public static bool Reserved(Key k) => k is Key.None or Key.Count or Key.F3 or Key.F11;

    private readonly Key[,] _keys = new Key[Actions.Length, Slots];

    public KeyBindings() { ResetToDefaults(); }

    public Key Get(GameAction a, int slot) => _keys[(int)a, slot];

    /// <summary>Both keys of an action (None for an empty second slot).</summary>
    public (Key first, Key second) Of(GameAction a) => (_keys[(int)a, 0], _keys[(int)a, 1]);

    public void ResetToDefaults()
    {
        foreach (var a in Actions) { _keys[(int)a, 0] = DefaultKey(a); _keys[(int)a, 1] = Key.None; }
    }

    /// <summary>The action a key is bound to, or null.</summary>
    public GameAction? ActionOf(Key k)
    {
        if (k == Key.None) return null;
        foreach (var a in Actions)
            for (int s = 0; s < Slots; s++) if (_keys[(int)a, s] == k) return a;
        return null;
    }

    /// <summary>True when one of the action's keys is held in this frame's input (runs every frame: no delegate).</summary>
    public bool Holds(GameAction a, InputSnapshot input)
    {
        for (int s = 0; s < Slots; s++) { var k = _keys[(int)a, s]; if (k != Key.None && input.GetKey(k)) return true; }
        return false;
    }

    /// <summary>True when a held key stands for the action.</summary>
    public bool Held(GameAction a, Func<Key, bool> isDown)
    {
        for (int s = 0; s < Slots; s++) { var k = _keys[(int)a, s]; if (k != Key.None && isDown(k)) return true; }
        return false;
    }

    /// <summary>
    /// Puts a key in a slot. A key already serving another action trades places with the key it replaces, so no
    /// action is left without a key; a bind that would empty another action is refused. Returns whether it took.
    /// </summary>
    public bool Bind(GameAction a, int slot, Key k)
    {
        if (slot < 0 || slot >= Slots || Reserved(k)) return false;
        var old = _keys[(int)a, slot];
        if (old == k) return true;
        for (int s = 0; s < Slots; s++) if (s != slot && _keys[(int)a, s] == k) { _keys[(int)a, s] = old; _keys[(int)a, slot] = k; Compact(a); return true; }
        var other = ActionOf(k);
        if (other is GameAction b)
        {
            int bs = _keys[(int)b, 0] == k ? 0 : 1;
            if (old == Key.None && OnlyKey(b, bs)) return false;
            _keys[(int)b, bs] = old;
            Compact(b);
        }
        _keys[(int)a, slot] = k;
        Compact(a);
        return true;
    }

    /// <summary>Empties a slot unless it holds the action's only key. Returns whether it was emptied.</summary>
    public bool Clear(GameAction a, int slot)
    {
        if (slot < 0 || slot >= Slots || _keys[(int)a, slot] == Key.None) return false;
        if (OnlyKey(a, slot)) return false;
        _keys[(int)a, slot] = Key.None;
        Compact(a);
        return true;
    }

    private bool OnlyKey(GameAction a, int slot)
    {
        for (int s = 0; s < Slots; s++) if (s != slot && _keys[(int)a, s] != Key.None) return false;
        return true;
    }

    // the first slot is the one that is never empty
    private void Compact(GameAction a)
    {
        if (_keys[(int)a, 0] == Key.None) { _keys[(int)a, 0] = _keys[(int)a, 1]; _keys[(int)a, 1] = Key.None; }
    }

    /// <summary>True when the bindings are the defaults.</summary>
    public bool IsDefault
    {
        get
        {
            foreach (var a in Actions) if (_keys[(int)a, 0] != DefaultKey(a) || _keys[(int)a, 1] != Key.None) return false;
            return true;
        }
    }

    public KeyBindings Clone()
    {
        var c = new KeyBindings();
        Array.Copy(_keys, c._keys, _keys.Length);
        return c;
    }

    /// <summary>The key the game reads for an action: the bound keys arrive as it.</summary>
    public static Key GameKey(GameAction a) => DefaultKey(a);

    /// <summary>
    /// Turns the keys held on the keyboard into the keys the game reads: each action's game key is held while one of
    /// its bound keys is, every other key passes through. With the defaults the output equals the input.
    /// </summary>
    public void MapInto(bool[] physical, bool[] into)
    {
        Array.Copy(physical, into, Math.Min(physical.Length, into.Length));
        foreach (var a in Actions)
        {
            int g = (int)GameKey(a);
            if (g >= into.Length) continue;
            into[g] = HeldIn(a, physical);
        }
    }

    // runs every frame: a lambda over the key array here allocated a closure and its delegates each time
    private bool HeldIn(GameAction a, bool[] physical)
    {
        for (int s = 0; s < Slots; s++)
        {
            var k = _keys[(int)a, s];
            if (k != Key.None && (int)k < physical.Length && physical[(int)k]) return true;
        }
        return false;
    }

    /// <summary>Bindings read from a file: every action listed with a key first, no key twice, none reserved; else null with the reason.</summary>
    public static KeyBindings? TryFrom(IReadOnlyDictionary<GameAction, (Key first, Key second)> keys, out string? problem)
    {
        var b = new KeyBindings();
        var seen = new HashSet<Key>();
        foreach (var a in Actions)
        {
            if (!keys.TryGetValue(a, out var k)) { problem = $"the action {a} has no keys"; return null; }
            if (k.first == Key.None || Reserved(k.first)) { problem = $"the action {a} has no usable first key"; return null; }
            if (k.second != Key.None && Reserved(k.second)) { problem = $"the key {k.second} cannot be bound"; return null; }
            if (!seen.Add(k.first) || (k.second != Key.None && !seen.Add(k.second))) { problem = $"a key of {a} is bound twice"; return null; }
            b._keys[(int)a, 0] = k.first; b._keys[(int)a, 1] = k.second;
        }
        problem = null;
        return b;
    }
}
