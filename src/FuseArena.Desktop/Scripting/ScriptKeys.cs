/*
 * Maps the words a script may write for a button to ScriptButton values, through one
 * case-insensitive table built when the class is initialised. ScriptParser looks up the KEY of its
 * press and hold lines here. The table starts from the Key enum's own names, then gains bare
 * digits, short forms and Pad-prefixed names.
 */
using FuseArena.Engine;

namespace FuseArena.Desktop.Scripting;

/// <summary>The names a script may use for keys and pad buttons, matched without regard to case.</summary>
internal static class ScriptKeys
{
    private static readonly Dictionary<string, ScriptButton> Names = Build();

    /// <summary>
    /// On false the button is the default value, which reads as a keyboard button, so callers must
    /// test the result first.
    /// </summary>
    public static bool TryParse(string name, out ScriptButton button) => Names.TryGetValue(name, out button);

    private static Dictionary<string, ScriptButton> Build()
    {
        var names = new Dictionary<string, ScriptButton>(StringComparer.OrdinalIgnoreCase);
        foreach (Key key in Enum.GetValues<Key>())
        {
            if (key != Key.None)
            {
                names[key.ToString()] = ScriptButton.OfKey(key);
            }
        }
        for (int d = 0; d <= 9; d++)
        {
            // An enum member cannot be named 7, so digits need their own entries; Key.D0 + 7
            // relies on the digit members having consecutive values.
            names[d.ToString(System.Globalization.CultureInfo.InvariantCulture)] = ScriptButton.OfKey(Key.D0 + d);
        }
        names["Esc"] = ScriptButton.OfKey(Key.Escape);
        names["Return"] = ScriptButton.OfKey(Key.Enter);
        names["Ctrl"] = ScriptButton.OfKey(Key.LeftControl);
        names["Shift"] = ScriptButton.OfKey(Key.LeftShift);
        names["Alt"] = ScriptButton.OfKey(Key.LeftAlt);
        names["PadA"] = ScriptButton.OfPad(PadButton.A);
        names["PadB"] = ScriptButton.OfPad(PadButton.B);
        names["PadX"] = ScriptButton.OfPad(PadButton.X);
        names["PadY"] = ScriptButton.OfPad(PadButton.Y);
        names["PadLB"] = ScriptButton.OfPad(PadButton.LeftBumper);
        names["PadRB"] = ScriptButton.OfPad(PadButton.RightBumper);
        names["PadStart"] = ScriptButton.OfPad(PadButton.Start);
        names["PadBack"] = ScriptButton.OfPad(PadButton.Back);
        names["PadLeft"] = ScriptButton.OfPad(PadButton.DpadLeft);
        names["PadRight"] = ScriptButton.OfPad(PadButton.DpadRight);
        names["PadUp"] = ScriptButton.OfPad(PadButton.DpadUp);
        names["PadDown"] = ScriptButton.OfPad(PadButton.DpadDown);
        return names;
    }
}
