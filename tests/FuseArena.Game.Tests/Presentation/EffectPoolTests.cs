using FuseArena.Engine;

namespace FuseArena.Game.Tests;

[Collection(SharedStaticsCollection.Name)]
public class EffectPoolTests
{
    [Fact]
    public void A_chain_longer_than_the_cap_copies_each_effect_no_more_than_the_cap()
    {
        BombController[] row = [];
        var host = HeadlessHost.For(scene => row = ChainFixture.Build(scene, 120));
        host.Host.RethrowErrors = false;
        host.Step(2);

        // Each bomb finishes after the blasts it set off, so the first of the row shows its effect last.
        Vec3 last = row[0].Transform.Position;
        row[0].Fire();
        host.Step();

        Assert.True(row[^1].isFireded);
        // Past the cap the oldest copies start over in place: the last blast to finish shows where it went off.
        Assert.Contains(host.Scene.Roots, o => o.IsAlive && o.Name.StartsWith("Explosion", StringComparison.Ordinal)
            && o.Transform.Position == last && o.GetComponent<ParticleSystem>()!.IsAlive(true));
        EffectPool pool = host.Scene.GetSystem<EffectPool>();
        // The explosions are capped per template; the ground marks lie no more than their own cap at once,
        // and past it the oldest mark moves to the new spot: none is copied past the cap or switched off and on.
        Assert.Equal(EffectPool.MaxPerTemplate + EffectPool.MaxMarks, pool.Made);
        Assert.Equal(0, Count(host.Scene, "Mark") - Count(host.Scene, "Mark", activeOnly: true));
        Assert.Equal(EffectPool.MaxPerTemplate, Count(host.Scene, "Explosion"));
        List<SceneObject> marks = [.. host.Scene.Roots.Where(o => o.IsAlive && o.ActiveSelf && o.Name.StartsWith("Mark", StringComparison.Ordinal))];
        Assert.Equal(EffectPool.MaxMarks, marks.Count);
        // The oldest went first: the mark of the last blast to finish is among those left.
        Assert.Contains(marks, m => m.Transform.Position.X == last.X && m.Transform.Position.Z == last.Z);

        host.Step((int)(BombEffects.MarkFade * 60) + 2);
        Assert.Equal(0, Count(host.Scene, "Mark", activeOnly: true));
    }

    [Fact]
    public void A_finished_effect_is_switched_on_again_at_the_next_blast_instead_of_copied()
    {
        var rig = BombRig.Create();
        EffectPool pool = rig.Scene.GetSystem<EffectPool>();
        BombController first = rig.Bomb(TypeBonusBomb.Simple, new Vec3(0f, 0.3f, 0f));
        rig.Host.Step();
        first.Fire();
        int made = pool.Made;
        // Long enough for the blast's smoke and the ground mark to run their course.
        rig.Host.Step((int)((BombEffects.MarkFade + 1f) * 60));
        Assert.Equal(0, Count(rig.Scene, "Explosion", activeOnly: true));

        BombController second = rig.Bomb(TypeBonusBomb.Simple, new Vec3(4f, 0.3f, 0f));
        rig.Host.Step();
        second.Fire();

        Assert.Equal(2, made);
        Assert.Equal(made, pool.Made);
        SceneObject blast = Assert.Single(rig.Find("Explosion"), o => o.ActiveSelf);
        Assert.Equal(new Vec3(4f, 0.3f, 0f), blast.Transform.Position);
    }

    private static int Count(Scene scene, string prefix, bool activeOnly = false)
    {
        int n = 0;
        foreach (SceneObject o in scene.Roots)
        {
            if (o.IsAlive && o.Name.StartsWith(prefix, StringComparison.Ordinal) && (!activeOnly || o.ActiveSelf))
            {
                n++;
            }
        }
        return n;
    }
}
