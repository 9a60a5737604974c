/*
 * Checks that the spark of a bomb's fuse sits at the unburnt fraction of the stretch between two
 * markers, and that a two-point line runs from the fuse's start to that spark. Bomb() builds the
 * bomb with its markers and spark as children in a headless host. The tests then set progress and
 * the bomb's pose, step the host so the component updates, and compare world positions.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

public class TrailSparksTests
{
    /// <summary>
    /// The scene callback fills the two locals, so it must have run by the time For returns; the
    /// null-forgiving marks rest on that.
    /// </summary>
    private static (HeadlessHost Host, TrailSparks Trail, SceneObject Bomb) Bomb()
    {
        TrailSparks? trail = null;
        SceneObject? bomb = null;
        var h = HeadlessHost.For(s =>
        {
            bomb = s.CreateObject("bomb");
            SceneObject start = s.CreateObject("start", bomb.Transform);
            start.Transform.LocalPosition = new Vec3(0, 0.5f, 0);
            SceneObject end = s.CreateObject("end", bomb.Transform);
            end.Transform.LocalPosition = new Vec3(0, 1.5f, 0.4f);
            SceneObject spark = s.CreateObject("spark", bomb.Transform);
            trail = bomb.AddComponent<TrailSparks>();
            trail.line = bomb.AddComponent<LineRenderer>();
            trail.sparks = spark.Transform;
            trail.start = start.Transform;
            trail.end = end.Transform;
        });
        return (h, trail!, bomb!);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(1.7f, 0f)] // past the end: stays on the start
    [InlineData(-0.4f, 1f)] // before the start: stays on the tip
    [InlineData(float.NaN, 1f)]
    public void The_spark_sits_on_the_fuse_at_its_unburnt_fraction_and_the_line_ends_at_it(float progress, float along)
    {
        (HeadlessHost h, TrailSparks trail, SceneObject bomb) = Bomb();
        bomb.Transform.Position = new Vec3(4, 1, -2);
        trail.progress = progress;
        h.Step();
        // The bomb is unrotated here, so a marker's world position is the bomb's plus the local
        // offset: 1 + 0.5 = 1.5 in height for the start, 2.5 for the tip. Progress 0.5 gives a
        // spark at (4, 2, -1.8).
        Vec3 start = new Vec3(4, 1.5f, -2);
        Vec3 expected = start + (new Vec3(4, 2.5f, -1.6f) - start) * along;
        Assert.True(Vec3.Distance(expected, trail.sparks.Position) < 1e-4f, $"spark at {trail.sparks.Position}, not {expected}");
        Assert.Equal(start, trail.line.GetPosition(0));
        Assert.Equal(trail.sparks.Position, trail.line.GetPosition(1));
    }

    [Fact]
    public void The_fuse_follows_the_bomb_every_frame()
    {
        (HeadlessHost h, TrailSparks trail, SceneObject bomb) = Bomb();
        trail.progress = 0.25f;
        h.Step();
        bomb.Transform.Position = new Vec3(10, 0, 0);
        bomb.Transform.Rotation = QuatMath.Euler(0, 0, 90);
        h.Step();
        Assert.True(Vec3.Distance(trail.start.Position, trail.line.GetPosition(0)) < 1e-4f);
        // A quarter burnt leaves the spark 0.75 of the way from start to tip. The markers' own
        // positions are read because the bomb is now rotated as well as moved.
        Vec3 expected = Vec3.Lerp(trail.start.Position, trail.end.Position, 0.75f);
        Assert.True(Vec3.Distance(expected, trail.line.GetPosition(1)) < 1e-4f);
    }
}
