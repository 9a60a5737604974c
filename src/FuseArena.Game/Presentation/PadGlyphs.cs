using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>Which maker's face buttons a pad has, so a hint names the button the player sees on it.</summary>
public enum PadStyle
{
    Xbox,
    PlayStation,
    Nintendo,
}

/// <summary>
/// The names hints give pad buttons: the face buttons as the pad's maker prints them (chosen from
/// the name its driver reports), the rest as they read on any pad.
/// </summary>
public static class PadGlyphs
{
    /// <summary>Words in a pad's name that give away a PlayStation pad, matched ignoring case.</summary>
    private static readonly string[] PlayStationWords = ["PlayStation", "DualShock", "DualSense", "Sony"];

    /// <summary>Words in a pad's name that give away a Nintendo pad, matched ignoring case.</summary>
    private static readonly string[] NintendoWords = ["Nintendo", "Switch", "Pro Controller"];

    /// <summary>The face-button layout of a pad by its reported name; an unknown or empty name is an Xbox-style pad, the layout most pads copy.</summary>
    public static PadStyle StyleOf(string? padName)
    {
        if (string.IsNullOrEmpty(padName))
        {
            return PadStyle.Xbox;
        }
        if (Mentions(padName, PlayStationWords))
        {
            return PadStyle.PlayStation;
        }
        return Mentions(padName, NintendoWords) ? PadStyle.Nintendo : PadStyle.Xbox;
    }

    /// <summary>
    /// A button by its place on the pad as its maker labels it. A Nintendo pad prints B at the bottom and A
    /// on the right, the other way round from an Xbox pad.
    /// </summary>
    public static string Name(PadStyle style, PadButton button) => (style, button) switch
    {
        (PadStyle.PlayStation, PadButton.A) => "Cross",
        (PadStyle.PlayStation, PadButton.B) => "Circle",
        (PadStyle.PlayStation, PadButton.X) => "Square",
        (PadStyle.PlayStation, PadButton.Y) => "Triangle",
        (PadStyle.PlayStation, PadButton.LeftBumper) => "L1",
        (PadStyle.PlayStation, PadButton.RightBumper) => "R1",
        (PadStyle.PlayStation, PadButton.Start) => "Options",
        (PadStyle.PlayStation, PadButton.Back) => "Share",
        (PadStyle.Nintendo, PadButton.A) => "B",
        (PadStyle.Nintendo, PadButton.B) => "A",
        (PadStyle.Nintendo, PadButton.X) => "Y",
        (PadStyle.Nintendo, PadButton.Y) => "X",
        (PadStyle.Nintendo, PadButton.LeftBumper) => "L",
        (PadStyle.Nintendo, PadButton.RightBumper) => "R",
        (PadStyle.Nintendo, PadButton.Start) => "+",
        (PadStyle.Nintendo, PadButton.Back) => "-",
        _ => InputBindings.PadName(button),
    };

    /// <summary>The pad's style when the pad is what the player last used, else null: hints then name keys.</summary>
    public static PadStyle? ShownFor(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        return input.LastDevice == InputDevice.Pad ? StyleOf(input.PadName) : null;
    }

    private static bool Mentions(string name, string[] words)
    {
        foreach (string w in words)
        {
            if (name.Contains(w, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }
        return false;
    }
}
