using FuseArena.Engine;

namespace FuseArena.Engine.Tests;

public sealed class IntStoreTests : IDisposable
{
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
            File.SetAttributes(f, FileAttributes.Normal);
        }
        Directory.Delete(_dir, recursive: true);
    }

    private string PrefsPath => Path.Combine(_dir, IntStore.FileName);

    [Fact]
    public void Values_survive_a_restart_and_no_temporary_file_is_left()
    {
        IntStore store = IntStore.Open(_dir, _log);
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
    [InlineData("{\"LevelId\": \"3\"}")]
    [InlineData("{\"LevelId\": 2.5}")]
    [InlineData("{\"LevelId\": 99999999999}")]
    [InlineData("{\"LevelId\": {\"nested\": 1}}")]
    public void A_damaged_file_reads_as_empty_is_reported_once_and_is_kept_until_replaced(string content)
    {
        File.WriteAllText(PrefsPath, content);
        IntStore store = IntStore.Open(_dir, _log);
        Assert.Equal(0, store.Count);
        Assert.Single(_lines);
        Assert.Contains(IntStore.FileName, _lines[0], StringComparison.Ordinal);
        Assert.Equal(content, File.ReadAllText(PrefsPath));

        store.SetInt("LevelId", 1);
        Assert.Equal(1, IntStore.Open(_dir, _log).GetInt("LevelId"));
        Assert.Single(_lines);
    }

    [Fact]
    public void A_store_that_cannot_be_written_keeps_the_old_file_and_goes_on_in_memory()
    {
        IntStore store = IntStore.Open(_dir, _log);
        store.SetInt("LevelId", 2);
        // A directory where the temporary file should go makes every write fail, even as root.
        Directory.CreateDirectory(PrefsPath + ".tmp");
        store.SetInt("LevelId", 5);
        store.SetInt("LevelId", 6);
        Assert.Equal(6, store.GetInt("LevelId"));
        Assert.Single(_lines);
        Directory.Delete(PrefsPath + ".tmp");
        Assert.Equal(2, IntStore.Open(_dir, _log).GetInt("LevelId"));
    }

    [Theory]
    [InlineData("/custom", "/xdg", "/home/u", "/custom")]
    [InlineData(null, "/xdg", "/home/u", "/xdg/fusearena")]
    [InlineData(null, "relative/xdg", "/home/u", "/home/u/.local/share/fusearena")]
    [InlineData(null, "", "/home/u", "/home/u/.local/share/fusearena")]
    public void The_data_directory_follows_the_override_then_xdg_then_home(string? over, string? xdg, string home, string expected) =>
        Assert.Equal(expected, DataDirectory.Resolve(over, xdg, home));
}
