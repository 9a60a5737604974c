using FuseArena.Engine;

namespace FuseArena.Game.Tests;

/// <summary>
/// A newcomer who plays by what the screen shows: walk towards the nearest enemy, keep off the
/// edge, light a bomb, and throw it when the aim preview marks someone with an arrow pointing away
/// (or before it burns out).
/// </summary>
public class NewcomerTests
{
    private const float EdgeKeep = 4.5f;

    /// <summary>The first step cannot be missed: the still target stands a plain throw ahead of the start.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void On_level_1_two_presses_of_the_bomb_key_from_the_start_knock_the_still_target_down(int seed)
    {
        using var rig = new ArenaRig([LevelCatalog.Levels[0]], seed);
        rig.Step(3);
        rig.Tap(Key.Enter);
        CharacherController target = Assert.Single(rig.LiveEnemies());
        Assert.Equal(CharacterTemplates.StrawDummy.Name, target.GetComponent<HumanoidLook>()!.variantName);
        rig.Tap(Key.Space);
        rig.Tap(Key.Space);
        // Well before its fuse would end: the bomb goes off on the target itself.
        Assert.True(rig.StepUntil(() => target.isDead, 90), $"the target at {target.Position} was not hit");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_newcomer_who_follows_the_aim_preview_wins_level_1_within_three_attempts(int seed)
    {
        using var rig = new ArenaRig([LevelCatalog.Levels[0]], seed);
        rig.Step(3);
        rig.Tap(Key.Enter);
        int attempts = 1;
        int frames = 0;
        float held = 0f;
        while (frames < 60 * 60 * 5)
        {
            if (rig.Manager.winWindow!.ActiveSelf)
            {
                break;
            }
            if (rig.Manager.failWindow!.ActiveSelf)
            {
                Assert.True(attempts < 3, $"seed {seed}: lost three times");
                attempts++;
                rig.Stick(Vec2.Zero);
                rig.Step(30);
                rig.Tap(Key.Enter);
                rig.Step(5);
                continue;
            }
            CharacherController p = rig.Player;
            ThrowPreview preview = rig.Headless.Scene.FindComponent<ThrowPreview>()!;
            CharacherController? target = rig.LiveEnemies().Where(e => !e.isDead).OrderBy(e => Vec3.Distance(e.Position, p.Position)).FirstOrDefault();
            Vec3 at = p.Position;
            Vec2 steer = Vec2.Zero;
            if (target is not null)
            {
                Vec3 to = target.Position - at;
                float d = new Vec2(to.X, to.Z).Length();
                var dir = Vec2.Normalize(new Vec2(to.X, to.Z));
                // Close in to about a throw's length, back off when too close.
                steer = d > 6.5f ? dir : d < 4f ? -dir : dir * 0.25f;
            }
            // Keep off the edge: steer back towards the middle near it.
            if (MathF.Abs(at.X) > EdgeKeep || MathF.Abs(at.Z) > EdgeKeep)
            {
                steer = Vec2.Normalize(new Vec2(-at.X, -at.Z));
            }
            rig.Stick(steer);
            bool holding = p.bombTaker!.bomb is not null;
            held = holding ? held + 1f / 60f : 0f;
            // Throw when a red ring shows and its arrow points away: that enemy goes off the far side.
            bool goodThrow = false;
            for (int m = 0; m < preview.MarkedCount; m++)
            {
                if (preview.MarkedAt(m) is CharacherController c && c != p)
                {
                    Vec3 away = c.Position - at;
                    goodThrow |= Vec3.Dot(preview.PushOf(m), Vec3.Normalize(new Vec3(away.X, 0f, away.Z))) > 0.3f;
                }
            }
            bool press = !holding || goodThrow || held > 2.2f;
            rig.Input.SetKey(Key.Space, press && frames % 2 == 0);
            rig.Step();
            frames++;
        }
        Assert.True(rig.Manager.winWindow!.ActiveSelf, $"seed {seed}: no win after {attempts} attempts and {frames / 60} s");
    }
}
