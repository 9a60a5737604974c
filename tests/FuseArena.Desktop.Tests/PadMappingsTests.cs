/*
 * Writes a gamecontrollerdb.txt into a temporary folder, has PadMappings.Read load it, and checks
 * both the text returned and the lines logged. Read returns the good mappings joined into one
 * string, or null when there are none. Problems reach the test through a sink on the PlatformLog,
 * which collects them in a list. xUnit builds a new instance for each test case, so folder, log
 * and list start empty every time.
 */
using FuseArena.Desktop.Platform;
using FuseArena.Engine;

namespace FuseArena.Desktop.Tests;

/// <summary>The player's gamecontrollerdb.txt: good lines go to raylib, anything else is one warning line.</summary>
public sealed class PadMappingsTests : IDisposable
{
    // Made-up pads: the GUIDs name no real device.
    private const string Good1 = "03000000aaaa00001111000000000000,Test Pad One,a:b0,b:b1,x:b2,y:b3,leftx:a0,lefty:a1,dpup:h0.1,lefttrigger:+a2,righty:a4~,platform:Linux,";
    /// <summary>
    /// Ends without a comma where the first pad ends with one, so both endings are covered. The
    /// first also holds the rarer inputs: a hat (h0.1), half an axis (+a2) and an inverted axis
    /// (a4~).
    /// </summary>
    private const string Good2 = "05000000bbbb00002222000001000000,Test Pad Two,a:b1,b:b0,start:b9,platform:Linux";

    private readonly string _dir = Directory.CreateTempSubdirectory("fusearena-pads-").FullName;
    private readonly PlatformLog _log = new();
    private readonly List<string> _lines = [];

    /// <summary>
    /// Puts the level in front of each line, which is why the expected texts start with "Warning:
    /// ".
    /// </summary>
    public PadMappingsTests() => _log.AddSink((level, line) => _lines.Add($"{level}: {line}"));

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string? Read(string? text)
    {
        // Null means no file is written, which leaves the folder as it is.
        if (text is not null)
        {
            File.WriteAllText(Path.Combine(_dir, PadMappings.FileName), text);
        }
        return PadMappings.Read(_dir, _log);
    }

    [Fact]
    public void A_file_of_good_lines_is_handed_on_whole_without_its_comments_and_no_file_is_nothing()
    {
        Assert.Null(Read(null));
        // Windows line ends, indents, blank lines and comments all go; what is left is joined by a
        // single newline with none at the end.
        Assert.Equal(Good1 + "\n" + Good2, Read($"# my pads\r\n\n{Good1}\r\n  {Good2}  \n# end\n"));
        Assert.Empty(_lines);
    }

    [Theory]
    [InlineData("not a mapping at all", "not a GUID, a name and mappings between commas")]
    [InlineData("03000000aaaa0000111100000000000,Short Guid,a:b0", "the GUID is not 32 hex digits")]
    [InlineData("03000000aaaa0000111100000000zzzz,Bad Guid,a:b0", "the GUID is not 32 hex digits")]
    [InlineData("03000000aaaa00001111000000000000, ,a:b0", "the pad has no name")]
    [InlineData("03000000aaaa00001111000000000000,Named,a", "'a' is not a button:input pair")]
    [InlineData("03000000aaaa00001111000000000000,Named,a:", "'a:' is not a button:input pair")]
    [InlineData("03000000aaaa00001111000000000000,Named,a:q7", "'a:q7' maps to no button, axis or hat")]
    [InlineData("03000000aaaa00001111000000000000,Named,,", "it maps nothing")]
    public void A_broken_line_is_one_warning_and_the_good_lines_still_load(string broken, string why)
    {
        Assert.Equal(Good1 + "\n" + Good2, Read($"{Good1}\n{broken}\n{broken}\n{Good2}\n"));
        Assert.Equal([$"Warning: {PadMappings.FileName}: 2 lines are not a pad mapping (line 2: {why}); the other 2 load"], _lines);
    }

    [Fact]
    public void A_file_that_cannot_be_read_or_holds_no_mapping_is_one_warning_and_nothing_is_handed_on()
    {
        // A folder under the file's name makes reading fail, which must be logged, whereas a
        // missing file is silent.
        Directory.CreateDirectory(Path.Combine(_dir, PadMappings.FileName));
        Assert.Null(PadMappings.Read(_dir, _log));
        Assert.Single(_lines);
        Assert.StartsWith($"Warning: {PadMappings.FileName}: cannot be read (", _lines[0]);

        // The folder has to go first, or the helper could not write a file under that name.
        Directory.Delete(Path.Combine(_dir, PadMappings.FileName));
        Assert.Null(Read("garbage\n"));
        Assert.Equal($"Warning: {PadMappings.FileName}: 1 line is not a pad mapping (line 1: not a GUID, a name and mappings between commas); the other 0 load", _lines[1]);
    }
}
