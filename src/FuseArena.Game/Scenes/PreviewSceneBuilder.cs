/*
 * Sets up the stage, camera, light and models first, then an overlay whose buttons call straight
 * into one AnimationPreview. PreviewKeys sits on the same object as the preview and is given the
 * very buttons the overlay makes, so keyboard and pointer share them. PreviewHud comes last, since
 * it needs the finished labels and button faces. The order of the animation actions ties together
 * captions, key digits, key slots and faces, so a change to one must be carried through the
 * others.
 */
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Builds the character preview: every humanoid look on a lit round stage, framed for a
/// 1280×720 window, with the model's name above it, arrows to step through the models and a bar
/// of animation buttons below; Left/Right and 1-5 do the same from the keyboard.
/// </summary>
public static class PreviewSceneBuilder
{
    private static readonly Rgba Sky = new(0.17f, 0.2f, 0.31f);
    private static readonly Rgba Gold = new(1f, 0.83f, 0.34f);
    private static readonly Rgba Panel = new(0.07f, 0.09f, 0.17f, 0.78f);
    private static readonly Rgba StepColor = new(0.3f, 0.4f, 0.62f);
    private static readonly Rgba AttackColor = new(0.86f, 0.29f, 0.26f);
    private static readonly Rgba Soft = new(0.78f, 0.83f, 0.94f);

    /// <summary>Captions of the animation buttons, in the order of their keys 1-5.</summary>
    public static IReadOnlyList<string> AnimationCaptions { get; } = ["Stand", "Walk", "Jump", "Stand attack", "Attack"];

    /// <summary>
    /// Fixed text: it has to be edited by hand when the keys or the number of animations change.
    /// </summary>
    public const string Hint = "Left / Right: change model    ·    1-5: animation    ·    or click a button";

    /// <summary>
    /// Has the shape the scene registry takes, and drops the AnimationPreview that the other
    /// overload returns.
    /// </summary>
    public static void Build(Scene scene) => Build(scene, HumanoidVariants.All);

    public static AnimationPreview Build(Scene scene, IReadOnlyList<HumanoidVariant> variants)
    {
        GameLayers.Define();
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(variants);
        scene.Render.Background = Sky;
        scene.Render.AmbientColor = new Rgba(0.42f, 0.45f, 0.58f);
        // Fog ends in the background's own colour, so the far floor fades into the sky instead of
        // showing a hard edge.
        scene.Render.FogColor = Sky;
        scene.Render.FogStart = 14f;
        scene.Render.FogEnd = 40f;

        AddCamera(scene);
        SceneMusic.AddTo(scene, SceneMusic.Preview);
        SceneObject sun = scene.CreateObject("Sun");
        DirectionalLight light = sun.AddComponent<DirectionalLight>();
        light.Color = new Rgba(1f, 0.95f, 0.86f);
        light.Intensity = 1.05f;
        sun.Transform.Rotation = QuatMath.Euler(42, 28, 0);

        Transform platform = AddStage(scene);

        SceneObject previewObject = scene.CreateObject("AnimationPreview");
        AnimationPreview preview = previewObject.AddComponent<AnimationPreview>();
        preview.platform = platform;
        for (int i = 0; i < variants.Count; i++)
        {
            // Models are added in the order of the variants, one for each, so a position in
            // AllHumans is also a position in the given list.
            preview.AllHumans.Add(Model(variants[i]));
        }

        PreviewKeys keys = previewObject.AddComponent<PreviewKeys>();
        keys.preview = preview;
        // Fills keys.buttons as it makes the buttons, so the keys component must exist and know
        // its preview by now.
        BuildOverlay(scene, preview, keys);
        PauseMenu.AddTo(scene);
        return preview;
    }

    /// <summary>A model as the preview shows it: the character object itself, animator on top, on the preview's controller.</summary>
    public static SceneObject Model(HumanoidVariant variant)
    {
        SceneObject model = HumanoidFactory.BuildCharacter(variant, PreviewAnimator.Shared);
        model.AddComponent<AnimEventsStub>();
        return model;
    }

    private static void AddCamera(Scene scene)
    {
        SceneObject cam = scene.CreateObject("Main Camera");
        Camera camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 38f;
        var eye = new Vec3(0f, 1.6f, -7.7f);
        var target = new Vec3(0f, 0.9f, 0f);
        cam.Transform.Position = eye;
        // The view direction is target minus eye, (0, -0.7, 7.7), which tilts the camera down by
        // about 5 degrees. Move either point and the aim follows.
        cam.Transform.Rotation = QuatMath.LookRotation(target - eye);
    }

