using System.Text.Json;

namespace FuseArena.Desktop.Tests;

/// <summary>The game run as its own process keeps its levels as replays, and --replay plays one through to the same report.</summary>
public sealed class ReplayRunTests : IDisposable
{
    // Figures of the machine or of where the scene began, not of the game.
    private static readonly string[] NotTheGame = ["managed_heap_mb_start", "managed_heap_mb_end", "peak_working_set_mb", "warnings_logged", "live_objects_start"];

    private readonly string _dir = Directory.CreateTempSubdirectory("fusearena-replay-run-").FullName;

    private Dictionary<string, string> Report(string path)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.EnumerateObject().Where(p => !NotTheGame.Contains(p.Name)).ToDictionary(p => p.Name, p => p.Value.GetRawText());
    }

    public static TheoryData<string, string[]> Runs => new()
    {
        // The run ends with the bot part way through a level, which keeps that level as left: its replay ends where the run did.
        { "level", ["--autoplay", "--seed", "5", "--frames", "6000"] },
        // A co-op party of a bot and a keyboard seat that walks about, left part way through its match: the report's party fields too.
        { "party", ["--scene", "party", "--seats", "bot,keys1", "--mode", "coop", "--arena", "3", "--seed", "5", "--frames", "1500", "--script", "walk.txt"] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_replay_played_headless_gives_the_report_of_the_run_it_recorded(string run, string[] options)
    {
        string data = Path.Combine(_dir, "data");
        string played = Path.Combine(_dir, "played.json");
        File.WriteAllText(Path.Combine(_dir, "walk.txt"), "30 hold D 200\n300 hold W 300\n700 press Space\n");
        string[] args = [.. options.Select(o => o == "walk.txt" ? Path.Combine(_dir, o) : o)];
        (int code, _, string err) = GameProcess.Run(false, ["--headless", .. args, "--data-dir", data, "--report", played]);
        Assert.True(code == 0, err);
        string[] kept = [.. Directory.GetFiles(Path.Combine(data, "replays"), "*.replay").Order(StringComparer.Ordinal)];
        Assert.True(run == "party" ? kept.Length >= 1 : kept.Length >= 2, "the bot should have ended one level and begun another");

        string replayed = Path.Combine(_dir, "replayed.json");
        (code, _, err) = GameProcess.Run(false, "--headless", "--replay", kept[^1], "--data-dir", Path.Combine(_dir, "watch"), "--report", replayed);

        Assert.True(code == 0, err);
        Dictionary<string, string> report = Report(played);
        Assert.Equal(report, Report(replayed));
        Assert.Equal(run == "party", report.ContainsKey("seats"));
        if (run == "party")
        {
            return;
        }

        // Watching the first level to its end (a win or a loss) writes no progress, analytics, stars or replay: only the game's log.
        string watch = Path.Combine(_dir, "watch-win");
        (code, _, err) = GameProcess.Run(false, "--headless", "--replay", kept[0], "--data-dir", watch);
        Assert.True(code == 0, err);
        Assert.Equal(["fusearena.log"], Directory.GetFileSystemEntries(watch).Select(Path.GetFileName));
    }

    [SkippableFact]
    public void A_replay_watched_in_the_window_takes_a_photo_without_its_controls()
    {
        string? noDisplay = Platform.DisplayProbe.FindProblem(Environment.GetEnvironmentVariable);
        Skip.If(noDisplay is not null, $"no display: {noDisplay}");
        string data = Path.Combine(_dir, "data");
        (int code, _, string err) = GameProcess.Run(false, "--headless", "--autoplay", "--seed", "5", "--frames", "900", "--data-dir", data);
        Assert.True(code == 0, err);
        string replay = Assert.Single(Directory.GetFiles(Path.Combine(data, "replays"), "*.replay"));
        string script = Path.Combine(_dir, "photo.txt");
        File.WriteAllText(script, "60 press P\n70 hold E 10\n90 press Enter\n100 quit\n");

        (code, _, err) = GameProcess.Run(true, "--replay", replay, "--script", script, "--data-dir", data);

        Assert.True(code == 0, err);
        Assert.Single(Directory.GetFiles(Path.Combine(data, "pictures"), "*.png"));
    }

    [Fact]
    public void A_broken_replay_is_one_line_and_exit_code_1()
    {
        string path = Path.Combine(_dir, "notes.replay");
        File.WriteAllText(path, "not a replay at all");

        (int code, string output, string err) = GameProcess.Run(false, "--headless", "--replay", path, "--data-dir", Path.Combine(_dir, "d"));

        Assert.Equal(1, code);
        Assert.Empty(output);
        Assert.Equal($"FuseArena: replay {path} is not a FuseArena replay", err.Trim());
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
