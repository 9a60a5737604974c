using FuseArena.Engine;

namespace FuseArena.Game.Tests;

[Collection(SharedStaticsCollection.Name)]
public class FightScenarioTests
{
    [Fact]
    public void The_fighter_walks_into_the_ring_knocks_a_brawler_down_who_gets_up_once_at_rest()
    {
        var rig = new FightRig();
        var down = rig.Enemies.ToDictionary(e => e, _ => false);
        FightDemo.EnemyController? fallen = null;
        // The bound counts passes, not frames: walking takes one frame a pass, an attack twelve,
        // two in TapAttack and ten after it.
        for (int i = 0; i < 60 * 20 && fallen is null; i++)
        {
            FightDemo.EnemyController near = rig.Enemies.OrderBy(e => Vec3.Distance(e.Transform.Position, rig.Fighter.Transform.Position)).First();
            if (Vec3.Distance(near.Transform.Position, rig.Fighter.Transform.Position) > 1.3f)
            {
                rig.SteerTowards(near.Transform.Position);
                rig.Step();
            }
            else
            {
                rig.Steer(Vec2.Zero);
                rig.TapAttack();
                rig.Step(10);
            }
            fallen = rig.Enemies.FirstOrDefault(e => e.IsDead);
        }
        Assert.NotNull(fallen);
        Assert.True(fallen.HasJoined);
        // The stick keeps its last value until it is set again, so it is released before the wait.
        rig.Steer(Vec2.Zero);
        Rigidbody root = fallen.hitController!.ragdollMixer!.RootBody!;
        bool up = false;
        for (int i = 0; i < 60 * 10 && !up; i++)
        {
            float speed = root.Velocity.Length();
            rig.Step();
            up = !fallen.IsDead;
            if (up)
            {
                // Read a frame before the test inside the stand-up, so with a little room over its 0.4 m/s.
                Assert.True(speed <= 0.6f, $"stood up while its body moved at {speed} m/s");
            }
        }
        Assert.True(up);
        // Here health counts falls upwards: 0 before the first one, 1 after it.
        Assert.Equal(1, fallen.hitController.health);
    }

    /// <summary>Counts a brawler's contacts with the capsule of a fallen one, which trails its limp body unseen.</summary>
    private sealed class FallenCapsuleContacts : Component
    {
        public int count;

        protected override void OnCollisionEnter(Collision collision)
        {
            if (collision.SceneObject.Layer == FightDemo.FightNames.FallenLayer && collision.SceneObject.GetComponent<FightDemo.HitController>() is not null)
            {
                count++;
            }
        }
    }

    [Fact]
    public void A_newcomer_hammering_away_knocks_the_whole_ring_down_well_within_two_minutes()
    {
        var rig = new FightRig();
        List<FallenCapsuleContacts> contacts = [.. rig.Enemies.Select(e => e.Owner.AddComponent<FallenCapsuleContacts>())];
        float seconds = rig.KnockDownTheRing(120f);
        Assert.InRange(seconds, 0f, 90f);
        // Only a fallen body knocks brawlers over: the capsule it leaves standing, unseen, shoves and floors no one.
        Assert.Equal(0, contacts.Sum(c => c.count));
        // Piles of limbs push at the weightless capsules all fight long: each still stands on the canvas.
        foreach (FightDemo.CharController c in rig.Enemies.Cast<FightDemo.CharController>().Append(rig.Fighter))
        {
            Assert.Equal(0f, c.Transform.Position.Y, 0.01f);
        }
    }
}
