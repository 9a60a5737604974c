/*
 * Pins down the conventions of the engine's vectors, rotations, random numbers and boxes with
 * small cases worked out by hand. The tests share no state and need no scene, since they call the
 * maths types directly. Other code depends on the signs, cutoffs and bounds fixed here, so a
 * change that breaks one of them changes behaviour elsewhere.
 */
using FuseArena.Engine;

namespace FuseArena.Engine.Tests;

public class MathAndRandomTests
{
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(90f, 1f, 0f)]
    [InlineData(-90f, -1f, 0f)]
    [InlineData(180f, 0f, -1f)]
    public void A_yaw_turns_forward_towards_plus_x(float yaw, float x, float z)
    {
        Vec3 f = QuatMath.Euler(0, yaw, 0).Forward();
        Assert.Equal(x, f.X, 5);
        Assert.Equal(z, f.Z, 5);
    }

    [Fact]
    public void Tiny_vectors_normalise_to_zero_and_angles_with_zero_vectors_are_zero()
    {
        // The cutoff lies between these two lengths: 0.00001 becomes zero, while 0.00002 is scaled
        // to a full unit.
        Assert.Equal(Vec3.Zero, new Vec3(0.00001f, 0, 0).Normalized());
        Assert.Equal(1f, new Vec3(0.00002f, 0, 0).Normalized().X, 5);
        Assert.Equal(0f, VecMath.Angle(Vec3.Zero, Vec3.UnitX));
        Assert.Equal(90f, VecMath.Angle(Vec3.UnitZ, Vec3.UnitX), 4);
        // Positive from +z to +x about up, the same sense in which a yaw turns forward.
        Assert.Equal(90f, VecMath.SignedAngle(Vec3.UnitZ, Vec3.UnitX, VecMath.Up), 4);
        Assert.Equal(-90f, VecMath.SignedAngle(Vec3.UnitX, Vec3.UnitZ, VecMath.Up), 4);
    }

    [Theory]
    [InlineData(30f, 45f, 0f)]
    [InlineData(-20f, 170f, 10f)]
    [InlineData(0f, -90f, 60f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        Quat q = QuatMath.Euler(x, y, z);
        // Compares the rotations and not the three angles, because different triples can describe
        // the same rotation.
        Quat back = QuatMath.Euler(QuatMath.ToEuler(q));
        Assert.True(QuatMath.Angle(q, back) < 0.01f, $"{QuatMath.ToEuler(q)}");
    }

    [Fact]
    public void Look_rotation_faces_the_direction_and_slerp_goes_halfway()
    {
        Vec3 dir = Vec3.Normalize(new Vec3(1, 0, 1));
        Assert.True(Vec3.Distance(dir, QuatMath.LookRotation(dir).Forward()) < 1e-4f);
        Quat half = QuatMath.Slerp(Quat.Identity, QuatMath.Yaw(90), 0.5f);
        Assert.Equal(45f, QuatMath.YawDegrees(half), 3);
    }

    [Fact]
    public void Random_ranges_follow_their_bounds_and_a_seed_repeats()
    {
        var r = new GameRandom(42);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int n = r.Range(0, 3);
            Assert.InRange(n, 0, 2);
            seen.Add(n);
            Assert.InRange(r.Range(2f, 3f), 2f, 3f);
        }
        // The integer range leaves out its upper bound, so 0 to 3 yields three values.
        Assert.Equal(3, seen.Count);
        // With equal bounds the range is empty, and the bound itself comes back.
        Assert.Equal(5, r.Range(5, 5));
        Assert.Equal(1f, r.Range(1f, 1f));
        var a = new GameRandom(7);
        var b = new GameRandom(7);
        Assert.Equal(Enumerable.Range(0, 10).Select(_ => a.NextUInt()), Enumerable.Range(0, 10).Select(_ => b.NextUInt()));
    }

    [Fact]
    public void Mixed_seeds_are_fixed_values_not_per_process_hashes()
    {
        // Pinned, because a replay from a seed must give the same effects in every run.
        Assert.Equal(2007660106, GameRandom.MixSeeds(42, 0, 1));
        // Changing the seed or the last number alone must change the result.
        Assert.NotEqual(GameRandom.MixSeeds(42, 0, 1), GameRandom.MixSeeds(43, 0, 1));
        Assert.NotEqual(GameRandom.MixSeeds(42, 0, 1), GameRandom.MixSeeds(42, 0, 2));
    }

    [Fact]
    public void An_aabb_knows_its_corners()
    {
        // Takes centre and half size: along z, 3 ± 2 gives 1 to 5, so 4.9 is inside and 5.1 is
        // not.
        var box = new Aabb(new Vec3(1, 2, 3), new Vec3(1, 1, 2));
        Assert.Equal(new Vec3(0, 1, 1), box.Min);
        Assert.Equal(new Vec3(2, 3, 5), box.Max);
        Assert.True(box.Contains(new Vec3(1.5f, 2, 4.9f)));
        Assert.False(box.Contains(new Vec3(1.5f, 2, 5.1f)));
    }
}
