using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// The floor pickups a level names in "bombs", each built once: a bomb pickup shows its kind's
/// own bomb, as thrown in play, turning and bobbing over a bright ring of the kind's colour; the
/// surprise box is a gold crate with a "?" on it. Its <see cref="Template"/> is the
/// <see cref="PickupFactory"/> the level builder takes.
/// </summary>
public sealed class PickupTemplates
{
    /// <summary>Radius of the volume a hand must touch, in metres; it reaches from the floor to above a walking hand.</summary>
    public const float PickupRadius = 0.75f;

    /// <summary>Edge of the surprise crate, in metres.</summary>
    public const float BoxSize = 0.62f;

    /// <summary>Turn of a pickup's bomb or crate, in degrees per second.</summary>
    private const float TurnSpeed = 110f;

    /// <summary>Bob of a pickup's bomb or crate: height in metres and speed in radians per second.</summary>
    private const float BobHeight = 0.1f;

    private const float BobSpeed = 3.2f;

    /// <summary>How much larger than in play a pickup shows its bomb, so it reads from the play camera.</summary>
    private const float LookScale = 1.5f;

    /// <summary>The centre inside a pickup's ring, which the ring's colour in every palette must stand out from.</summary>
    internal static readonly Rgba PaleCentre = new(1f, 1f, 0.95f, 0.8f);


    private readonly Dictionary<string, SceneObject> _built = new(StringComparer.Ordinal);

    /// <summary>The template of a pickup kind as <see cref="PickupKinds"/> names it.</summary>
    public SceneObject Template(string kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        if (_built.TryGetValue(kind, out SceneObject? t))
        {
            return t;
        }
        SceneObject built = kind switch
        {
            PickupKinds.Surprise => SurpriseBoxTemplate(),
            PickupKinds.ExtraLife => LifeBoxTemplate(),
            _ => BombPickup(Enum.Parse<TypeBonusBomb>(kind, ignoreCase: false)),
        };
        _built[kind] = built;
        return built;
    }

    /// <summary>A bomb pickup of one kind: a trigger the hand touches, a ring on the floor and the turning bomb.</summary>
    public static SceneObject BombPickup(TypeBonusBomb kind)
    {
        GameLayers.Define();
        var root = new SceneObject("Pickup " + kind);
        SphereCollider touch = root.AddComponent<SphereCollider>();
        touch.Radius = PickupRadius;
        touch.IsTrigger = true;
        root.AddComponent<HandHelper>().type = kind;

        // Bright and far apart in every palette, and the bomb shape inside tells the kinds apart too.
        Rgba color = Palette.Standard.Pickup(kind);
        // A pale bomb shows on a dark centre, a dark one on a pale centre.
        Ring(root, color, GameSceneBuilder.HeightBonusSpawn, kind == TypeBonusBomb.Cold ? new Rgba(0.1f, 0.16f, 0.3f, 0.9f) : PaleCentre);

        SceneObject spin = Spin(root);
        var look = new SceneObject("Bomb");
        look.Transform.SetParent(spin.Transform, keepWorldPose: false);
        look.Transform.LocalScale = new Vec3(LookScale);
        BombLooks.Dress(look, kind, 0f, 0f);
        // Only the look: the pickup's own volume is what a hand touches.
        look.GetComponent<Collider>()!.Enabled = false;
        return root;
    }

