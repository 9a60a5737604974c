using FuseArena.Engine;

namespace FuseArena.Game.Tests;

/// <summary>The first-touch arc the camera reckons a level's throw reach with (<see cref="ThrowReach"/>).</summary>
[Collection(SharedStaticsCollection.Name)]
public class ThrowArcTests
{
    /// <summary>Remembers where its bomb's centre was when it first touched the floor.</summary>
    private sealed class FirstTouch : Component
    {
        public Vec3? at;

        protected override void OnCollisionEnter(Collision collision)
        {
            if (at is null && collision.SceneObject.Layer == GameLayers.Ground)
            {
                at = GetComponent<Rigidbody>()!.Position;
            }
        }
    }

    [Theory]
    // kind, facing yaw (degrees), forward and up strengths, frame time
    [InlineData(TypeBonusBomb.Simple, 0f, 0f, 0f, 1f / 60f)]
    [InlineData(TypeBonusBomb.Simple, 90f, 7f, 5f, 1f / 60f)]
    [InlineData(TypeBonusBomb.Simple, -135f, 4f, 3f, 1f / 30f)]
    [InlineData(TypeBonusBomb.Bounces, 30f, 6f, 4f, 1f / 60f)]
    [InlineData(TypeBonusBomb.Mines, 180f, 5f, 0f, 1f / 60f)]
    public void The_arc_lands_where_the_real_throw_first_touches_a_flat_floor(TypeBonusBomb kind, float yaw, float forward, float up, float frameTime)
    {
        using var rig = new CharacterRig(frameTime, floorHalf: 30f, withLevel: false);
        CharacherController p = rig.SpawnPlayer(Vec3.Zero);
        if (forward > 0f)
        {
            p.powerForward = forward;
            p.powerUp = up;
        }
        p.blockRotation = true;
        p.Transform.Rotation = QuatMath.Yaw(yaw);
        rig.Step(20);
        p.bombTaker!.TakeBomb(kind);
        BombController b = p.bombTaker.bomb!;
        if (kind != TypeBonusBomb.Mines)
        {
            _ = b.FireFit();
        }
        rig.Step(5);

        var arc = new ThrowArc();
        Vec3 velocity = p.ThrowImpulse(b) / b.body.Mass;
        float down = ThrowArc.EffectiveDownForce(b.forceDown, rig.Host.Host.Time.FixedDeltaTime, frameTime);
        int ground = Layers.MaskOf(GameLayers.Ground);
        Assert.True(arc.Fly(rig.Physics, b.Transform.Position, velocity, b.body.Mass, b.body.Drag, down, 0.24f, ground, ground, rig.Host.Host.Time.FixedDeltaTime));

        FirstTouch touch = b.Owner.AddComponent<FirstTouch>();
        p.PushBomb();
        Assert.Null(p.bombTaker.bomb);
        for (int i = 0; i < 400 && touch.at is null; i++)
        {
            rig.Step();
        }
        Assert.NotNull(touch.at);
        Vec3 real = touch.at!.Value;
        float off = new Vec2(real.X - arc.Landing.X, real.Z - arc.Landing.Z).Length();
        float range = new Vec2(real.X - p.Transform.Position.X, real.Z - p.Transform.Position.Z).Length();
        // The contact is reported a step after the bomb first dips into the floor, one step of travel late.
        Assert.True(off < 0.25f + range * 0.03f, $"arc {arc.Landing}, real {real}, {off:0.00} apart over a {range:0.0} throw");
    }
}
