using FuseArena.Engine;

namespace FuseArena.Game.Tests;

[Collection(SharedStaticsCollection.Name)]
public class FloorFinderTests
{
    private static SceneObject AddBox(CharacterRig rig, Vec3 centre, Vec3 size)
    {
        SceneObject o = rig.Scene.CreateObject("Slab");
        // Sized while inactive: a collider takes its shape when it goes live.
        o.SetActive(false);
        o.Layer = GameLayers.Ground;
        o.Transform.Position = centre;
        o.AddComponent<BoxCollider>().Size = size;
        o.SetActive(true);
        return o;
    }

    /// <summary>
    /// The rig's floor (top at 0, 20 across), a raised step from x = 3 to 5, a wall at z = -4, and
    /// apart from them an island 4 across round x = 30, top at 0.
    /// </summary>
    private static CharacterRig Floors()
    {
        var rig = new CharacterRig(withLevel: false);
        AddBox(rig, new Vec3(4f, 0f, 0f), new Vec3(2f, 0.6f, 2f));
        AddBox(rig, new Vec3(0f, 1f, -4.5f), new Vec3(20f, 2f, 1f));
        AddBox(rig, new Vec3(30f, -0.5f, 0f), new Vec3(4f, 1f, 4f));
        rig.Step();
        return rig;
    }

    private static bool Sweep(PhysicsWorld world, Vec3 feet, out Vec3 point)
    {
        bool found = world.SphereCast(feet + VecMath.Up * FloorFinder.Lift, FloorFinder.Radius, VecMath.Down, out RaycastHit hit,
            FloorFinder.Length, Layers.MaskOf(GameLayers.Ground), QueryTriggers.Ignore);
        point = hit.Point;
        return found;
    }

    // The first call sweeps at x = from (feet at height 0) and remembers the slab; the second is at the feet.
    public static TheoryData<float, float, float, float> Feet() => new()
    {
        { 0f, 0.3f, 0f, 0.2f },    // the middle of the floor, where the sweep is skipped
        { 0f, -1.2f, 0.35f, 1f },  // standing a little above it
        { 0f, 0.5f, -0.4f, 0f },   // sunk into it, the ball still clear of it at the start
        { 0f, 0f, -0.55f, 0f },    // sunk so deep that the ball starts inside the floor
        { 0f, 0f, 0.52f, 0f },     // so high that the ball does not reach the floor
        { 0f, 1.9f, 0f, 0f },      // near the step but not over it
        { 0f, 2.8f, 0f, 0.5f },    // the ball catching the step's edge
        { 0f, 4f, 0.3f, 0f },      // on the step
        { 0f, 0.5f, 0f, -3.2f },   // beside the wall
        { 0f, 12f, 0f, 0f },       // over nothing
        { 30f, 31.8f, 0f, 0f },    // near the island's edge, still over it
        { 30f, 31.2f, 0.1f, 1.3f }, // towards its corner
        { 30f, 32.2f, 0f, 0.3f },  // the ball catching its edge
        { 30f, 33f, 0f, 0f },      // off it
    };

    [Theory]
    [MemberData(nameof(Feet))]
    public void The_floor_found_without_a_sweep_is_the_one_the_sweep_finds(float from, float x, float y, float z)
    {
        using CharacterRig rig = Floors();
        PhysicsWorld world = rig.Physics;
        var finder = new FloorFinder();
        int mask = Layers.MaskOf(GameLayers.Ground);
        Assert.True(finder.Find(world, new Vec3(from, 0f, 0f), mask, out _));

        var feet = new Vec3(x, y, z);
        bool found = finder.Find(world, feet, mask, out Vec3 point);

        Assert.Equal(Sweep(world, feet, out Vec3 swept), found);
        if (found)
        {
            // The sweep settles to within a few hundredths of a millimetre in height, a few tenths across.
            Assert.True(MathF.Abs(swept.Y - point.Y) < 1e-4f && Vec3.Distance(swept, point) < 1e-3f, $"found {point}, the sweep {swept}");
        }
    }

    [Fact]
    public void A_remembered_slab_that_moves_or_goes_away_is_swept_for_again()
    {
        using var rig = new CharacterRig(withLevel: false);
        SceneObject slab = AddBox(rig, new Vec3(30f, -0.5f, 0f), new Vec3(4f, 1f, 4f));
        rig.Step();
        var finder = new FloorFinder();
        int mask = Layers.MaskOf(GameLayers.Ground);
        var feet = new Vec3(30f, 0f, 0f);
        Assert.True(finder.Find(rig.Physics, feet, mask, out _));

        slab.Transform.Position = new Vec3(30f, -0.8f, 0f);
        rig.Step();
        Assert.True(finder.Find(rig.Physics, feet, mask, out Vec3 point));
        Assert.Equal(-0.3f, point.Y, 3);

        slab.SetActive(false);
        rig.Step();
        Assert.False(finder.Find(rig.Physics, feet, mask, out _));
    }
}
