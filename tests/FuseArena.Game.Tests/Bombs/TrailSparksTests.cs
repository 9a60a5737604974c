/*
 * Checks that a bomb's spark and fuse line are placed from the burning progress. Each test sets
 * progress and the bomb's pose, steps the host once so that the trail lays itself out, and
 * compares world positions. The line's point 0 belongs at the start and point 1 at the spark,
 * which moves from the tip towards the start as progress grows.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

public class TrailSparksTests
{
    /// <summary>
    /// The scene callback fills the locals, so the values returned rely on the host having run it
    /// before For returns.
    /// </summary>
    private static (HeadlessHost Host, TrailSparks Trail, SceneObject Bomb) Bomb(bool lineElsewhere = false)
    {
        TrailSparks? trail = null;
        SceneObject? bomb = null;
        var h = HeadlessHost.For(s =>
        {
            bomb = s.CreateObject("bomb");
            SceneObject start = s.CreateObject("start", bomb.Transform);
            // Both fuse ends are offsets in the bomb's own space, so moving or turning the bomb
            // has to carry them along.
            start.Transform.LocalPosition = new Vec3(0, 0.5f, 0);
            SceneObject end = s.CreateObject("end", bomb.Transform);
            end.Transform.LocalPosition = new Vec3(0, 1.5f, 0.4f);
            SceneObject spark = s.CreateObject("spark", bomb.Transform);
            trail = bomb.AddComponent<TrailSparks>();
            // A line outside the bomb's space is laid out in the world instead.
            trail.line = lineElsewhere ? s.CreateObject("line").AddComponent<LineRenderer>() : bomb.AddComponent<LineRenderer>();
            trail.sparks = spark.Transform;
            trail.start = start.Transform;
            trail.end = end.Transform;
        });
        return (h, trail!, bomb!);
    }

    /// <summary>
    /// The second value is the unburnt share, 1 minus progress held between 0 and 1; NaN counts as
    /// an unburnt fuse.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false)]
    [InlineData(0.5f, 0.5f, false)]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(1f, 0f, false)]
    [InlineData(1.7f, 0f, false)] // past the end: stays on the start
    [InlineData(-0.4f, 1f, false)] // before the start: stays on the tip
    [InlineData(float.NaN, 1f, false)]
    public void The_spark_sits_on_the_fuse_at_its_unburnt_fraction_and_the_line_ends_at_it(float progress, float along, bool lineElsewhere)
    {
        (HeadlessHost h, TrailSparks trail, SceneObject bomb) = Bomb(lineElsewhere);
        bomb.Transform.Position = new Vec3(4, 1, -2);
        trail.progress = progress;
        h.Step();
        // The bomb at (4, 1, -2) puts the start at (4, 1.5, -2) and the tip at (4, 2.5, -1.6), so
        // progress 0.5 expects the spark at (4, 2, -1.8).
        Vec3 start = new Vec3(4, 1.5f, -2);
        Vec3 expected = start + (new Vec3(4, 2.5f, -1.6f) - start) * along;
        Assert.True(Vec3.Distance(expected, trail.sparks.Position) < 1e-4f, $"spark at {trail.sparks.Position}, not {expected}");
        Assert.True(Vec3.Distance(start, trail.line.GetWorldPosition(0)) < 1e-4f);
        Assert.True(Vec3.Distance(trail.sparks.Position, trail.line.GetWorldPosition(1)) < 1e-4f);
    }

    [Fact]
    public void The_fuse_follows_the_bomb_every_frame()
    {
        (HeadlessHost h, TrailSparks trail, SceneObject bomb) = Bomb();
        trail.progress = 0.25f;
        h.Step();
        bomb.Transform.Position = new Vec3(10, 0, 0);
        // The quarter turn lays the fuse on its side, which a layout that only added the bomb's
        // position would miss.
        bomb.Transform.Rotation = QuatMath.Euler(0, 0, 90);
        h.Step();
        Assert.True(Vec3.Distance(trail.start.Position, trail.line.GetWorldPosition(0)) < 1e-4f);
        // Progress 0.25 leaves three quarters unburnt, hence 0.75 of the way from start to tip.
        Vec3 expected = Vec3.Lerp(trail.start.Position, trail.end.Position, 0.75f);
        Assert.True(Vec3.Distance(expected, trail.line.GetWorldPosition(1)) < 1e-4f);
        Assert.True(Vec3.Distance(expected, trail.sparks.Position) < 1e-4f);

        // The fuse burns on while the bomb lies still: the spark runs down it.
        trail.progress = 0.5f;
        h.Step();
        expected = Vec3.Lerp(trail.start.Position, trail.end.Position, 0.5f);
        Assert.True(Vec3.Distance(expected, trail.sparks.Position) < 1e-4f);
        Assert.True(Vec3.Distance(expected, trail.line.GetWorldPosition(1)) < 1e-4f);
    }
}
