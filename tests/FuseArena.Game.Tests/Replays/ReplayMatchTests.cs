/*
 * Sets a recorded win against a game that differs from it and checks what the player reports.
 * FirstWin makes the recording; one test then changes the level both in its file and in the built
 * scene, and the other changes what the replay says about the build and settings it was made with.
 * ReplayPlayer.Differences is asked without playing a frame, while Mismatch is read after Begin
 * and RunTo, as it comes only from playing.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

/// <summary>A replay never plays on a game that is not the one it recorded: it says so before it starts, and stops at the first difference.</summary>
[Collection(SharedStaticsCollection.Name)]
public sealed class ReplayMatchTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("fusearena-levels-").FullName;

    private static Replay FirstWin()
    {
        var rig = new ReplayRig(seed: 9);
        Assert.True(rig.PlayUntilKept(1));
        return rig.Kept[0].Replay;
    }

    [Fact]
    public void A_changed_level_stops_the_replay_with_the_time_it_stopped_matching()
    {
        Replay replay = FirstWin();
        // The first floor a hair lower: the level file's hash differs, and so does every fall onto it.
        LevelData first = LevelCatalog.Levels[0];
        BoxData floor = first.Arena.Floors[0];
        // `with` makes copies, so the level in LevelCatalog, which other tests use too, keeps its
        // own floor.
        LevelData changed = first with { Arena = first.Arena with { Floors = [floor with { Center = floor.Center - new Vec3(0, 0.01f, 0) }, .. first.Arena.Floors.Skip(1)] } };
        var scenes = new SceneRegistry();
        scenes.Register(GameScenes.Game, "game", s => GameSceneBuilder.Build(s, [changed, .. LevelCatalog.Levels.Skip(1)], MainMenu.TakePendingLevel(s.Host, -1)));
        // Two separate changes are needed: Differences looks at the file in _dir, while the player
        // runs the scene built from `changed`. One letter less in the title is enough for another
        // hash. Should the title in the level file be reworded, Replace would copy the text as it
        // is and no difference would be found.
        File.WriteAllText(Path.Combine(_dir, first.FileName), File.ReadAllText(Path.Combine(LevelLoader.DefaultDirectory, first.FileName)).Replace("\"First Steps\"", "\"First Step\"", StringComparison.Ordinal));

        IReadOnlyList<string> before = ReplayPlayer.Differences(replay, _dir);
        var player = new ReplayPlayer(replay, scenes);
        player.Begin();
        player.RunTo(replay.FrameCount);

        Assert.Equal("this replay was recorded on another version of level 1 (01.json): it plays until it no longer matches", Assert.Single(before));
        // The player stopped short of the last frame, and Step below refuses to go on from there.
        Assert.False(player.AtEnd);
        Assert.Matches(@"^this replay no longer matches the game at \d+:\d\d$", player.Mismatch);
        Assert.False(player.Step());
    }

    /// <summary>
    /// A null line stands for nothing to report. {0} is filled with this build's version when the
    /// lines are compared, so a new release needs no change here.
    /// </summary>
    public static TheoryData<string, string?> Builds => new()
    {
        // Another commit of the same code (a change of docs, tests or the desktop layer) builds the same hash: nothing to say.
        { "this build", null },
        { "another release", "this replay was recorded by FuseArena 0.9, and this is {0}: it plays until it no longer matches" },
        { "other game code", "this replay was recorded by a build of FuseArena {0} whose game is made from other code: it plays until it no longer matches" },
        { "the first format", "this replay was recorded by an earlier build of FuseArena (1.0.0+abc): it plays until it no longer matches" },
        { "a setting unknown here", "this replay was recorded with settings this game does not have (slowerTime): it plays until it no longer matches" },
    };

    [Theory]
    [MemberData(nameof(Builds))]
    public void A_replay_says_before_it_starts_only_what_could_make_this_game_play_it_otherwise(string recordedBy, string? line)
    {
        Replay replay = FirstWin();
        Replay told = recordedBy switch
        {
            "another release" => replay with { GameVersion = "0.9" },
            "other game code" => replay with { SimHash = "0123456789abcdef" },
            "the first format" => replay with { Format = 1, GameVersion = "1.0.0+abc", SimHash = "" },
            "a setting unknown here" => replay with { Start = replay.Start with { Settings = [.. replay.Start.Settings, new("slowerTime", "true")] } },
            _ => replay,
        };

        IReadOnlyList<string> lines = ReplayPlayer.Differences(told);

        // Without a hash in this build, the rows that depend on comparing hashes would prove
        // nothing.
        Assert.NotEmpty(GameBuild.SimHash);
        Assert.Equal(line is null ? [] : [string.Format(System.Globalization.CultureInfo.InvariantCulture, line, GameBuild.Version)], lines);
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
