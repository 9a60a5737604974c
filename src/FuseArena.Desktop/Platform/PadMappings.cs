using System.Globalization;
using System.Text.RegularExpressions;
using FuseArena.Engine;

namespace FuseArena.Desktop.Platform;

/// <summary>
/// The player's own pad mappings, <see cref="FileName"/> in the data folder, in the SDL game
/// controller format (one "GUID,name,button:input,..." a line, '#' comments), for pads raylib does
/// not know. Lines are checked here first, since raylib drops a whole batch over one bad line.
/// </summary>
internal static partial class PadMappings
{
    public const string FileName = "gamecontrollerdb.txt";

    /// <summary>Largest file read, in bytes: far more than every pad ever made needs.</summary>
    public const int MaxBytes = 4 << 20;

    /// <summary>Hex digits of a mapping's pad GUID.</summary>
    public const int GuidLength = 32;

    /// <summary>What a file's text holds: the lines fit to hand on, and the first line that is not a mapping (0 for none) with why.</summary>
    public readonly record struct Parsed(IReadOnlyList<string> Mappings, int BadLines, int FirstBad, string? FirstWhy);

    /// <summary>
    /// The mappings of the data folder's file, joined one a line, ready for raylib; null when there
    /// is no file or no good line. A file that cannot be read, or has lines that are not mappings,
    /// is one warning line.
    /// </summary>
    public static string? Read(string dataDir, PlatformLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        string path = Path.Combine(dataDir, FileName);
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            return null;
        }
        string text;
        try
        {
            byte[]? bytes = BoundedFile.ReadAllBytes(path, MaxBytes);
            if (bytes is null)
            {
                log.Warn($"{FileName}: larger than {MaxBytes} bytes, so no pad mappings of it are loaded");
                return null;
            }
            text = new System.Text.UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"{FileName}: cannot be read ({e.Message}), so no pad mappings of it are loaded");
            return null;
        }
        Parsed parsed = Parse(text);
        if (parsed.BadLines > 0)
        {
            log.Warn(string.Create(CultureInfo.InvariantCulture,
                $"{FileName}: {parsed.BadLines} line{(parsed.BadLines == 1 ? " is" : "s are")} not a pad mapping (line {parsed.FirstBad}: {parsed.FirstWhy}); the other {parsed.Mappings.Count} load"));
        }
        return parsed.Mappings.Count == 0 ? null : string.Join('\n', parsed.Mappings);
    }

    public static Parsed Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var good = new List<string>();
        int bad = 0;
        int firstBad = 0;
        string? firstWhy = null;
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }
            if (Problem(line) is { } why)
            {
                if (bad++ == 0)
                {
                    firstBad = i + 1;
                    firstWhy = why;
                }
                continue;
            }
            good.Add(line);
        }
        return new Parsed(good, bad, firstBad, firstWhy);
    }

    /// <summary>What is wrong with a line as a mapping, or null when it is one.</summary>
    private static string? Problem(string line)
    {
        string[] fields = line.Split(',');
        if (fields.Length < 3)
        {
            return "not a GUID, a name and mappings between commas";
        }
        string guid = fields[0];
        if (guid.Length != GuidLength || !guid.All(char.IsAsciiHexDigit))
        {
            return $"the GUID is not {GuidLength} hex digits";
        }
        if (fields[1].Trim().Length == 0)
        {
            return "the pad has no name";
        }
        int mapped = 0;
        for (int f = 2; f < fields.Length; f++)
        {
            string m = fields[f].Trim();
            if (m.Length == 0)
            {
                // A trailing comma leaves an empty field, as the format allows.
                continue;
            }
            int colon = m.IndexOf(':');
            if (colon <= 0 || colon == m.Length - 1)
            {
                return $"'{EchoText.Safe(m, 40)}' is not a button:input pair";
            }
            if (m[..colon] != "platform" && !Input().IsMatch(m[(colon + 1)..]))
            {
                return $"'{EchoText.Safe(m, 40)}' maps to no button, axis or hat";
            }
            mapped++;
        }
        return mapped == 0 ? "it maps nothing" : null;
    }

    /// <summary>A pad's input in the format: a button "b3", an axis "a1" (half "+a1", inverted "a1~"), a hat "h0.4".</summary>
    [GeneratedRegex(@"^[+-]?(b\d+|a\d+~?|h\d+\.\d+)$", RegexOptions.CultureInvariant)]
    private static partial Regex Input();
}
