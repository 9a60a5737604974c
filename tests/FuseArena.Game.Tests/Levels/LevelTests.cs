/*
 * Runs small made-up levels frame by frame in a FlowRig and checks how Level places pickups, hands
 * them out and brings in its waves. A test makes its data with TestLevels.Make, starts play, steps
 * the rig's clock and reads the live Level and GameManager. Enemies and the player are failed by
 * hand, so a wave ends exactly when the test says so. GameManager.gameState is static, so a rig is
 * disposed before the next one starts and the tests must not overlap.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

public class LevelTests
{
    /// <summary>
    /// Hands back a rig already in play, which the caller must dispose. The frame time sets how
    /// finely waits can be measured, so the timing test asks for 0.01 s instead of the default.
    /// </summary>
    private static FlowRig Playing(LevelData level, float frameTime = 0.05f)
    {
        var rig = new FlowRig([level], frameTime: frameTime);
        rig.Play();
        return rig;
    }

    /// <summary>The pickup consumed the way a hand or a surprise box does it: list, point and count given back.</summary>
    private static void Consume(Level level, SceneObject pickup)
    {
        // The point is the pickup's parent, so it is read and given back before the pickup is
        // destroyed. List, free points and count have to change together, or the level would go on
        // treating the place as taken.
        level.RemoveBombTakes(pickup);
        level.avaiblePoints!.Add(pickup.Transform.Parent!);
        level.bonusSpawnes--;
        pickup.Destroy();
    }

    /// <summary>
    /// The first row fixes the wait at 1 s, which also lets later waits be checked; the second
    /// leaves a range of 0.4 to 0.9 s.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000, 1.0f, 1.0f)]
    [InlineData(400, 900, 0.4f, 0.9f)]
    public void The_first_pickup_follows_a_wait_drawn_from_MinTime_to_MaxTime(int min, int max, float earliest, float latest)
    {
        using FlowRig rig = Playing(TestLevels.Make([1], bonusPoints: 3, minTime: min, maxTime: max), frameTime: 0.01f);
        double start = rig.Host.Time.Now;
        Assert.Equal(0, rig.Level.bonusSpawnes);
        Assert.True(rig.StepUntil(() => rig.Level.bonusSpawnes == 1, 300));
        double waited = rig.Host.Time.Now - start;
        // The wait is in milliseconds and the clock in seconds. A pickup can only be seen at a
        // frame's end, so the window is wider by just over one 0.01 s frame on either side.
        Assert.InRange(waited, earliest - 0.011, latest + 0.011);
        SceneObject pickup = rig.Level.takesBombs![0];
        Transform point = pickup.Transform.Parent!;
        Assert.Contains(point, rig.Level.bonusPoints);
        // A point in use has left the free list, which is what keeps two pickups from standing on
        // it.
        Assert.DoesNotContain(point, rig.Level.avaiblePoints!);
        Assert.Equal(point.Position + new Vec3(0, GameSceneBuilder.HeightBonusSpawn, 0), pickup.Transform.Position);
        if (min == max)
        {
            // Every later wait is exactly as long.
            for (int n = 2; n <= 3; n++)
            {
                // Measured from the frame in which the previous pickup was seen. The loop ends at
                // the third, since neither the points nor the cap allow a fourth.
                double before = rig.Host.Time.Now;
                Assert.True(rig.StepUntil(() => rig.Level.bonusSpawnes == n, 300));
                Assert.InRange(rig.Host.Time.Now - before, 0.99, 1.011);
            }
        }
    }

    [Fact]
    public void Three_pickups_at_most_and_a_consumed_one_frees_its_point_and_count()
    {
        using (FlowRig many = Playing(TestLevels.Make([1], bonusPoints: 5, minTime: 100, maxTime: 100)))
        {
            // 2 s holds up to twenty waits of 100 ms, far more than the three pickups allowed, so
            // it is the cap that stops them.
            many.StepSeconds(2f);
            Assert.Equal(3, many.Level.bonusSpawnes);
            Assert.Equal(2, many.Level.avaiblePoints!.Count);
            Consume(many.Level, many.Level.takesBombs![0]);
            // Five points less three pickups leave two free; the consumed one makes three, and its
            // replacement brings it back to two.
            Assert.Equal(3, many.Level.avaiblePoints.Count);
            many.StepSeconds(0.5f);
            Assert.Equal(3, many.Level.bonusSpawnes);
            Assert.Equal(2, many.Level.avaiblePoints.Count);
        }

        // With every point taken, the freed point is the only one, so the next pickup stands on it.
        using FlowRig rig = Playing(TestLevels.Make([1], bonusPoints: 3, minTime: 100, maxTime: 100));
        rig.StepSeconds(2f);
        Level level = rig.Level;
        Assert.Equal(3, level.bonusSpawnes);
        Assert.Equal(3, level.takesBombs!.Count);
        Assert.Empty(level.avaiblePoints!);

        SceneObject taken = level.takesBombs[1];
        Transform freed = taken.Transform.Parent!;
        Consume(level, taken);
        rig.StepSeconds(0.5f);
        Assert.Equal(3, level.bonusSpawnes);
        Assert.Equal(3, level.takesBombs.Count);
        // Only living children count, so the consumed pickup cannot pass for the one that replaced
        // it.
        Assert.Single(freed.Children, c => c.Owner.IsAlive);
    }

    /// <summary>
    /// Here the points are the tighter bound: two points give two pickups although three are
    /// allowed, and no points give none.
    /// </summary>
    [Fact]
    public void With_two_points_at_most_two_pickups_stand_and_none_without_points()
    {
        using (FlowRig rig = Playing(TestLevels.Make([1], bonusPoints: 2, minTime: 100, maxTime: 100)))
        {
            rig.StepSeconds(2f);
            Assert.Equal(2, rig.Level.bonusSpawnes);
        }
        using (FlowRig rig = Playing(TestLevels.Make([1], bonusPoints: 0, minTime: 100, maxTime: 100)))
        {
            rig.StepSeconds(1f);
            Assert.Equal(0, rig.Level.bonusSpawnes);
        }
    }

    [Fact]
    public void TakeBomb_claims_the_nearest_earliest_placed_first_and_never_twice()
    {
        using FlowRig rig = Playing(TestLevels.Make([1], bonusPoints: 3, minTime: 100, maxTime: 100));
        Level level = rig.Level;
        Assert.Null(level.TakeBomb(Vec3.Zero));
        rig.StepSeconds(1f);
        // A copy in order of placing. It settles which of two equally near pickups is the earlier,
        // and it can be looped over below while Consume edits the level's own list.
        List<SceneObject> placed = [.. level.takesBombs!];
        Assert.Equal(3, placed.Count);

        // The points lie in a row: claim the middle one, then the outer two are at equal distance from their midpoint.
        List<SceneObject> byX = [.. placed.OrderBy(p => p.Transform.Position.X)];
        // Asked from 1 unit to the side, so the nearest pickup is found without an exact hit.
        Assert.Same(byX[1], level.TakeBomb(byX[1].Transform.Position + new Vec3(0, 0, 1)));
        Vec3 middle = (byX[0].Transform.Position + byX[2].Transform.Position) * 0.5f;
        SceneObject earlier = placed.IndexOf(byX[0]) < placed.IndexOf(byX[2]) ? byX[0] : byX[2];
        SceneObject later = earlier == byX[0] ? byX[2] : byX[0];
        Assert.Same(earlier, level.TakeBomb(middle));
        Assert.Same(later, level.TakeBomb(middle));
        Assert.Null(level.TakeBomb(middle));

        // A pickup destroyed without leaving the list (a taken surprise box) is never handed out.
        foreach (SceneObject p in placed)
        {
            // Gives back all three points and the count, so that three fresh pickups can follow.
            Consume(level, p);
        }
        rig.StepSeconds(1f);
        Assert.Equal(3, level.takesBombs!.Count);
        SceneObject gone = level.takesBombs[0];
        // Destroyed directly, not through Consume, so the level's list is not told.
        gone.Destroy();
        rig.Step();
        // Asked at the dead pickup's own place, where it would win on distance if it still
        // counted. The search must pass over it and also drop it from the list.
        SceneObject? got = level.TakeBomb(gone.Transform.Position);
        Assert.NotNull(got);
        Assert.NotSame(gone, got);
        Assert.DoesNotContain(gone, level.takesBombs);
    }

    [Fact]
    public void Waves_advance_only_when_their_group_and_the_extra_enemies_are_empty_and_the_banner_comes_first()
    {
        using FlowRig rig = Playing(TestLevels.Make([2, 1, 1], extraEnemies: 1));
        Level level = rig.Level;
        // The first wave is active while its banner still shows; later waves stay inactive until
        // theirs has gone.
        Assert.True(rig.BannerShown);
        Assert.Equal("Wave1", rig.BannerText);
        Assert.True(level.wavesNew[0].Owner.ActiveInHierarchy);
        rig.StepSeconds(2f);
        Assert.False(rig.BannerShown);

        StandInEnemy[] first = rig.EnemiesOf(level.wavesNew[0]);
        first[0].Fail();
        Assert.Equal(0, level.waveId);
        first[1].Fail();
        Assert.Equal(0, level.waveId); // the extra enemy still stands
        Assert.False(rig.BannerShown);

        // The last extra enemy falls after the first wave is already empty, so this alone moves
        // the level on.
        rig.FailAll(level.enemies!);
        Assert.Equal(1, level.waveId);
        Assert.True(rig.BannerShown);
        Assert.Equal("Wave2", rig.BannerText);
        Assert.False(level.wavesNew[1].Owner.ActiveInHierarchy);
        // Together the two steps pin the banner's length: at 1.45 s the wave is still held back,
        // at 1.55 s it is in.
        rig.StepSeconds(1.45f);
        Assert.False(level.wavesNew[1].Owner.ActiveInHierarchy);
        rig.StepSeconds(0.1f);
        Assert.False(rig.BannerShown);
        Assert.True(level.wavesNew[1].Owner.ActiveInHierarchy);

        rig.FailAll(level.wavesNew[1]);
        Assert.Equal("Wave3", rig.BannerText);
        rig.StepSeconds(2f);
        Assert.False(rig.IsActive(rig.Manager.winWindow));

        rig.FailAll(level.wavesNew[2]);
        Assert.True(rig.IsActive(rig.Manager.winWindow));
        Assert.False(rig.BannerShown);
        // The index stays on the last wave after the win instead of running past the end of the
        // list.
        Assert.Equal(2, level.waveId);
    }

    [Fact]
    public void A_level_of_one_wave_is_won_when_its_group_is_empty()
    {
        using FlowRig rig = Playing(TestLevels.Make([1]));
        rig.FailAll(rig.Level.wavesNew[0]);
        Assert.True(rig.IsActive(rig.Manager.winWindow));
        Assert.Equal(GameState.Menu, GameManager.gameState);
    }

    [Fact]
    public void A_wave_cleared_after_the_player_failed_still_brings_the_next_wave()
    {
        using FlowRig rig = Playing(TestLevels.Make([1, 1]));
        rig.Manager.player!.GetComponent<StandInPlayer>()!.Fail();
        rig.FailAll(rig.Level.wavesNew[0]);
        Assert.Equal(1, rig.Level.waveId);
        rig.StepSeconds(2f);
        Assert.True(rig.Level.wavesNew[1].Owner.ActiveInHierarchy);
        rig.FailAll(rig.Level.wavesNew[1]);
        // The waves keep coming after the player's failure, but clearing the last one no longer
        // opens the win window.
        Assert.False(rig.IsActive(rig.Manager.winWindow));
    }

    [Theory]
    [InlineData(60)] // copied behind the first wave, long before it is cleared
    [InlineData(0)] // the first wave cleared at once: its followers are copied before they come in
    public void Later_waves_are_copied_once_the_level_plays_and_come_in_whole(int framesBeforeClearing)
    {
        // Made without Playing, because the first checks need the level as it stands before play
        // begins.
        using var rig = new FlowRig([TestLevels.Make([1, 5, 4])]);
        Level level = rig.Level;
        Assert.Single(level.wavesNew[0].Children);
        Assert.Empty(level.wavesNew[1].Children);
        // Only the first wave exists so far; the five and four enemies of the other two are still
        // to be copied.
        Assert.Equal(9, level.PendingEnemies);

        rig.Play();
        rig.Step(framesBeforeClearing);
        rig.FailAll(level.wavesNew[0]);
        Assert.True(rig.StepUntil(() => level.wavesNew[1].Owner.ActiveInHierarchy, 600), "the second wave never came");

        Assert.Equal(5, level.wavesNew[1].ChildCount);
        Assert.Equal(4, level.wavesNew[2].ChildCount);
        // The third wave is complete as well, though its turn has not come.
        Assert.Equal(0, level.PendingEnemies);
    }
}
