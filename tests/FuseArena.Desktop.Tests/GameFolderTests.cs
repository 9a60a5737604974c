/*
 * Copies the game into a temporary folder, spoils one file or folder in the copy, and runs it
 * headless for one frame. Each row of Spoilt gives the path, the kind of damage and a text the
 * error line must contain. The damage has to be done between the copy and the run, and the shared
 * build is left as it was because only the copy is touched.
 */
namespace FuseArena.Desktop.Tests;

/// <summary>A game folder with a file gone or spoilt, as a bad unpack or a failing disk leaves it: one line naming it and exit 1, never a stack trace.</summary>
public sealed class GameFolderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("fusearena-folder-").FullName;

    /// <summary>
    /// The third value is only a part of the line: where it stops at "damaged: " or at the file
    /// name, the rest of the reason is left open.
    /// </summary>
    public static TheoryData<string, string, string> Spoilt => new()
    {
        { "assets/fonts/DejaVuSans.ttf", "delete", "DejaVuSans.ttf is missing; unpack the game again" },
        { "assets/fonts/DejaVuSans-Bold.ttf", "cut", "DejaVuSans-Bold.ttf is damaged: " },
        { "assets/fonts/DejaVuSans.ttf", "flip", "DejaVuSans.ttf is damaged: its 'glyf' table does not match its checksum" },
        { "assets/fonts/DejaVuSans-Bold.ttf", "replace", "DejaVuSans-Bold.ttf is damaged: it is not a TrueType font" },
        { "levels/04.json", "cut", "04.json" },
        { "levels", "delete", "levels: folder " },
    };

    [Theory]
    [MemberData(nameof(Spoilt))]
    public void A_missing_or_damaged_asset_stops_the_game_with_one_line(string path, string how, string said)
    {
        string game = Path.Combine(_dir, "game");
        GameProcess.CopyGameTo(game);
        string target = Path.Combine(game, path);
        if (how == "delete")
        {
            // A row may name a folder, as "levels" does, and File.Delete cannot remove one, so the
            // kind of target is looked up first.
            if (Directory.Exists(target))
            {
                Directory.Delete(target, recursive: true);
            }
            else
            {
                File.Delete(target);
            }
        }
        else if (how == "replace")
        {
            // Readable text under a font's name tests the check of the file's type, apart from the
            // checks for cut or altered fonts.
            File.WriteAllText(target, "<html>not found</html>");
        }
        else
        {
            byte[] bytes = File.ReadAllBytes(target);
            if (how == "cut")
            {
                // Keeps the first half, rounded down: 1001 bytes become 500, so the start of the
                // file is still intact.
                bytes = bytes[..(bytes.Length / 2)];
            }
            else
            {
                // A byte in the middle of the glyph outlines, where a bad sector would leave no other trace.
                bytes[bytes.Length / 2] ^= 0x5A;
            }
            File.WriteAllBytes(target, bytes);
        }

        (int code, string output, string err) = GameProcess.RunIn(game, false, "--headless", "--frames", "1", "--data-dir", Path.Combine(_dir, "data"));

        Assert.Equal(1, code);
        Assert.Empty(output);
        // Single is what rules out a stack trace, which would add lines of its own.
        string line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("FuseArena: ", line, StringComparison.Ordinal);
        Assert.Contains(said, line, StringComparison.Ordinal);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
