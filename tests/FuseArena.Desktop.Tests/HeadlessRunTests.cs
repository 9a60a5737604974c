using System.Globalization;
using System.Text.Json;
using FuseArena.Desktop.Platform;

namespace FuseArena.Desktop.Tests;

/// <summary>
/// The game run as its own process, headless and in a window: each run is a fresh process, as
/// a player's would be, since the game keeps its flow in process-wide state.
/// </summary>
public sealed class HeadlessRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("fusearena-headless-").FullName;

    // Figures of the machine, not of the game: they differ from run to run.
    private static readonly string[] MachineFigures = ["managed_heap_mb_start", "managed_heap_mb_end", "peak_working_set_mb", "warnings_logged"];

    private Dictionary<string, string> Report(string name, bool withDisplay, params string[] args)
    {
        string report = Path.Combine(_dir, name + ".json");
        (int code, _, string err) = GameProcess.Run(withDisplay, [.. args, "--data-dir", Path.Combine(_dir, name), "--report", report]);
        Assert.True(code == 0, $"exit {code}: {err}");
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(report));
        return doc.RootElement.EnumerateObject()
            .Where(p => !MachineFigures.Contains(p.Name))
            .ToDictionary(p => p.Name, p => p.Value.GetRawText());
    }

    [SkippableFact]
    public void A_seed_and_a_script_end_in_the_same_report_headless_and_in_the_window()
    {
        string? noDisplay = DisplayProbe.FindProblem(Environment.GetEnvironmentVariable);
        Skip.If(noDisplay is not null, $"no display: {noDisplay}");
        string script = Path.Combine(_dir, "play.txt");
        // Start, walk about, light and throw a few bombs; the bot plays along on its pad.
        File.WriteAllText(script, "10 press Enter\n40 hold D 30\n80 press Space\n120 press Space\n150 hold W 20\n200 press Space\n240 press Space\n");
        // Both runs share these arguments, so the window is the one intended difference between
        // them.
        string[] run = ["--seed", "11", "--script", script, "--autoplay", "--frames", "420"];

        Dictionary<string, string> headless = Report("headless", withDisplay: false, [.. run, "--headless"]);
        Dictionary<string, string> window = Report("window", withDisplay: true, run);

        Assert.Equal("420", headless["frames"]);
        // Two runs in which nothing happened would also match, so at least one bomb must have been
        // lit.
        Assert.NotEqual("0", headless["bombs_lit"]);
        Assert.Equal(headless, window);
    }

    [Fact]
    public void A_script_plugs_in_four_pads_that_join_the_lobby_and_play_a_party_of_four()
    {
        string script = Path.Combine(_dir, "pads.txt");
        // Each pad joins on its own buttons; a fifth device finds the party full; Enter starts it.
        File.WriteAllText(script, string.Join('\n',
            "0 pad 0 connect", "0 pad 1 connect", "0 pad 2 connect Wireless Controller", "0 pad 3 connect",
            "10 press PadA", "20 press Pad1A", "30 press Pad2Start", "40 press Pad3A", "50 press Space", "60 press Enter",
            "200 hold Pad2Right 60", "220 hold Pad0Up 40", "300 press Pad1A") + "\n");
        Dictionary<string, string> run = Report("pads", withDisplay: false, "--headless", "--scene", "lobby", "--seed", "5", "--script", script, "--frames", "600");

        using JsonDocument seats = JsonDocument.Parse(run["seats"]);
        Assert.Equal(["P1", "P2", "P3", "P4"], seats.RootElement.EnumerateArray().Select(s => s.GetProperty("name").GetString()));
        Assert.Equal("0", run["errors_logged"]);
    }

    [Fact]
    public void A_headless_run_needs_no_display_and_repeats_for_its_seed_on_one_thread_or_on_workers()
    {
        string[] run = ["--headless", "--autoplay", "--seed", "4", "--frames", "3600"];
        Dictionary<string, string> first = Report("first", withDisplay: false, [.. run, "--physics-threads", "1"]);
        // Another launch, every step on Jitter2's workers: the same game to the last tally.
        Dictionary<string, string> second = Report("second", withDisplay: false, [.. run, "--physics-threads", "4"]);

        Assert.Equal(first, second);
        Assert.True(int.Parse(first["levels_started"], CultureInfo.InvariantCulture) >= 1);
        Assert.NotEqual("0", first["bombs_thrown"]);
        Assert.Equal("0", first["errors_logged"]);
    }

    [Fact]
    public async Task A_crowded_party_plays_the_same_game_on_any_count_of_workers_as_on_one_thread()
    {
        // The crowded last level steps on the workers throughout. Each count of threads moves the
        // bodies in its own order, and the launches run side by side to load the machine, so the
        // workers finish in another order each time: one run the whole way on one thread is the measure.
        string[] run = ["--headless", "--scene", "party", "--seats", "bot,bot", "--mode", "coop", "--arena", "13", "--seed", "3", "--frames", "15000"];
        int[] threads = [1, 2, 3, 4, 8];
        Dictionary<string, string>[] reports = await Task.WhenAll(threads.Select(n =>
            Task.Run(() => Report($"threads{n}", withDisplay: false, [.. run, "--physics-threads", n.ToString(CultureInfo.InvariantCulture)]))));

        Assert.NotEqual("0", reports[0]["knocked_down"]);
        for (int i = 1; i < threads.Length; i++)
        {
            Assert.True(reports[0].SequenceEqual(reports[i]), $"{threads[i]} threads: {string.Join(", ", reports[i].Except(reports[0]))}");
        }
    }

    [Theory]
    [InlineData("missing-folder/report.json", "does not exist")]
    [InlineData(".", "is a folder")]
    public void A_report_with_nowhere_to_go_stops_the_run_before_it_starts(string target, string reason)
    {
        string path = Path.Combine(_dir, target);
        (int code, string output, string err) = GameProcess.Run(false, "--headless", "--frames", "1", "--report", path);

        Assert.Equal(2, code);
        Assert.Empty(output);
        string line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(reason, line, StringComparison.Ordinal);
    }

    public void Dispose()
    {
        // A folder that cannot be deleted, for instance while a file is in use, must not fail a
        // test that passed.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
