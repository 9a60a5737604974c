using System.Text;
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// A label that names the keys bound to actions, so a hint never shows a key that no longer does
/// it. In <see cref="format"/>, "{keys}" stands for <see cref="action"/>'s keys, "{Id}" for the
/// keys and pad button of the action with that id, "{Id:1}" for its first key alone and "{Id:p}"
/// for its pad button. The text
/// is rebuilt only when the bindings or the pad change, and shrinks to fit its box.
/// </summary>
public sealed class KeyHint : Component
{
    public string action = GameControls.Bomb;

    public string format = "{keys}";

    public bool withPad;

    /// <summary>A bold glyph's mean width as a share of the type size, to fit a long line in its box.</summary>
    public const float GlyphWidth = 0.55f;

    [RuntimeState]
    private int _version = -1;

    [RuntimeState]
    private bool _pad;

    [RuntimeState]
    private float _fullSize = -1f;

    protected override void OnUpdate()
    {
        Label? label = GetComponent<Label>();
        bool pad = withPad && Input.PadConnected;
        if (label is null || (Input.Bindings.Version == _version && pad == _pad))
        {
            return;
        }
        _version = Input.Bindings.Version;
        _pad = pad;
        if (_fullSize < 0f)
        {
            _fullSize = label.FontSize;
        }
        string text = Build(Input.Bindings, format, action, withPad);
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

    /// <summary>The text of a format with its keys filled in; an id the table does not know is left as written.</summary>
    public static string Build(InputBindings bindings, string format, string action, bool withPad)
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
                sb.Append(first ? InputBindings.KeyName(a.KeyAt(0))
                    : padOnly ? (a.Pad is PadButton p ? "pad " + InputBindings.PadName(p) : "-")
                    : bindings.Describe(id, withPad));
            }
            else
            {
                sb.Append(format, open, close - open + 1);
            }
            i = close + 1;
        }
        return sb.ToString();
    }
}
