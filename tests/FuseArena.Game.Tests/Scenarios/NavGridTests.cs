using FuseArena.Engine;

namespace FuseArena.Game.Tests;

public class NavGridTests
{
    [Fact]
    public void The_grid_knows_the_drops_the_walls_and_the_way_over_the_bridge()
    {
        // Two islands joined by a narrow bridge at one end, and a short wall standing on the left one.
        LevelData level = new()
        {
            FileName = "bridge.json",
            Arena = new ArenaData(
                [new BoxData(new Vec3(-5, -0.5f, 0), new Vec3(6, 1, 10)), new BoxData(new Vec3(5, -0.5f, 0), new Vec3(6, 1, 10)), new BoxData(new Vec3(0, -0.5f, 4), new Vec3(4, 1, 1.5f))],
                [new BoxData(new Vec3(-6.75f, 0.5f, 0), new Vec3(0.5f, 1, 4))]),
            BoundsLevel = new Aabb(new Vec3(0, 3, 0), new Vec3(9, 6, 7)),
            PlayerStart = new Vec3(-5, 0, 0),
            MinTime = 60000,
            MaxTime = 60000,
            WavesNew = [new WaveData([new EnemyData(0, new Vec3(5, 0, 0))])],
        };
        using var rig = new ArenaRig([level]);
        NavGrid grid = NavGrid.Build(rig.Headless.Scene)!;

        int left = grid.CellAt(new Vec2(-4.25f, -1.75f));
        int right = grid.CellAt(new Vec2(4.25f, -1.75f));
        Assert.True(grid.Walkable(left) && grid.Walkable(right));
        Assert.False(grid.Walkable(grid.CellAt(new Vec2(0f, -1.75f))), "the gap between the islands");
        Assert.False(grid.Walkable(grid.CellAt(new Vec2(-6.75f, 0.25f))), "under the wall");
        Assert.True(grid.Walkable(grid.CellAt(new Vec2(0f, 4f))), "the bridge");

        // The middle of an island is far from a drop, a bridge is close to one; the wall is no drop.
        Assert.InRange(grid.Clearance(grid.CellAt(new Vec2(-5.25f, -0.25f))), 2f, 3.5f);
        Assert.True(grid.Clearance(grid.CellAt(new Vec2(0.25f, 4.25f))) <= 1f);
        Assert.True(grid.Walkable(grid.CellAt(new Vec2(-5.75f, 0.25f))));
        Assert.InRange(grid.Clearance(grid.CellAt(new Vec2(-5.75f, 0.25f))), 2f, 2.5f);

        // Across the gap is 8.5 m as the crow flies, but the way round by the bridge is longer.
        grid.Walk(left);
        Assert.True(grid.Distance(right) > 12f, $"{grid.Distance(right)} m");
        Vec2 step = grid.NextStep(grid.Center(left), right);
        Assert.True(step.Y > grid.Center(left).Y, "the first step heads for the bridge");
        Assert.True(float.IsPositiveInfinity(grid.Distance(grid.CellAt(new Vec2(0f, -1.75f)))));
    }
}
