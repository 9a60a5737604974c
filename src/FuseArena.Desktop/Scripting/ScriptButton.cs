using FuseArena.Engine;

namespace FuseArena.Desktop.Scripting;

/// <summary>A keyboard key or a game pad button named in a script.</summary>
internal readonly record struct ScriptButton(bool IsPad, Key Key, PadButton Pad)
{
    public static ScriptButton OfKey(Key key) => new(false, key, default);

    public static ScriptButton OfPad(PadButton pad) => new(true, Key.None, pad);

    public override string ToString() => IsPad ? $"pad {Pad}" : Key.ToString();
}
