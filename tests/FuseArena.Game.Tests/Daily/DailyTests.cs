using FuseArena.Engine;

namespace FuseArena.Game.Tests;

/// <summary>The day's challenge is the same everywhere for a date, its level stays within the level rules, and playing it keeps its time with its replay and nothing of the player's own progress.</summary>
[Collection(SharedStaticsCollection.Name)]
public sealed class DailyTests
{
    // Twelve levels of any kind: the choice depends only on the date and how many levels there are.
    private static readonly LevelData[] Twelve = [.. Enumerable.Range(0, 12).Select(_ => LevelCatalog.Levels[0])];

    [Theory]
    // Worked out apart from the game, from SHA-256 of the date: a hash that changed from process to process (string.GetHashCode) could not hold these.
    [InlineData("2027-01-04", 11, "One bomb kind")]
    [InlineData("2027-01-05", 1, "Pickups galore")]
    [InlineData("2028-02-29", 9, "One more wave")]
    public void A_date_gives_the_same_challenge_in_every_process(string day, int level, string twist)
    {
        DailyChallenge challenge = DailyChallenge.For(DateOnly.Parse(day, System.Globalization.CultureInfo.InvariantCulture), Twelve);
        Assert.Equal((day, level, twist), (challenge.Day, challenge.Level, challenge.TwistOf.Name));
    }

    [Fact]
    public void Every_day_of_a_year_gives_a_level_within_the_rules_and_every_twist_comes_up()
    {
        var twists = new HashSet<string>();
        IReadOnlyList<LevelData> levels = LevelCatalog.Levels;
        for (var day = new DateOnly(2027, 1, 1); day.Year == 2027; day = day.AddDays(1))
        {
            DailyChallenge c = DailyChallenge.For(day, levels);
            LevelData twisted = c.LevelOf(levels[c.Level]);
            LevelValidator.Validate(twisted);
            Assert.NotEqual(levels[c.Level], twisted);
            twists.Add(c.TwistOf.Name);
        }
        Assert.Equal(DailyTwist.Table.Count, twists.Count);
    }

    [Fact]
    public void A_daily_played_keeps_its_time_with_its_replay_and_leaves_the_progress_alone()
    {
        FlowStatics.Reset();
        var log = new PlatformLog();
        string dir = Directory.CreateTempSubdirectory("fusearena-daily-").FullName;
        try
        {
            var host = new GameHost(GameScenes.CreateRegistry(), 9, IntStore.InMemory(log), log) { RethrowErrors = true, Autopilot = new Autopilot(9) };
            GameSession session = GameSession.Of(host);
            DailyChallenge challenge = DailyChallenge.For(new DateOnly(2027, 1, 5), LevelCatalog.Levels);
            ReplayLibrary library = ReplayLibrary.Open(dir, log);
            var recorder = new ReplayRecorder(library);
            recorder.Kept += session.DailyScores.OnKept;
            host.Tap = recorder;
            session.Replays = recorder;
            session.Daily = challenge;
            GameManager.isStarted = true;
            host.LoadSceneImmediately(GameScenes.Game);
            Assert.Equal(challenge.Level, GameManager.levelId);
            for (int i = 0; i < 20_000 && recorder.Last is null; i++)
            {
                host.RunFrame(1f / 60f);
            }
            // Its file is written off the game thread; the time joins the day's best once it is down.
            Assert.True(recorder.Flush());

            Replay replay = recorder.Last!;
            Assert.Equal((ReplayKind.Daily, challenge.Day, challenge.Level), (replay.Kind, replay.Day, replay.Level));
            IReadOnlyList<DailyTime> best = session.DailyScores.Of(challenge.Day);
            if (replay.Result == ReplayResult.Won)
            {
                DailyTime time = Assert.Single(best);
                Assert.Equal((replay.GameSeconds, Path.GetFileName(recorder.LastPath!)), (time.Seconds, time.Replay));
            }
            else
            {
                Assert.Empty(best);
            }
            Assert.False(host.Prefs.HasKey(GameManager.LevelKey));
            Assert.Equal(LevelStars.None, session.Stars.Of(LevelCatalog.Levels[challenge.Level].FileName));

            // Played again on a fresh host, the twisted level comes back from the replay alone.
            ReplayPlayer player = ReplayRig.PlayBack(replay);
            Assert.Null(player.Mismatch);
        }
        finally
        {
            FlowStatics.Reset();
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_best_ten_are_kept_fastest_first_and_their_replays_are_kept_for_good()
    {
        string dir = Directory.CreateTempSubdirectory("fusearena-daily-").FullName;
        try
        {
            DailyScores scores = DailyScores.Open(dir, new PlatformLog());
            for (int i = 0; i < 12; i++)
            {
                scores.Add("2027-01-04", 100 - i, $"run{i}.replay");
            }
            IReadOnlyList<DailyTime> kept = DailyScores.Open(dir, new PlatformLog()).Of("2027-01-04");
            Assert.Equal(DailyScores.PerDay, kept.Count);
            Assert.Equal((89.0, "run11.replay"), (kept[0].Seconds, kept[0].Replay));
            Assert.True(scores.Holds("run2.replay"));
            Assert.False(scores.Holds("run1.replay"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
