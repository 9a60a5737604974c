/*
 * Sets off one blast and one speed-up in a live arena, with reduced motion off and then on, and
 * checks which effects remain. The blast is read first, through the hit stop, the time scale and
 * the camera's shake, and the speed lines after it. The setting is then flipped in play to show
 * that the lines follow it without a new speed-up.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

[Collection(SharedStaticsCollection.Name)]
public class ReducedMotionTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduced_motion_takes_the_shake_the_hit_stop_and_the_speed_lines_and_leaves_the_flash_to_reduced_flashing(bool reduced)
    {
        using ArenaRig rig = ArenaRig.InPlay();
        rig.Session.Settings.SetReducedMotion(reduced);
        GameHost host = rig.Headless.Host;
        var characters = new List<CharacherController>();
        rig.Headless.Scene.FindComponents(characters);
        CharacherController enemy = characters.First(c => c.isAI && c.Owner.ActiveInHierarchy);
        ImpulseListener shake = rig.Headless.Scene.FindSystem<RenderRegistry>()!.MainCamera!.GetComponent<ImpulseListener>()!;

        BombController bomb = rig.Headless.Scene.Instantiate(BombTemplates.Build(TypeBonusBomb.Simple).Owner, enemy.Position + new Vec3(1f, 0f, 0f), Quat.Identity).GetComponent<BombController>()!;
        rig.Step();
        bomb.Fire();
        Assert.True(enemy.isDead, "the blast knocked no one down");
        // Read straight after Fire with no frame between, so the hit stop must begin within the
        // call itself.
        Assert.Equal(!reduced, rig.Session.HitStop!.IsStopping);
        Assert.Equal(reduced ? 1f : HitStop.Slow, host.Time.TimeScale, 3);
        // The largest offset over ten frames is kept, because a shake may pass through zero in a
        // single one. With reduced motion it must be exactly 0 throughout.
        float most = 0f;
        for (int i = 0; i < 10; i++)
        {
            rig.Step();
            most = MathF.Max(most, shake.Offset.Length());
        }
        Assert.Equal(reduced, most == 0f);
        // The blast's flash is still there, as bright as reduced flashing (off) leaves it.
        Assert.Contains(rig.Headless.Scene.Roots, o => o.IsAlive && o.ActiveSelf && o.Name.StartsWith("Explosion", StringComparison.Ordinal));

        rig.Player.surpriseController!.TakeSurprise(TypeSurprise.SpeedUp);
        rig.Step(2);
        SpeedLines lines = rig.Player.Owner.Transform.Parent!.Owner.GetComponentInChildren<SpeedLines>()!;
        Assert.True(lines.Owner.ActiveInHierarchy);
        Assert.Equal(3, lines.lines.Length);
        Assert.All(lines.lines, l => Assert.Equal(!reduced, l.Enabled));
        // Switched in play, it applies at once.
        rig.Session.Settings.SetReducedMotion(!reduced);
        rig.Step();
        // The expectation is inverted: when reduced is true the setting has just been turned off,
        // so the lines must now show.
        Assert.All(lines.lines, l => Assert.Equal(reduced, l.Enabled));
    }
}
