using FuseArena.Engine;

namespace FuseArena.Desktop.Scripting;

/// <summary>A keyboard key or a button of one of the game pads (pad 0 unless named) in a script.</summary>
internal readonly record struct ScriptButton(bool IsPad, Key Key, PadButton Pad, int PadIndex = 0)
{
    public static ScriptButton OfKey(Key key) => new(false, key, default);

    public static ScriptButton OfPad(PadButton pad, int padIndex = 0) => new(true, Key.None, pad, padIndex);

    public override string ToString() => IsPad ? $"pad {PadIndex} {Pad}" : Key.ToString();
}
