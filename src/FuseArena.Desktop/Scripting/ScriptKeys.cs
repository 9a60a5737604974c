/*
 * Turns the key and pad button names written in a script into ScriptButton values. One dictionary
 * is filled once, when the static field is initialised, and TryParse answers from it, so a name
 * works only if Build put it there. ScriptParser reports a name that is not found as an unknown
 * key.
 */
using FuseArena.Engine;

namespace FuseArena.Desktop.Scripting;

/// <summary>The names a script may use for keys and pad buttons, matched without regard to case.</summary>
internal static class ScriptKeys
{
    private static readonly Dictionary<string, ScriptButton> Names = Build();

    public static bool TryParse(string name, out ScriptButton button) => Names.TryGetValue(name, out button);

    private static Dictionary<string, ScriptButton> Build()
    {
        var names = new Dictionary<string, ScriptButton>(StringComparer.OrdinalIgnoreCase);
        foreach (Key key in Enum.GetValues<Key>())
        {
            // None is left out, so a script naming it gets the unknown key error.
            if (key != Key.None)
            {
                names[key.ToString()] = ScriptButton.OfKey(key);
            }
        }
        for (int d = 0; d <= 9; d++)
        {
            // Enum names give "D7"; this adds plain "7" as Key.D0 + 7, which needs the digit keys
            // to be consecutive in Key.
            names[d.ToString(System.Globalization.CultureInfo.InvariantCulture)] = ScriptButton.OfKey(Key.D0 + d);
        }
        names["Esc"] = ScriptButton.OfKey(Key.Escape);
        names["Return"] = ScriptButton.OfKey(Key.Enter);
        names["Ctrl"] = ScriptButton.OfKey(Key.LeftControl);
        names["Shift"] = ScriptButton.OfKey(Key.LeftShift);
        names["Alt"] = ScriptButton.OfKey(Key.LeftAlt);
        // PadA is pad 0's A; Pad1A to Pad3A (and Pad0A) name a pad by its number, as "pad N connect" does.
        (string Name, PadButton Button)[] buttons =
        [
            ("A", PadButton.A), ("B", PadButton.B), ("X", PadButton.X), ("Y", PadButton.Y),
            ("LB", PadButton.LeftBumper), ("RB", PadButton.RightBumper), ("Start", PadButton.Start), ("Back", PadButton.Back),
            ("Left", PadButton.DpadLeft), ("Right", PadButton.DpadRight), ("Up", PadButton.DpadUp), ("Down", PadButton.DpadDown),
        ];
        foreach ((string suffix, PadButton button) in buttons)
        {
            names["Pad" + suffix] = ScriptButton.OfPad(button);
            for (int pad = 0; pad < ScriptParser.MaxPads; pad++)
            {
                // "LB" yields Pad0LB to Pad3LB; Pad0LB equals PadLB because OfPad's index defaults
                // to 0.
                names[string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Pad{pad}{suffix}")] = ScriptButton.OfPad(button, pad);
            }
        }
        return names;
    }
}
