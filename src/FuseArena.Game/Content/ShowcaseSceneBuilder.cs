/*
 * Fills a scene with a small demonstration arena: a camera and sun, a square floor with a rim,
 * five spinning shapes, extra effects and an overlay. Build places the 3D content through the
 * Shape helper, and then BuildOverlay adds the UI on its own canvas. The two halves share only the
 * scene. The overlay's click counter lives in the button's handler.
 */
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>A small lit arena with a few turning shapes, shown until the real scenes are built.</summary>
public static class ShowcaseSceneBuilder
{
    public static void Build(Scene scene)
    {
        GameLayers.Define();
        ArgumentNullException.ThrowIfNull(scene);
        scene.Render.Background = new Rgba(0.53f, 0.74f, 0.93f);

        SceneObject cam = scene.CreateObject("Main Camera");
        cam.AddComponent<Camera>();
        // Nine up and thirteen back gives a slope of about 34.7 degrees to the centre, so the
        // pitch of 34 looks almost straight at it; adjust both together.
        cam.Transform.Position = new Vec3(0, 9, -13);
        cam.Transform.Rotation = QuatMath.Euler(34, 0, 0);

        SceneObject sun = scene.CreateObject("Sun");
        sun.AddComponent<DirectionalLight>();
        sun.Transform.Rotation = QuatMath.Euler(50, -30, 0);

        var floorMat = new Material("Floor", new Rgba(0.42f, 0.66f, 0.38f));
        var rimMat = new Material("Rim", new Rgba(0.86f, 0.78f, 0.6f));
        // The centre lies half the thickness below zero, so the walking surface is at y = 0 and
        // the edges are at 8 on each side.
        Shape(scene, "Floor", MeshShape.Box, new Vec3(0, -0.25f, 0), new Vec3(16, 0.5f, 16), floorMat);
        for (int i = 0; i < 4; i++)
        {
            // One wall is turned in quarter steps to make four. Its centre at 8.25 is the floor's
            // edge plus half the wall's thickness, and the length 17 is 16 plus a thickness at
            // both ends, which closes the corners.
            Quat q = QuatMath.Euler(0, i * 90, 0);
            SceneObject wall = Shape(scene, "Rim", MeshShape.Box, Vec3.Transform(new Vec3(0, 0.25f, 8.25f), q), new Vec3(17, 0.5f, 0.5f), rimMat);
            // The same turn is applied to the position and to the wall itself; without this line
            // all four would lie parallel.
            wall.Transform.Rotation = q;
        }

        (MeshShape shape, Rgba color, Vec3 at)[] props =
        [
            (MeshShape.Sphere, new Rgba(0.95f, 0.35f, 0.3f), new Vec3(-4, 1.2f, 2)),
            (MeshShape.Capsule, new Rgba(0.3f, 0.55f, 0.95f), new Vec3(0, 1.5f, 3)),
            (MeshShape.Box, new Rgba(0.98f, 0.8f, 0.25f), new Vec3(4, 1.2f, 2)),
            (MeshShape.Cylinder, new Rgba(0.7f, 0.4f, 0.9f), new Vec3(-2, 1f, -2)),
            (MeshShape.Sphere, new Rgba(0.3f, 0.85f, 0.8f), new Vec3(2.5f, 1f, -2.5f)),
        ];
        for (int i = 0; i < props.Length; i++)
        {
            (MeshShape shape, Rgba color, Vec3 at) = props[i];
            // Capsules and cylinders are made taller than wide, while the other shapes get equal
            // sides.
            Vec3 size = shape is MeshShape.Capsule or MeshShape.Cylinder ? new Vec3(1.2f, 2f, 1.2f) : new Vec3(1.5f);
            SceneObject o = Shape(scene, shape.ToString(), shape, at, size, new Material(shape.ToString(), color));
            Spinner s = o.AddComponent<Spinner>();
            // Speeds grow with the index so that the shapes do not move in step: 40 to 140 degrees
            // per second here, and a bobSpeed from 1.5 to 3.1 below.
            s.degreesPerSecond = 40f + 25f * i;
            s.bobSpeed = 1.5f + 0.4f * i;
        }
        ShowcaseEffects.Add(scene);
        BuildOverlay(scene);
    }

    /// <summary>A title, a button, a cooldown clock and the stick, so the UI can be seen and tried.</summary>
    private static void BuildOverlay(Scene scene)
    {
        Canvas canvas = UiBuilder.CreateCanvas(scene, "Overlay");
        // The 0.5 limits the stick to half the width, which the hint text below describes as the
        // left half; keep the two in agreement.
        UiBuilder.AddJoystick(canvas.Owner, "Joystick", Vec2.Zero, new Vec2(0.5f, 1f));

        Label title = UiBuilder.AddLabel(canvas.Owner, "Title", "FuseArena", UiAnchor.Top, new Vec2(0, -24), new Vec2(900, 110), 84f);
        title.Bold = true;
        title.Color = new Rgba(1f, 0.86f, 0.3f);
        title.Effect = TextEffect.Outline;
        title.EffectColor = new Rgba(0.25f, 0.12f, 0.05f);
        title.EffectDistance = 3f;

        Label hint = UiBuilder.AddLabel(canvas.Owner, "Hint", "Drag on the left half to steer", UiAnchor.Top, new Vec2(0, -130), new Vec2(900, 40), 28f);
        hint.Effect = TextEffect.Shadow;

        Label counter = UiBuilder.AddLabel(canvas.Owner, "Clicks", "Clicks: 0", UiAnchor.BottomRight, new Vec2(-40, 150), new Vec2(260, 40), 26f);
        counter.Align = TextAlign.Right;
        counter.Effect = TextEffect.Shadow;
        // The handler below captures this local, so the count lives as long as the button and
        // starts from 0 for each built scene. The increment comes before the text is made, so the
        // first press shows 1.
        int clicks = 0;
        UiBuilder.AddButton(canvas.Owner, "Play", "Play", UiAnchor.BottomRight, new Vec2(-40, 40), new Vec2(260, 90), new Rgba(0.95f, 0.45f, 0.2f),
            () => counter.Text = $"Clicks: {++clicks}");

        UiImage clockBack = UiBuilder.AddImage(canvas.Owner, "Cooldown", UiAnchor.BottomRight, new Vec2(-340, 40), new Vec2(110), new Rgba(0f, 0f, 0f, 0.35f), ImageShape.Circle);
        // The fill is a child of the dark disc and smaller than it, 96 against 110, which leaves a
        // ring 7 wide around it.
        UiImage clock = UiBuilder.AddImage(clockBack.Owner, "Fill", UiAnchor.Center, Vec2.Zero, new Vec2(96), new Rgba(0.3f, 0.9f, 0.5f), ImageShape.Circle);
        clock.Fill = ImageFill.Radial;
        // A fixed amount to show a partly filled clock; nothing in this class changes it
        // afterwards.
        clock.FillAmount = 0.65f;
    }

    /// <summary>
    /// Sets the scene position directly, as these shapes have no parent. The caller gets the object
    /// back to turn it or add a Spinner.
    /// </summary>
    private static SceneObject Shape(Scene scene, string name, MeshShape shape, Vec3 position, Vec3 size, Material material)
    {
        SceneObject o = scene.CreateObject(name);
        o.Transform.Position = position;
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Size = size;
        r.SharedMaterial = material;
        return o;
    }
}