    /// <summary>The surprise box: a gold crate banded in red, with a large "?" facing the camera.</summary>
    public static SceneObject SurpriseBoxTemplate()
    {
        GameLayers.Define();
        var root = new SceneObject("Surprise box");
        BoxCollider touch = root.AddComponent<BoxCollider>();
        touch.Size = new Vec3(PickupRadius * 2f);
        touch.IsTrigger = true;
        root.AddComponent<SurpriseBox>();

        Ring(root, Palette.Standard[Palette.Role.PickupSurprise], GameSceneBuilder.HeightBonusSpawn, PaleCentre);
        SceneObject spin = Spin(root);
        var gold = new Material("Surprise gold", new Rgba(1f, 0.78f, 0.15f)) { Emission = new Rgba(0.25f, 0.16f, 0f) };
        var band = new Material("Surprise band", new Rgba(0.9f, 0.18f, 0.22f));
        BombLooks.Mesh(spin, MeshShape.Box, Vec3.Zero, new Vec3(BoxSize), gold);
        BombLooks.Mesh(spin, MeshShape.Box, Vec3.Zero, new Vec3(BoxSize + 0.02f, BoxSize + 0.02f, 0.14f), band);
        BombLooks.Mesh(spin, MeshShape.Box, Vec3.Zero, new Vec3(0.14f, BoxSize + 0.02f, BoxSize + 0.02f), band);

        Canvas sign = UiBuilder.CreateWorldCanvas(root, "Sign", new Vec3(0f, 0.05f, 0f), new Vec2(80f, 80f));
        Label q = UiBuilder.AddLabel(sign.Owner, "Question", "?", new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(80f, 80f), 64f);
        q.Bold = true;
        q.Color = Rgba.White;
        q.Effect = TextEffect.Outline;
        q.EffectColor = new Rgba(0.35f, 0.05f, 0.1f, 1f);
        q.EffectDistance = 3f;
        return root;
    }

    /// <summary>The extra-life box: a white crate with a big red heart turning over it.</summary>
    public static SceneObject LifeBoxTemplate()
    {
        var root = new SceneObject("Extra life box");
        BoxCollider touch = root.AddComponent<BoxCollider>();
        touch.Size = new Vec3(PickupRadius * 2f);
        touch.IsTrigger = true;
        root.AddComponent<LifeBox>();

        Ring(root, Palette.Standard[Palette.Role.PickupLife], GameSceneBuilder.HeightBonusSpawn, PaleCentre);
        SceneObject spin = Spin(root);
        var white = new Material("Life box", new Rgba(0.97f, 0.95f, 0.92f)) { Emission = new Rgba(0.15f, 0.12f, 0.12f) };
        BombLooks.Mesh(spin, MeshShape.Box, new Vec3(0f, -0.12f, 0f), new Vec3(BoxSize * 0.85f), white);
        // The heart does not turn with the crate, so it always faces the camera.
        var heart = new SceneObject("Heart");
        heart.Transform.SetParent(root.Transform, keepWorldPose: false);
        heart.Transform.LocalPosition = new Vec3(0f, 0.5f, 0f);
        SurpriseMarkers.HeartShape(heart, Vec3.Zero);
        return root;
    }

    /// <summary>A flat ring on the floor under the pickup, drawn unlit so it shines in any light.</summary>
    private static void Ring(SceneObject root, Rgba color, float aboveFloor, Rgba centre)
    {
        var glow = new Material("Pickup ring", color) { Unlit = true };
        // A centre of its own, so the bomb over it stands out even when it has the ring's colour.
        var inner = new Material("Pickup ring inside", centre) { Unlit = true };
        MeshRenderer outer = BombLooks.Mesh(root, MeshShape.Cylinder, new Vec3(0f, 0.02f - aboveFloor, 0f), new Vec3(1.15f, 0.03f, 1.15f), glow);
        outer.CastShadow = false;
        PaletteTint.On(root, glow);
        MeshRenderer fill = BombLooks.Mesh(root, MeshShape.Cylinder, new Vec3(0f, 0.04f - aboveFloor, 0f), new Vec3(0.8f, 0.03f, 0.8f), inner);
        fill.CastShadow = false;
    }

    private static SceneObject Spin(SceneObject root)
    {
        var spin = new SceneObject("Spin");
        spin.Transform.SetParent(root.Transform, keepWorldPose: false);
        Spinner s = spin.AddComponent<Spinner>();
        s.degreesPerSecond = TurnSpeed;
        s.bobHeight = BobHeight;
        s.bobSpeed = BobSpeed;
        return spin;
    }
}
