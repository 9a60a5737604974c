/*
 * Checks how IntStore keeps integer keys in a JSON file: reopening, damaged files, bad values,
 * oversized files, leftover temporary files and failed writes, and also how the data directory is
 * chosen. The constructor gives each test its own directory and Dispose removes it. Tests write
 * the file by hand or through one store, then often open another store on the same directory,
 * which shows what reached the disk and not just what was in memory. Log lines collect in _lines,
 * so their number shows whether a problem was reported and how often.
 */
using FuseArena.Engine;

namespace FuseArena.Engine.Tests;

public sealed class IntStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the Guid keeps the cases from seeing one
    /// another's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fusearena-store-" + Guid.NewGuid().ToString("N"));
    private readonly PlatformLog _log = new();
    private readonly List<string> _lines = [];

    public IntStoreTests()
    {
        Directory.CreateDirectory(_dir);
        _log.AddSink((_, l) => _lines.Add(l));
    }

    public void Dispose()
    {
        foreach (string f in Directory.GetFiles(_dir))
        {
            // A read-only file would make the delete below fail on Windows, so attributes are
            // reset first.
            File.SetAttributes(f, FileAttributes.Normal);
        }
        Directory.Delete(_dir, recursive: true);
    }

    private string PrefsPath => Path.Combine(_dir, IntStore.FileName);

    [Fact]
    public void Values_survive_a_restart_and_no_temporary_file_is_left()
    {
        IntStore store = IntStore.Open(_dir, _log);
        // A missing key reads as 0, or as the fallback when one is passed.
        Assert.Equal(0, store.GetInt("LevelId"));
        Assert.Equal(-1, store.GetInt("LevelId", -1));
        store.SetInt("LevelId", 3);
        store.SetInt("Other", -12);
        store.DeleteKey("Other");

        IntStore again = IntStore.Open(_dir, _log);
        Assert.Equal(3, again.GetInt("LevelId"));
        Assert.False(again.HasKey("Other"));
        Assert.Equal([PrefsPath], Directory.GetFiles(_dir));
        Assert.Empty(_lines);

        again.DeleteAll();
        Assert.Equal(0, IntStore.Open(_dir, _log).Count);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   \n")]
    [InlineData("{\"LevelId\": 3")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    public void A_file_that_cannot_be_read_at_all_reads_as_empty_once_and_is_kept_as_bad_when_first_replaced(string content)
    {
        File.WriteAllText(PrefsPath, content);
        // An older copy is already in place, to show that it is overwritten and does not block the
        // save.
        File.WriteAllText(PrefsPath + ".bad", "an older copy");
        IntStore store = IntStore.Open(_dir, _log);
        Assert.Equal(0, store.Count);
        Assert.Single(_lines);
        Assert.Contains(IntStore.FileName, _lines[0], StringComparison.Ordinal);
        // Opening only reads: the damaged file stays as it was until the first save.
        Assert.Equal(content, File.ReadAllText(PrefsPath));

        // The first save moves the damaged text to the .bad file. If the second save did the same,
        // the .bad file would hold the store's own JSON in place of that text.
        store.SetInt("LevelId", 1);
        store.SetInt("LevelId", 2);
        Assert.Equal(2, IntStore.Open(_dir, _log).GetInt("LevelId"));
        // One copy: the damaged file replaces an older copy, and later saves leave it alone.
        Assert.Equal(content, File.ReadAllText(PrefsPath + ".bad"));
        Assert.Single(_lines);
    }

    [Theory]
    [InlineData("\"3\"")]
    [InlineData("2.5")]
    [InlineData("99999999999")]
    [InlineData("{\"nested\": 1}")]
    [InlineData("null")]
    public void A_bad_value_costs_no_other_key_and_is_written_back_as_it_was(string value)
    {
        // Doubled braces give literal ones, so for 2.5 the file reads {"Best": 7, "LevelId": 2.5,
        // "Zoom": -2}.
        File.WriteAllText(PrefsPath, $"{{\"Best\": 7, \"LevelId\": {value}, \"Zoom\": -2}}");
        IntStore store = IntStore.Open(_dir, _log);
        Assert.Equal(7, store.GetInt("Best"));
        Assert.Equal(-2, store.GetInt("Zoom"));
        Assert.False(store.HasKey("LevelId"));
        Assert.Single(_lines);
        Assert.Contains("\"LevelId\"", _lines[0], StringComparison.Ordinal);

        store.SetInt("Best", 8);
        using (var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(PrefsPath)))
        {
            // Comparing raw text shows that "3" keeps its quotes and 99999999999 its digits after
            // another key was saved.
            Assert.Equal(value, doc.RootElement.GetProperty("LevelId").GetRawText());
            Assert.Equal(8, doc.RootElement.GetProperty("Best").GetInt32());
            Assert.Equal(-2, doc.RootElement.GetProperty("Zoom").GetInt32());
        }
        Assert.False(File.Exists(PrefsPath + ".bad"));

        // Setting the bad key replaces it like any other.
        store.SetInt("LevelId", 4);
        Assert.Equal(4, IntStore.Open(_dir, _log).GetInt("LevelId"));
    }

    [Fact]
    public void A_bad_key_is_reported_with_its_control_characters_escaped_and_an_oversized_file_is_not_read()
    {
        File.WriteAllText(PrefsPath, "{\"\\u001b[2J\": \"x\", \"LevelId\": 2}");
        Assert.Equal(2, IntStore.Open(_dir, _log).GetInt("LevelId"));
        Assert.Contains("\"\\u001B[2J\" is not a 32-bit integer", _lines[0], StringComparison.Ordinal);
        Assert.DoesNotContain('\u001b', _lines[0]);

        // The padding alone takes the file past MaxBytes while the JSON stays valid, so only its
        // size can explain the empty store.
        File.WriteAllText(PrefsPath, "{\"LevelId\": 2" + new string(' ', JsonFile.MaxBytes) + "}");
        Assert.Equal(0, IntStore.Open(_dir, _log).Count);
        Assert.Contains("is larger than", _lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_temporary_file_left_by_a_killed_save_is_removed_when_the_store_opens()
    {
        File.WriteAllText(PrefsPath, "{\"LevelId\": 3}");
        // A half-written save must neither be loaded in place of the complete file nor be
        // reported.
        File.WriteAllText(PrefsPath + ".tmp", "{\"Lev");
        Assert.Equal(3, IntStore.Open(_dir, _log).GetInt("LevelId"));
        Assert.Equal([PrefsPath], Directory.GetFiles(_dir));
        Assert.Empty(_lines);
    }

    [Fact]
    public void A_store_that_cannot_be_written_keeps_the_old_file_and_goes_on_in_memory()
    {
        IntStore store = IntStore.Open(_dir, _log);
        store.SetInt("LevelId", 2);
        // A directory where the temporary file should go makes every write fail, even as root.
        Directory.CreateDirectory(PrefsPath + ".tmp");
        // Two saves fail here but only one line is logged, so a lasting failure does not fill the
        // log.
        store.SetInt("LevelId", 5);
        store.SetInt("LevelId", 6);
        Assert.Equal(6, store.GetInt("LevelId"));
        Assert.Single(_lines);
        Directory.Delete(PrefsPath + ".tmp");
        // The file still holds 2, from the last save that worked; 5 and 6 existed only in memory.
        Assert.Equal(2, IntStore.Open(_dir, _log).GetInt("LevelId"));
    }

    /// <summary>
    /// The override is used as it stands, while the other bases get a fusearena folder added. A
    /// relative XDG path is passed over just like an empty one.
    /// </summary>
    [Theory]
    [InlineData("/custom", "/xdg", "/home/u", "/custom")]
    [InlineData(null, "/xdg", "/home/u", "/xdg/fusearena")]
    [InlineData(null, "relative/xdg", "/home/u", "/home/u/.local/share/fusearena")]
    [InlineData(null, "", "/home/u", "/home/u/.local/share/fusearena")]
    public void The_data_directory_follows_the_override_then_xdg_then_home(string? over, string? xdg, string home, string expected) =>
        Assert.Equal(expected, DataDirectory.Resolve(over, xdg, home));
}
