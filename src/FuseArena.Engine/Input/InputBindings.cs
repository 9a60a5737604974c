using System.Globalization;

namespace FuseArena.Engine;

/// <summary>
/// The table of the game's actions and the keys and pad buttons bound to them: what play code
/// asks instead of naming keys, what the controls screen rebinds, and what the settings store.
/// </summary>
public sealed class InputBindings
{
    /// <summary>The group of actions that work in every scene (pause), and so meet every other group.</summary>
    public const string Everywhere = "All";

    private readonly List<InputAction> _actions = [];

    /// <summary>Groups kept apart from the rest: each meets only the groups of its own circle, never <see cref="Everywhere"/>.</summary>
    private readonly Dictionary<string, int> _circles = new(StringComparer.Ordinal);

    public IReadOnlyList<InputAction> Actions => _actions;

    /// <summary>Raised after any binding changes, so hints can show the new keys.</summary>
    public event Action? Changed;

    /// <summary>Grows with every change, so a hint can rebuild its text only when the keys changed.</summary>
    public int Version { get; private set; }

    /// <summary>Adds an action with its default keys; adding an id again keeps the first.</summary>
    public InputAction Define(string id, string label, string group, Key key1, Key key2 = Key.None, PadButton? pad = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        if (Find(id) is InputAction known)
        {
            return known;
        }
        var a = new InputAction(id, label, group, key1, key2, pad);
        _actions.Add(a);
        Version++;
        return a;
    }

    public InputAction? Find(string id)
    {
        for (int i = 0; i < _actions.Count; i++)
        {
            if (_actions[i].Id == id)
            {
                return _actions[i];
            }
        }
        return null;
    }

    public InputAction Get(string id) => Find(id) ?? throw new ArgumentException($"no input action '{id}'", nameof(id));

    public bool Held(InputState input, string id) => Check(input, Get(id), held: true);

    public bool Pressed(InputState input, string id) => Check(input, Get(id), held: false);

    public void SetKey(string id, int slot, Key key)
    {
        InputAction a = Get(id);
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(slot, InputAction.KeySlots);
        a.SetKey(slot, key);
        Notify();
    }

    public void SetPad(string id, PadButton? button)
    {
        Get(id).Pad = button;
        Notify();
    }

    public void ResetToDefaults()
    {
        foreach (InputAction a in _actions)
        {
            a.Reset();
        }
        Notify();
    }

    /// <summary>Whether two groups are used at the same time, so their actions must not share a key.</summary>
    public static bool Meet(string a, string b) => a == b || a == Everywhere || b == Everywhere;

    /// <summary>
    /// Makes the groups a circle of their own: they meet one another (no key may belong to two of
    /// them) and nothing else, not even <see cref="Everywhere"/>, for actions read in a scene where
    /// the others are not (the party's seats). Keeping a circle again changes nothing.
    /// </summary>
    public void KeepApart(params string[] groups)
    {
        ArgumentNullException.ThrowIfNull(groups);
        int circle = _circles.Count == 0 ? 0 : _circles.Values.Max() + 1;
        foreach (string g in groups)
        {
            _circles.TryAdd(g, circle);
        }
    }

    /// <summary>Whether two groups meet in this table: within one circle, or by <see cref="Meet"/> when neither is in one.</summary>
    public bool Meets(string a, string b)
    {
        bool inA = _circles.TryGetValue(a, out int ca);
        bool inB = _circles.TryGetValue(b, out int cb);
        return inA || inB ? inA && inB && ca == cb : Meet(a, b);
    }

