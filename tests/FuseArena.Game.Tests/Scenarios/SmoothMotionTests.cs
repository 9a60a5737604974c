using FuseArena.Engine;

namespace FuseArena.Game.Tests;

/// <summary>What the player sees of a run: the hero, and the point the camera follows, move on evenly every frame.</summary>
public class SmoothMotionTests
{
    /// <summary>Reads the camera's target where the camera reads it: after the animation.</summary>
    private sealed class CameraProbe : Component
    {
        public Transform? target;
        public readonly List<float> seen = [];

        protected override void OnAfterAnimation() => seen.Add(target!.Position.Z);
    }

    [Fact]
    public void A_running_player_and_the_point_the_camera_follows_move_on_evenly_every_frame()
    {
        using var rig = new ArenaRig([TestLevels.Make([1])]);
        rig.Step(5);
        rig.Tap(Key.Enter);
        rig.Step(30);
        CharacherController p = rig.Player;
        FollowCamera camera = rig.Headless.Scene.FindComponent<FollowCamera>()!;
        CameraProbe probe = rig.Headless.Scene.CreateObject("Probe").AddComponent<CameraProbe>();
        probe.target = camera.target;
        // W runs away from the camera, along +z, at 60 frames a second over 50 physics steps.
        rig.Input.SetKey(Key.W, true);
        rig.Step(40);
        probe.seen.Clear();
        var hero = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            rig.Step();
            hero.Add(p.Transform.Position.Z);
        }
        float perFrame = CharacterTuning.Player.SpeedWithOutBomb / 60f;
        // Read by the camera between physics steps' poses, the target went back a step now and then.
        for (int i = 1; i < hero.Count; i++)
        {
            Assert.True(MathF.Abs(hero[i] - hero[i - 1] - perFrame) < 0.1f * perFrame, $"frame {i}: the hero moved {hero[i] - hero[i - 1]:F4}, not {perFrame:F4}");
            Assert.True(MathF.Abs(probe.seen[i] - probe.seen[i - 1] - perFrame) < 0.5f * perFrame, $"frame {i}: the camera's target moved {probe.seen[i] - probe.seen[i - 1]:F4}, not {perFrame:F4}");
        }
    }
}
