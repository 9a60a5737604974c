using FuseArena.Engine;

namespace FuseArena.Game.Tests;

[Collection(SharedStaticsCollection.Name)]
public class EnemyControllerTests
{
    private static float Flat(Vec3 a, Vec3 b) => Vec2.Distance(a.Flat(), b.Flat());

    private static EnemyController Ai(CharacherController c) => c.GetComponent<EnemyController>()!;

    /// <summary>Something on the holder's anchor: the hand counts as full.</summary>
    private static void FillHand(CharacherController c, Scene scene) =>
        scene.CreateObject("Held", c.bombTaker!.anchoredBomb);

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
        Assert.True(Math.Sign(Ai(enemy).move.Y) == -Math.Sign(start - ring), "toward the ring from outside, away from the player inside it");

        rig.StepSeconds(4f);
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
        Assert.Equal(2f * rig.Host.FrameTime, first, 3);
        rig.StepSeconds(0.5f);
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
        Assert.True(Ai(enemy).move.Length() > 2f, "the wanted steering is the whole way to the player");
        Assert.True(rig.Host.StepUntil(() => Flat(enemy.Position, player.Position) < 2f, 600), "it stops at no ring with a bomb in hand");
        Assert.True(MathF.Abs(enemy.Position.X) < 0.5f);
    }

    [Fact]
    public void A_border_volume_sends_the_enemy_along_its_forward_and_leaving_either_of_two_ends_that()
    {
        using var rig = new CharacterRig(floorHalf: 15f, withLevel: false);
        rig.SpawnPlayer(new Vec3(0f, 0f, -8f));
        SceneObject Border(string tag)
        {
            SceneObject b = rig.Scene.CreateObject("Border");
            b.Tag = tag;
            b.Transform.Position = new Vec3(0f, 1f, 6f);
            b.Transform.Rotation = QuatMath.Yaw(90f);
            BoxCollider box = b.AddComponent<BoxCollider>();
            box.Size = new Vec3(6f, 2f, 6f);
            box.IsTrigger = true;
            return b;
        }
        SceneObject first = Border(EnemyController.BorderTag);
        SceneObject second = Border(EnemyController.BorderTag);
        Border("Untagged").Transform.Rotation = QuatMath.Yaw(-90f);
        CharacherController enemy = rig.SpawnEnemy(new Vec3(0f, 0f, 6f), ai: true);
        rig.Step(3);

        EnemyController ai = Ai(enemy);
        Assert.True(ai.borderDanger);
        Assert.True(Vec3.Distance(Vec3.UnitX, ai.borderAvoid) < 1e-4f);
        Assert.True(Vec2.Distance(Vec2.UnitX, ai.move) < 1e-4f, "the border overrides the steering toward the player");
        Vec3 at = enemy.Position;
        rig.StepSeconds(0.5f);
        Assert.True(enemy.Position.X - at.X > 1f, "it runs along the border's forward");

        second.SetActive(false);
        rig.Step(2);
        Assert.False(ai.borderDanger);
        Assert.True(first.ActiveSelf);
        Assert.True(Vec3.Distance(Vec3.UnitX, ai.borderAvoid) < 1e-4f);
    }
}