    /// <summary>A wide floor and a two-tier round stage; returns the turning top where the models stand.</summary>
    private static Transform AddStage(Scene scene)
    {
        // The layers overlap a little in height so no gap shows between them: the floor's top is
        // at -0.4, the base spans -0.42 to -0.18, the rim -0.24 to -0.08 and the top -0.12 to 0.
        // The models' standing height is therefore y = 0.
        Shape(scene, null, "Floor", MeshShape.Cylinder, new Vec3(0, -0.5f, 0), new Vec3(40, 0.2f, 40), new Material("Floor", new Rgba(0.25f, 0.28f, 0.4f)));
        Shape(scene, null, "StageBase", MeshShape.Cylinder, new Vec3(0, -0.3f, 0), new Vec3(3.2f, 0.24f, 3.2f), new Material("StageBase", new Rgba(0.2f, 0.22f, 0.33f)));

        SceneObject top = scene.CreateObject("Platform");
        // Turned to face the camera, a little to its left, so the first look is a three-quarter view.
        top.Transform.Rotation = QuatMath.Yaw(198f);
        // Rim, top and lamps are children of this object and turn with it, while the floor and the
        // base have no parent and stay still.
        top.AddComponent<Turntable>();
        Shape(scene, top.Transform, "Rim", MeshShape.Cylinder, new Vec3(0, -0.16f, 0), new Vec3(2.8f, 0.16f, 2.8f), new Material("Rim", new Rgba(0.95f, 0.55f, 0.2f)));
        Shape(scene, top.Transform, "Top", MeshShape.Cylinder, new Vec3(0, -0.06f, 0), new Vec3(2.5f, 0.12f, 2.5f), new Material("Top", new Rgba(0.93f, 0.9f, 0.84f)));
        var lamp = new Material("Lamp", new Rgba(1f, 0.85f, 0.45f)) { Emission = new Rgba(0.9f, 0.65f, 0.25f) };
        const int Lamps = 14;
        for (int i = 0; i < Lamps; i++)
        {
            // Steps of 360 / 14, about 25.7 degrees, round the vertical axis. The radius of 1.4 is
            // half the rim's 2.8, which sets the lamps on its edge, and the height stays at -0.14.
            // The float 360f keeps the division from being cut to whole degrees.
            Vec3 at = Vec3.Transform(new Vec3(0, -0.14f, 1.4f), QuatMath.Yaw(i * 360f / Lamps));
            Shape(scene, top.Transform, "Lamp", MeshShape.Sphere, at, new Vec3(0.1f), lamp).GetComponent<MeshRenderer>()!.CastShadow = false;
        }
        return top.Transform;
    }