    /// <summary>Another action, used alongside this one, that a key is also bound to; null when none is.</summary>
    public InputAction? KeyConflict(InputAction action, Key key)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (key == Key.None)
        {
            return null;
        }
        foreach (InputAction other in _actions)
        {
            if (other != action && Meets(other.Group, action.Group) && other.Uses(key))
            {
                return other;
            }
        }
        return null;
    }

    /// <summary>Another action, used alongside this one, bound to the same pad button; null when none is.</summary>
    public InputAction? PadConflict(InputAction action, PadButton? button)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (button is null)
        {
            return null;
        }
        foreach (InputAction other in _actions)
        {
            if (other != action && Meets(other.Group, action.Group) && other.Pad == button)
            {
                return other;
            }
        }
        return null;
    }

    /// <summary>Whether anything in the table clashes: the controls screen marks these.</summary>
    public bool HasConflict(InputAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return KeyConflict(action, action.KeyAt(0)) is not null
            || KeyConflict(action, action.KeyAt(1)) is not null
            || PadConflict(action, action.Pad) is not null;
    }

    /// <summary>The bound keys and button as a hint shows them: "Space / A".</summary>
    public string Describe(string id, bool withPad = true)
    {
        InputAction a = Get(id);
        var parts = new List<string>(3);
        for (int s = 0; s < InputAction.KeySlots; s++)
        {
            if (a.KeyAt(s) != Key.None)
            {
                parts.Add(KeyName(a.KeyAt(s)));
            }
        }
        if (withPad && a.Pad is PadButton p)
        {
            parts.Add("pad " + PadName(p));
        }
        return parts.Count == 0 ? "(unbound)" : string.Join(" / ", parts);
    }

    /// <summary>A key as players read it: "Space", "Esc", "1", "Left Shift".</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.None => "-",
        >= Key.D0 and <= Key.D9 => ((int)(key - Key.D0)).ToString(CultureInfo.InvariantCulture),
        Key.Escape => "Esc",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        _ => key.ToString(),
    };

    public static string PadName(PadButton b) => b switch
    {
        PadButton.LeftBumper => "LB",
        PadButton.RightBumper => "RB",
        PadButton.DpadLeft => "D-pad left",
        PadButton.DpadRight => "D-pad right",
        PadButton.DpadUp => "D-pad up",
        PadButton.DpadDown => "D-pad down",
        _ => b.ToString(),
    };

    /// <summary>Every binding as text, one entry an action: "Space,None,A".</summary>
    public Dictionary<string, string> Save()
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (InputAction a in _actions)
        {
            map[a.Id] = string.Join(',', a.KeyAt(0), a.KeyAt(1), a.Pad?.ToString() ?? "None");
        }
        return map;
    }

    /// <summary>
    /// Takes bindings stored by <see cref="Save"/>. An entry for an action this table does not know
    /// is none of its business (a later version's); one that names no key or button there is, or
    /// binds a key or button that another action used alongside it already has, leaves its action
    /// at its defaults. Returns those actions in the table's order, each with why.
    /// </summary>
    public IReadOnlyList<string> Load(IReadOnlyDictionary<string, string> map)
    {
        ArgumentNullException.ThrowIfNull(map);
        var fellBack = new Dictionary<InputAction, string>();
        var loaded = new List<InputAction>();
        foreach (InputAction a in _actions)
        {
            if (!map.TryGetValue(a.Id, out string? value))
            {
                continue;
            }
            if (Parse(value) is not { } b)
            {
                a.Reset();
                fellBack[a] = $"\"{EchoText.Safe(value ?? "")}\" is not two keys and a pad button this game knows";
                continue;
            }
            a.SetKey(0, b.Key1);
            a.SetKey(1, b.Key2);
            a.Pad = b.Pad;
            loaded.Add(a);
        }
        // One press must not do two things at once: of two loaded actions that clash, the later goes
        // back to its defaults, and again until no loaded action clashes (the defaults never do).
        for (int i = loaded.Count - 1; i >= 0; i--)
        {
            InputAction a = loaded[i];
            if (Clash(a) is not { } clash)
            {
                continue;
            }
            a.Reset();
            loaded.RemoveAt(i);
            fellBack[a] = clash;
            i = loaded.Count;
        }
        Notify();
        return [.. _actions.Where(fellBack.ContainsKey).Select(a => $"{a.Id} ({fellBack[a]})")];
    }

    /// <summary>What of the action's keys and button another action used alongside has too, or null.</summary>
    private string? Clash(InputAction a)
    {
        for (int s = 0; s < InputAction.KeySlots; s++)
        {
            if (KeyConflict(a, a.KeyAt(s)) is { } other)
            {
                return $"{KeyName(a.KeyAt(s))} is {other.Id}'s too";
            }
        }
        return PadConflict(a, a.Pad) is { } padOther ? $"pad {PadName(a.Pad!.Value)} is {padOther.Id}'s too" : null;
    }

    /// <summary>A stored entry, "Space,None,A", as two keys and a pad button; null when it names anything unknown.</summary>
    private static (Key Key1, Key Key2, PadButton? Pad)? Parse(string? value)
    {
        string[] parts = value?.Split(',') ?? [];
        if (parts.Length != 3
            || !Enum.TryParse(parts[0], out Key k1) || !Enum.IsDefined(k1)
            || !Enum.TryParse(parts[1], out Key k2) || !Enum.IsDefined(k2))
        {
            return null;
        }
        if (parts[2] == "None")
        {
            return (k1, k2, null);
        }
        return Enum.TryParse(parts[2], out PadButton p) && Enum.IsDefined(p) ? (k1, k2, p) : null;
    }

    private void Notify()
    {
        Version++;
        Changed?.Invoke();
    }

    private static bool Check(InputState input, InputAction a, bool held)
    {
        for (int s = 0; s < InputAction.KeySlots; s++)
        {
            Key k = a.KeyAt(s);
            if (k != Key.None && (held ? input.GetKey(k) : input.GetKeyDown(k)))
            {
                return true;
            }
        }
        return a.Pad is PadButton p && (held ? input.GetPadButton(p) : input.GetPadButtonDown(p));
    }
}
