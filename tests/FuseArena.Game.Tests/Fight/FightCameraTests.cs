using FightDemo;
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

/// <summary>
/// The fight camera frames the fighter and the brawler it faces: both drawn whole in the picture,
/// clear of the key hint along its foot, and the faced one's head not hidden behind the fighter's
/// hat, wherever the two stand and however the orbit is turned.
/// </summary>
[Collection(SharedStaticsCollection.Name)]
public class FightCameraTests
{
    [Theory]
    // orbit turn (degrees), the brawler's place from the fighter in the camera's frame (across, away)
    [InlineData(0f, 0f, 1.2f)] // straight ahead, behind the fighter's hat
    [InlineData(0f, 0f, 1.9f)]
    [InlineData(135f, 0f, -1.2f)] // between the camera and the fighter
    [InlineData(250f, -1.6f, 0.3f)] // to one side
    [InlineData(40f, 1.4f, 1.4f)]
    [InlineData(300f, -1.2f, -1.2f)]
    public void Both_fighters_are_whole_in_view_above_the_key_hint(float yaw, float across, float away)
    {
        var rig = new FightRig(enemies: 1);
        CameraOrbit orbit = rig.Orbit;
        orbit.rotY = yaw;
        Quat turn = QuatMath.Yaw(yaw);
        FightDemo.EnemyController brawler = rig.Enemies.Single();
        Vec3 fighterAt = rig.Fighter.Transform.Position;
        brawler.Transform.Position = fighterAt + turn.Rotate(new Vec3(across, 0f, away));
        rig.Fighter.target = brawler.hitController!.head;

        Assert.True(orbit.WantedPose(out Vec3 position, out Quat rotation));
        Assert.Equal(0f, MathF.IEEERemainder(QuatMath.YawDegrees(rotation) - yaw, 360f), 2);
        Camera camera = orbit.cam!;
        camera.Transform.SetPositionAndRotation(position, rotation);
        camera.FieldOfView = CameraOrbit.FieldOfViewAt(1f);
        Vec2 screen = rig.Input.ScreenSize;
        UiGraphic hint = rig.Headless.Scene.GetSystem<UiSystem>().Graphics.Single(g => g.Owner.Name == "HintBar");
        PixelRect bar = hint.Canvas!.Mapping.ToScreen(hint.Box);

        foreach (SceneObject body in (SceneObject[])[rig.Fighter.Owner, brawler.Owner])
        {
            (Vec2 min, Vec2 max) = Drawn(camera, screen, body);
            Assert.True(min.X >= 0f && min.Y >= 0f && max.X <= screen.X && max.Y <= screen.Y, $"{body.Name} drawn at {min}..{max}, off the picture");
            Assert.True(max.Y <= bar.Y, $"{body.Name} drawn at {min}..{max}, under the key hint from {bar.Y}");
        }
        if (away > 0f)
        {
            // A brawler beyond the fighter shows its face: the fighter's hat and body do not cover it.
            (Vec2 min, Vec2 max) = Drawn(camera, screen, rig.Fighter.Owner);
            Assert.True(UiProjection.WorldToScreen(camera, brawler.hitController!.head!.Position, screen, out Vec2 face));
            Assert.False(face.X > min.X && face.X < max.X && face.Y > min.Y && face.Y < max.Y, $"the brawler's face at {face} is behind the fighter at {min}..{max}");
        }
    }

    /// <summary>Where in the window the drawn parts under an object lie, from the corners of each part's box.</summary>
    private static (Vec2 Min, Vec2 Max) Drawn(Camera camera, Vec2 screen, SceneObject root)
    {
        var parts = new List<MeshRenderer>();
        root.GetComponentsInChildren(parts);
        Assert.NotEmpty(parts);
        (Vec2 min, Vec2 max) = (new Vec2(float.MaxValue), new Vec2(float.MinValue));
        foreach (MeshRenderer r in parts)
        {
            Matrix4x4 m = r.ShapeMatrix(r.Transform.WorldMatrix);
            for (int i = 0; i < 8; i++)
            {
                Vec3 corner = Vec3.Transform(new Vec3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f), m);
                Assert.True(UiProjection.WorldToScreen(camera, corner, screen, out Vec2 px), $"{r.Owner.Name} behind the camera");
                (min, max) = (Vec2.Min(min, px), Vec2.Max(max, px));
            }
        }
        return (min, max);
    }
}