    /// <summary>
    /// Builds the canvas and wires it up. Slots 0 and 1 of keys.buttons hold previous and next, and
    /// slots 2 to 6 the animations in order, so that array needs at least seven places.
    /// </summary>
    private static void BuildOverlay(Scene scene, AnimationPreview preview, PreviewKeys keys)
    {
        SceneObject canvas = UiBuilder.CreateCanvas(scene, "Canvas", sortOrder: 10).Owner;

        // Title and count sit in the corners, so a tall model at the top of its jump stays clear of the text.
        Label title = UiBuilder.AddLabel(canvas, "Title", "Character preview", UiAnchor.TopLeft, new Vec2(40, -24), new Vec2(460, 40), 28f);
        title.Bold = true;
        title.Align = TextAlign.Left;
        title.Color = Gold;
        title.Effect = TextEffect.Outline;
        title.EffectColor = new Rgba(0.2f, 0.1f, 0.04f, 0.8f);

        Label name = UiBuilder.AddLabel(canvas, "ModelName", "", UiAnchor.Top, new Vec2(0, -14), new Vec2(600, 72), 60f);
        name.Bold = true;
        name.Effect = TextEffect.Shadow;
        name.EffectDistance = 3f;

        Label count = UiBuilder.AddLabel(canvas, "ModelCount", "", UiAnchor.TopRight, new Vec2(-40, -24), new Vec2(200, 40), 28f);
        count.Align = TextAlign.Right;
        count.Bold = true;
        count.Color = Soft;

        Button previous = SideButton(canvas, "PreviousButton", "«", UiAnchor.Left, 40f, "Left", preview.PreviousHuman);
        Button next = SideButton(canvas, "NextButton", "»", UiAnchor.Right, -40f, "Right", preview.NextHuman);

        UiImage bar = UiBuilder.AddImage(canvas, "AnimationBar", UiAnchor.Bottom, new Vec2(0, 16), new Vec2(1190, 124), Panel, ImageShape.RoundedRectangle);
        bar.CornerRadius = 22f;
        bar.BlocksPresses = true;
        Label hint = UiBuilder.AddLabel(bar.Owner, "Hint", Hint, UiAnchor.Top, new Vec2(0, -8), new Vec2(1100, 28), 19f);
        hint.Color = Soft;

        // Must run parallel to AnimationCaptions: the loop takes caption and action by the same
        // index, and treats the last entry as the attack.
        Action[] actions = [preview.AnimStand, preview.AnimWalk, preview.AnimJump, preview.AnimStandAttack, preview.AnimAttack];
        const float Width = 212f, Gap = 17f;
        // One place for each action but the last, whose face is kept apart in attackFace. Another
        // action before the attack needs a fifth place here.
        var faces = new UiImage?[4];
        UiImage? attackFace = null;
        keys.buttons[0] = previous;
        keys.buttons[1] = next;
        for (int i = 0; i < actions.Length; i++)
        {
            // Centres the row: with five buttons the step is 212 + 17 = 229, so x runs -458, -229,
            // 0, 229, 458. The outer edges reach 564 either way, inside the bar's half width of
            // 595.
            float x = (i - (actions.Length - 1) * 0.5f) * (Width + Gap);
            bool attack = i == actions.Length - 1;
            // Spaces are taken out for the object's name only, so "Stand attack" becomes
            // "StandattackButton" while its caption stays as written.
            Button b = UiBuilder.AddButton(bar.Owner, AnimationCaptions[i].Replace(" ", "", StringComparison.Ordinal) + "Button", AnimationCaptions[i],
                UiAnchor.Bottom, new Vec2(x, 16), new Vec2(Width, 64), attack ? AttackColor : StepColor, actions[i]);
            b.Owner.GetComponentInChildren<Label>()!.FontSize = 25f;
            Label key = UiBuilder.AddLabel(b.Owner, "Key", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), UiAnchor.TopLeft, new Vec2(7, -3), new Vec2(18, 18), 15f);
            key.Color = new Rgba(1f, 1f, 1f, 0.7f);
            key.Bold = true;
            keys.buttons[2 + i] = b;
            // Prefers the graphic the button itself tints and falls back to an image on the same
            // object. The result may be null, which the face fields allow.
            UiImage? face = b.TargetGraphic as UiImage ?? b.GetComponent<UiImage>();
            if (attack)
            {
                attackFace = face;
            }
            else
            {
                faces[i] = face;
            }
        }

        PreviewHud hud = canvas.AddComponent<PreviewHud>();
        hud.preview = preview;
        hud.nameLabel = name;
        hud.countLabel = count;
        hud.clipFaces = faces;
        hud.attackFace = attackFace;
        // The same two colours the buttons were built with, so the HUD's idea of a resting button
        // agrees with how it first looks.
        hud.attackColor = AttackColor;
        hud.normalColor = StepColor;
    }

    /// <summary>
    /// Makes an arrow button and, just below it, the name of its key. That label hangs on the
    /// canvas rather than on the button, but shares its anchor and x, so the two stay lined up.
    /// </summary>
    private static Button SideButton(SceneObject canvas, string name, string arrow, Vec2 anchor, float x, string keyName, Action onClick)
    {
        Button b = UiBuilder.AddButton(canvas, name, arrow, anchor, new Vec2(x, 40), new Vec2(96, 124), StepColor, onClick);
        b.Owner.GetComponentInChildren<Label>()!.FontSize = 72f;
        Label key = UiBuilder.AddLabel(canvas, name + "Key", keyName, anchor, new Vec2(x, -44), new Vec2(96, 26), 18f);
        key.Color = Soft;
        return b;
    }

    /// <summary>
    /// With a null parent the object is a root and localPosition is its place in the world;
    /// otherwise it is relative to the parent. The material is shared, not copied, so a change to
    /// it shows on each shape given it, as with the lamps.
    /// </summary>
    private static SceneObject Shape(Scene scene, Transform? parent, string name, MeshShape shape, Vec3 localPosition, Vec3 size, Material material)
    {
        SceneObject o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Size = size;
        r.SharedMaterial = material;
        return o;
    }
}
