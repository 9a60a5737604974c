/*
 * Checks how the enemy AI steers, aims and claims pickups, with one player and one enemy in a
 * CharacterRig that is stepped by hand. Each test builds its own rig, spawns the player before the
 * enemy, steps so that the AI has picked a target and a steering value, then reads move, target,
 * borderDanger or targetBomb through Ai. FillHand and Border bring about the states in which the
 * AI stops keeping its ring: a full hand makes it charge, a border volume dictates its direction.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

[Collection(SharedStaticsCollection.Name)]
public class EnemyControllerTests
{
    /// <summary>
    /// Measured on the floor plane, so a difference in height between the two characters cannot
    /// shift a ring or reach check.
    /// </summary>
    private static float Flat(Vec3 a, Vec3 b) => Vec2.Distance(a.Flat(), b.Flat());

    private static EnemyController Ai(CharacherController c) => c.GetComponent<EnemyController>()!;

    /// <summary>Something on the holder's anchor: the hand counts as full.</summary>
    private static void FillHand(CharacherController c, Scene scene) =>
        scene.CreateObject("Held", c.bombTaker!.anchoredBomb);

    /// <summary>A trigger volume standing on the floor, turned by a yaw so its forward points where it sends enemies.</summary>
    private static SceneObject Border(Scene scene, string tag, Vec3 at, float yaw, Vec3 size)
    {
        SceneObject b = scene.CreateObject("Border");
        // Kept inactive while the tag, pose and box are set, because a collider takes its shape
        // when it goes live.
        b.SetActive(false);
        b.Tag = tag;
        // Raised by half its height so that the box stands on the given point: a size.Y of 2 puts
        // the centre at 1.
        b.Transform.SetPositionAndRotation(at + new Vec3(0f, size.Y * 0.5f, 0f), QuatMath.Yaw(yaw));
        BoxCollider box = b.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        b.SetActive(true);
        return b;
    }

    [Theory]
    [InlineData(11f)]
    [InlineData(1.5f)]
    public void An_empty_handed_enemy_runs_to_the_ring_around_the_player_and_stays_about_it(float start)
    {
        using var rig = new CharacterRig(floorHalf: 15f, withLevel: false);
        CharacherController player = rig.SpawnPlayer(Vec3.Zero);
        CharacherController enemy = rig.SpawnEnemy(new Vec3(0f, 0f, start), ai: true);
        rig.Step();
        Assert.True(enemy.isAI);
        Assert.Same(player, Ai(enemy).target);
        float ring = Ai(enemy).distance;
        // The player is at the origin and move.Y steers along z. Outside the ring start - ring is
        // positive and the enemy must head for lower z; inside it is negative and the enemy must
        // back off to higher z.
        Assert.True(Math.Sign(Ai(enemy).move.Y) == -Math.Sign(start - ring), "toward the ring from outside, away from the player inside it");

        rig.StepSeconds(4f);
        // Checked on each of 60 frames, so an enemy that merely passes through the ring on its way
        // fails.
        for (int i = 0; i < 60; i++)
        {
            rig.Step();
            Assert.InRange(Flat(enemy.Position, player.Position), ring - 1f, ring + 1f);
        }
    }

    [Fact]
    public void The_steering_eases_toward_the_wanted_direction_and_reaches_two_thirds_in_half_a_second()
    {
        using var rig = new CharacterRig(floorHalf: 15f, withLevel: false);
        rig.SpawnPlayer(Vec3.Zero);
        CharacherController enemy = rig.SpawnEnemy(new Vec3(12f, 0f, 0f), ai: true);
        rig.Step();
        float first = Ai(enemy).move.Length();
        // The wanted direction has length 1 and the first frame covers 2 times the frame time of
        // it, about 0.033 at 60 frames a second.
        Assert.Equal(2f * rig.Host.FrameTime, first, 3);
        rig.StepSeconds(0.5f);
        // If each frame closes a thirtieth of the remaining gap, about 31 frames give 1 -
        // (29/30)^31, or roughly 0.65.
        Assert.InRange(Ai(enemy).move.Length(), 0.6f, 0.67f);
        Assert.True(Ai(enemy).move.X < 0f);
    }

    [Fact]
    public void An_enemy_with_a_bomb_runs_straight_at_the_player_and_its_steering_grows_with_the_distance()
    {
        using var rig = new CharacterRig(floorHalf: 15f, withLevel: false);
        CharacherController player = rig.SpawnPlayer(Vec3.Zero);
        CharacherController enemy = rig.SpawnEnemy(new Vec3(0f, 0f, 12f), ai: true);
        FillHand(enemy, rig.Scene);
        rig.StepSeconds(1f);
        // A wanted direction of length 1 could never ease past 1, so a length above 2 shows that
        // the distance is left in the steering.
        Assert.True(Ai(enemy).move.Length() > 2f, "the wanted steering is the whole way to the player");
        Assert.True(rig.Host.StepUntil(() => Flat(enemy.Position, player.Position) < 2f, 600), "it stops at no ring with a bomb in hand");
        Assert.True(MathF.Abs(enemy.Position.X) < 0.5f);
    }

    [Fact]
    public void A_border_volume_sends_the_enemy_along_its_forward_and_leaving_either_of_two_ends_that()
    {
        using var rig = new CharacterRig(floorHalf: 15f, withLevel: false);
        rig.SpawnPlayer(new Vec3(0f, 0f, -8f));
        // Two identical volumes overlap around the enemy's spawn point. The third has another tag
        // and points the opposite way, so an AI that ignored tags would be pulled off +x.
        SceneObject first = Border(rig.Scene, EnemyController.BorderTag, new Vec3(0f, 0f, 6f), 90f, new Vec3(6f, 2f, 6f));
        SceneObject second = Border(rig.Scene, EnemyController.BorderTag, new Vec3(0f, 0f, 6f), 90f, new Vec3(6f, 2f, 6f));
        Border(rig.Scene, "Untagged", new Vec3(0f, 0f, 6f), -90f, new Vec3(6f, 2f, 6f));
        CharacherController enemy = rig.SpawnEnemy(new Vec3(0f, 0f, 6f), ai: true);
        rig.Step(3);

        EnemyController ai = Ai(enemy);
        Assert.True(ai.borderDanger);
        Assert.True(Vec3.Distance(Vec3.UnitX, ai.borderAvoid) < 1e-4f);
        Assert.True(Vec2.Distance(Vec2.UnitX, ai.move) < 1e-4f, "the border overrides the steering toward the player");
        Vec3 at = enemy.Position;
        rig.StepSeconds(0.5f);
        Assert.True(enemy.Position.X - at.X > 1f, "it runs along the border's forward");

        // Switching one volume off counts as leaving it. The danger flag drops although the other
        // is still active, while borderAvoid keeps its last direction.
        second.SetActive(false);
        rig.Step(2);
        Assert.False(ai.borderDanger);
        Assert.True(first.ActiveSelf);
        Assert.True(Vec3.Distance(Vec3.UnitX, ai.borderAvoid) < 1e-4f);
    }

    [Fact]
    public void An_enemy_lights_only_when_it_faces_the_player_within_ten_degrees_and_throws_half_a_second_later()
    {
        using var rig = new CharacterRig(floorHalf: 15f, withLevel: false);
        CharacherController player = rig.SpawnPlayer(new Vec3(0f, 0f, 8f));
        // Long in z and only 3 wide, it covers the enemy at the origin and turns it to +x while
        // the player stands along +z.
        SceneObject border = Border(rig.Scene, EnemyController.BorderTag, Vec3.Zero, 90f, new Vec3(3f, 2f, 30f));
        CharacherController enemy = rig.SpawnEnemy(Vec3.Zero, ai: true);
        rig.Step(5);
        enemy.bombTaker!.TakeBomb(TypeBonusBomb.Simple);
        BombController bomb = enemy.bombTaker.bomb!;

        // Steered along the border it faces +x, a right angle off the player: no light.
        rig.StepSeconds(0.5f);
        Assert.True(Ai(enemy).borderDanger);
        Assert.False(bomb.isFired);

        border.SetActive(false);
        Assert.True(rig.Host.StepUntil(() => bomb.isFired, 120));
        double lit = rig.Host.Host.Time.Now;
        Vec3 toPlayer = player.Position - enemy.Position;
        // The angle is read after the frame that lit the bomb, so one degree of room is left.
        Assert.True(VecMath.Angle(toPlayer.Flat(), enemy.Transform.Forward.Flat()) < EnemyController.AimAngle + 1f);
        // The bomb hangs under the hand until it is thrown, so a null parent marks the throw.
        Assert.True(rig.Host.StepUntil(() => bomb.Transform.Parent is null, 120));
        Assert.InRange(rig.Host.Host.Time.Now - lit, 0.5, 0.55);
        Assert.Null(enemy.bombTaker.bomb);
    }

    [Fact]
    public void FindBomb_claims_the_nearest_pickup_at_most_once_per_three_tenths_of_a_real_second()
    {
        using var rig = new CharacterRig();
        rig.SpawnPlayer(new Vec3(0f, 0f, -6f));
        CharacherController enemy = rig.SpawnEnemy(new Vec3(4f, 0f, 0f), ai: true);
        SceneObject near = rig.Scene.CreateObject("Near");
        near.Transform.Position = new Vec3(5f, 0f, 0f);
        SceneObject far = rig.Scene.CreateObject("Far");
        far.Transform.Position = new Vec3(-5f, 0f, 0f);
        // The far pickup is listed first, so taking the first entry would fail. From x = 4 the
        // near one is 1 away and the far one 9.
        rig.Level!.takesBombs = [far, near];
        rig.Step(2);

        // Paused game time: the pause between claims still runs out, in real time.
        rig.Host.Host.Time.TimeScale = 0f;
        EnemyController ai = Ai(enemy);
        ai.FindBomb();
        // A second call in the same instant must claim nothing, which leaves the far pickup in the
        // list.
        ai.FindBomb();
        Assert.Same(near, ai.targetBomb);
        Assert.Equal([far], rig.Level.takesBombs);
        // At 60 frames a second 17 frames are 0.283 s, just short of the pause; the two further
        // ones make 0.317 s, just past it.
        rig.Step(17);
        ai.FindBomb();
        Assert.Single(rig.Level.takesBombs);
        rig.Step(2);
        ai.FindBomb();
        Assert.Same(far, ai.targetBomb);
        Assert.Empty(rig.Level.takesBombs);
    }
}
