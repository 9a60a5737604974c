using System.Globalization;
using System.Text;

namespace FuseArena.Engine;

/// <summary>
/// Makes outside text safe to echo in a one-line message: control and format characters (line
/// breaks, terminal escapes, direction overrides) are shown as \uXXXX, and a long text is cut.
/// </summary>
public static class EchoText
{
    /// <summary>Characters of the text shown before it is cut.</summary>
    public const int MaxShown = 40;

    public static string Safe(string text, int maxShown = MaxShown)
    {
        ArgumentNullException.ThrowIfNull(text);
        var sb = new StringBuilder();
        int shown = Math.Min(text.Length, maxShown);
        for (int i = 0; i < shown; i++)
        {
            char c = text[i];
            if (char.IsControl(c) || char.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
            {
                sb.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
            }
            else
            {
                sb.Append(c);
            }
        }
        if (text.Length > shown)
        {
            sb.Append(CultureInfo.InvariantCulture, $"… ({text.Length} characters)");
        }
        return sb.ToString();
    }
}
