using System.Text;
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// A label that names the keys bound to actions, so a hint never shows a key that no longer does
/// it, and names pad buttons instead once the player last used a pad. In <see cref="format"/>
/// (and <see cref="padFormat"/>, used after pad input when it is set), "{keys}" stands for
/// <see cref="action"/>'s keys, "{Id}" for the keys of the action with that id, "{Id:1}" for its
/// first key alone and "{Id:p}" for its pad button; after pad input every token names the pad
/// button, as the pad's maker labels it. The text is rebuilt only when the bindings or the device
/// change, and shrinks to fit its box.
/// </summary>
public sealed class KeyHint : Component
{
    public string action = GameControls.Bomb;

    public string format = "{keys}";

    /// <summary>The line after pad input, for a hint whose words differ there (a stick for the keys); empty means <see cref="format"/>.</summary>
    public string padFormat = "";

    /// <summary>A bold glyph's mean width as a share of the type size, to fit a long line in its box.</summary>
    public const float GlyphWidth = 0.55f;

    [RuntimeState]
    private int _version = -1;

    [RuntimeState]
    private int _deviceVersion = -1;

    [RuntimeState]
    private float _fullSize = -1f;

    protected override void OnUpdate()
    {
        Label? label = GetComponent<Label>();
        if (label is null || (Input.Bindings.Version == _version && Input.DeviceVersion == _deviceVersion))
        {
            return;
        }
        _version = Input.Bindings.Version;
        _deviceVersion = Input.DeviceVersion;
        if (_fullSize < 0f)
        {
            _fullSize = label.FontSize;
        }
        PadStyle? pad = PadGlyphs.ShownFor(Input);
        string text = Build(Input.Bindings, pad is not null && padFormat.Length > 0 ? padFormat : format, action, pad);
        label.Text = text;
        if (GetComponent<UiRect>() is { } rect && text.Length > 0)
        {
            label.FontSize = Math.Min(_fullSize, rect.Size.X / (GlyphWidth * text.Length));
        }
        if (GetComponent<TextSlot>() is { } slot)
        {
            slot.text = text;
        }
    }

    /// <summary>
    /// The text of a format with its keys filled in, or its pad buttons for a pad of that style; an
    /// id the table does not know is left as written.
    /// </summary>
    public static string Build(InputBindings bindings, string format, string action, PadStyle? pad)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        ArgumentNullException.ThrowIfNull(format);
        var sb = new StringBuilder(format.Length + 32);
        int i = 0;
        while (i < format.Length)
        {
            int open = format.IndexOf('{', i);
            int close = open < 0 ? -1 : format.IndexOf('}', open + 1);
            if (open < 0 || close < 0)
            {
                sb.Append(format, i, format.Length - i);
                break;
            }
            sb.Append(format, i, open - i);
            string token = format[(open + 1)..close];
            bool first = token.EndsWith(":1", StringComparison.Ordinal);
            bool padOnly = token.EndsWith(":p", StringComparison.Ordinal);
            string id = token == "keys" ? action : first || padOnly ? token[..^2] : token;
            if (bindings.Find(id) is InputAction a)
            {
                sb.Append(pad is PadStyle style ? PadText(a, style)
                    : padOnly ? (a.Pad is null ? "-" : "pad " + PadText(a, PadStyle.Xbox))
                    : first ? InputBindings.KeyName(a.KeyAt(0))
                    : bindings.Describe(id, withPad: false));
            }
            else
            {
                sb.Append(format, open, close - open + 1);
            }
            i = close + 1;
        }
        return sb.ToString();
    }

    /// <summary>The action's pad button as a hint names it, or "-" for an action with none.</summary>
    public static string PadText(InputAction action, PadStyle style)
    {
        ArgumentNullException.ThrowIfNull(action);
        return action.Pad is PadButton p ? PadGlyphs.Name(style, p) : "-";
    }
}
