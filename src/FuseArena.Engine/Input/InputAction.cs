namespace FuseArena.Engine;

/// <summary>
/// One thing the player does (move left, throw, pause), bound to up to two keys and one pad
/// button. The group says where it is used: actions of one group must not share a key, actions
/// of different groups (the arena and the fight) may, and a group named
/// <see cref="InputBindings.Everywhere"/> meets every group.
/// </summary>
public sealed class InputAction
{
    public const int KeySlots = 2;

    private readonly Key[] _keys = new Key[KeySlots];
    private readonly Key[] _defaultKeys = new Key[KeySlots];

    internal InputAction(string id, string label, string group, Key key1, Key key2, PadButton? pad)
    {
        Id = id;
        Label = label;
        Group = group;
        _defaultKeys[0] = key1;
        _defaultKeys[1] = key2;
        DefaultPad = pad;
        Reset();
    }

    /// <summary>The stable name settings are stored under.</summary>
    public string Id { get; }

    /// <summary>What the controls screen calls it.</summary>
    public string Label { get; }

    public string Group { get; }

    public PadButton? Pad { get; internal set; }

    public PadButton? DefaultPad { get; }

    /// <summary>The key in a slot; <see cref="Key.None"/> for an empty slot.</summary>
    public Key KeyAt(int slot) => _keys[slot];

    public Key DefaultKeyAt(int slot) => _defaultKeys[slot];

    public bool Uses(Key key) => key != Key.None && (_keys[0] == key || _keys[1] == key);

    internal void SetKey(int slot, Key key) => _keys[slot] = key;

    internal void Reset()
    {
        Array.Copy(_defaultKeys, _keys, KeySlots);
        Pad = DefaultPad;
    }
}
