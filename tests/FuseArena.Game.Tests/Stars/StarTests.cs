/*
 * Follows stars from the rule that grants them to the places that show and store them. The first
 * test feeds StarRules times and knock-downs directly; the second wins two levels through the real
 * flow, then reads the keeper, the store on disk and the menu.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

/// <summary>A win earns its stars, they show on the win window and the levels list, and they are kept once earned.</summary>
[Collection(SharedStaticsCollection.Name)]
public sealed class StarTests
{
    /// <summary>
    /// The par is inclusive: 93.0 against 93 still earns its star, 93.5 does not. One knock-down
    /// already costs the Untouched star, while the win itself counts however slow it was.
    /// </summary>
    [Theory]
    [InlineData(80.0, 93f, 0, LevelStars.All)]
    [InlineData(93.0, 93f, 0, LevelStars.All)]
    [InlineData(93.5, 93f, 0, LevelStars.Won | LevelStars.Untouched)]
    [InlineData(60.0, 93f, 1, LevelStars.Won | LevelStars.Par)]
    [InlineData(200.0, 93f, 3, LevelStars.Won)]
    public void A_win_earns_the_stars_of_its_time_and_its_knock_downs(double seconds, float par, int knockDowns, LevelStars expected) =>
        Assert.Equal(expected, StarRules.ForWin(seconds, par, knockDowns));

    [Fact]
    public void Stars_are_earned_shown_and_kept_and_a_worse_win_takes_none_away()
    {
        // A par of 600 seconds is generous enough for the scripted win, and is the 10:00 expected
        // in the window's line.
        LevelData quick = TestLevels.Make([1], name: "Quick") with { FileName = "q.json", ParSeconds = 600f };
        using var rig = new FlowRig([quick, quick with { FileName = "r.json" }]);
        // The store must be in the session before the win, as that is where the stars are kept.
        GameSession.Of(rig.Host).Stars = StarStore.Open(rig.DataDir, rig.Host.Log);
        rig.Play();
        rig.Win();

        StarKeeper keeper = rig.Manager.stars!;
        Assert.Equal(LevelStars.All, keeper.lastStars);
        Assert.All(keeper.row, star => Assert.Equal(StarRow.Lit, star.Color));
        Assert.Contains("(par 10:00)", keeper.line!.text, StringComparison.Ordinal);
        // Opening a second store on the same folder proves the stars reached the disk, not just
        // memory.
        Assert.Equal(LevelStars.All, StarStore.Open(rig.DataDir, new PlatformLog()).Of("q.json"));

        // The next level has a par no win can make.
        rig.Reload();
        // Set on the keeper fetched after the reload, and before the win that is judged by it.
        rig.Manager.stars!.levels = [quick, quick with { FileName = "r.json", ParSeconds = 0.01f }];
        rig.Win();
        Assert.Equal(LevelStars.Won | LevelStars.Untouched, rig.Manager.stars!.lastStars);
        Assert.Equal(StarRow.Dim, rig.Manager.stars.row[1].Color);

        // A worse win later takes no star away.
        StarStore stars = GameSession.Of(rig.Host).Stars;
        // Earns only Won for a level that already holds all its stars, so a store that overwrote
        // instead of merging would fail the next check.
        stars.Earn("q.json", LevelStars.Won);
        Assert.Equal(LevelStars.All, StarStore.Open(rig.DataDir, new PlatformLog()).Of("q.json"));

        MainMenu menu = rig.Host.Scene!.FindComponent<MainMenu>()!;
        menu.OpenLevels();
        Assert.All(menu.levelStars[0], star => Assert.Equal(StarRow.Lit, star.Color));
        // The second level missed only its par, whose star is the middle one.
        Assert.Equal([StarRow.Lit, StarRow.Dim, StarRow.Lit], menu.levelStars[1].Select(star => star.Color));
    }
}
