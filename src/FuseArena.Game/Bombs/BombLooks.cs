using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// The body of each bomb kind, told apart by shape as much as by colour: a round black bomb, a
/// squashed clay blob, a flat spiked mine, a faceted ice crystal and a striped ball. Each gives
/// its collider, its flickering main mesh and the point where its fuse enters.
/// </summary>
public static class BombLooks
{
    /// <summary>The kinds' colours, shared with their icons on the bomb button so the two look alike.</summary>
    public static readonly Rgba RoundBody = new(0.09f, 0.09f, 0.11f);

    public static readonly Rgba RoundCap = new(0.55f, 0.55f, 0.6f);

    public static readonly Rgba RoundShine = new(0.8f, 0.8f, 0.85f);

    public static readonly Rgba ClayBody = new(0.85f, 0.48f, 0.2f);

    public static readonly Rgba ClayLump = new(0.72f, 0.38f, 0.15f);

    public static readonly Rgba MineBody = new(0.3f, 0.34f, 0.27f);

    public static readonly Rgba MineSteel = new(0.62f, 0.62f, 0.58f);

    public static readonly Rgba MineTrigger = new(0.95f, 0.2f, 0.15f);

    public static readonly Rgba Ice = new(0.62f, 0.88f, 1f);

    public static readonly Rgba Frost = new(0.88f, 0.97f, 1f);

    public static readonly Rgba BallBody = new(0.95f, 0.3f, 0.65f);

    public static readonly Rgba BallStripe = new(1f, 0.9f, 0.25f);

    /// <summary>The fuse cord's colour.</summary>
    public static readonly Rgba Cord = new(0.42f, 0.32f, 0.2f);

    /// <summary>Adds the kind's collider and meshes to <paramref name="root"/>; returns the main mesh and the fuse's base.</summary>
    public static (MeshRenderer Main, Vec3 FuseBase) Dress(SceneObject root, TypeBonusBomb kind, float restitution, float friction)
    {
        ArgumentNullException.ThrowIfNull(root);
        (MeshRenderer main, Vec3 fuseBase, Collider collider) = kind switch
        {
            TypeBonusBomb.Clay => Clay(root),
            TypeBonusBomb.Mines => Mine(root),
            TypeBonusBomb.Cold => Crystal(root),
            TypeBonusBomb.Bounces => Ball(root),
            _ => Round(root),
        };
        collider.Restitution = restitution;
        collider.Friction = friction;
        main.SharedMaterial!.SetColor(BombController.FlickColor, Rgba.Black);
        return (main, fuseBase);
    }

    private static (MeshRenderer, Vec3, Collider) Round(SceneObject root)
    {
        root.AddComponent<SphereCollider>().Radius = 0.24f;
        MeshRenderer body = Mesh(root, MeshShape.Sphere, Vec3.Zero, new Vec3(0.48f), new Material("Bomb black", RoundBody));
        var metal = new Material("Bomb cap", RoundCap);
        Part(root, "Cap", MeshShape.Cylinder, new Vec3(0, 0.245f, 0), new Vec3(0.17f, 0.08f, 0.17f), metal);
        Part(root, "Shine", MeshShape.Sphere, new Vec3(-0.09f, 0.1f, -0.17f), new Vec3(0.09f, 0.06f, 0.04f),
            new Material("Bomb shine", RoundShine));
        return (body, new Vec3(0, 0.285f, 0), root.GetComponent<Collider>()!);
    }

    private static (MeshRenderer, Vec3, Collider) Clay(SceneObject root)
    {
        // A blob that lands flat rather than rolling away.
        BoxCollider box = root.AddComponent<BoxCollider>();
        box.Size = new Vec3(0.5f, 0.3f, 0.48f);
        var clay = new Material("Clay", ClayBody);
        MeshRenderer body = Mesh(root, MeshShape.Sphere, Vec3.Zero, new Vec3(0.58f, 0.32f, 0.54f), clay);
        var lump = new Material("Clay lump", ClayLump);
        Part(root, "Lump", MeshShape.Sphere, new Vec3(0.16f, 0.08f, 0.06f), new Vec3(0.24f, 0.17f, 0.22f), lump);
        Part(root, "Lump", MeshShape.Sphere, new Vec3(-0.14f, 0.07f, -0.12f), new Vec3(0.2f, 0.15f, 0.2f), lump);
        Part(root, "Drip", MeshShape.Sphere, new Vec3(0.02f, -0.12f, 0.22f), new Vec3(0.14f, 0.16f, 0.12f), clay);
        return (body, new Vec3(0, 0.15f, 0), box);
    }

    private static (MeshRenderer, Vec3, Collider) Mine(SceneObject root)
    {
        BoxCollider box = root.AddComponent<BoxCollider>();
        box.Size = new Vec3(0.62f, 0.16f, 0.62f);
        MeshRenderer body = Mesh(root, MeshShape.Cylinder, Vec3.Zero, new Vec3(0.62f, 0.14f, 0.62f), new Material("Mine", MineBody));
        var steel = new Material("Mine steel", MineSteel);
        Part(root, "Dome", MeshShape.Cylinder, new Vec3(0, 0.09f, 0), new Vec3(0.32f, 0.05f, 0.32f), steel);
        Part(root, "Trigger", MeshShape.Sphere, new Vec3(0, 0.12f, 0), new Vec3(0.12f, 0.08f, 0.12f),
            new Material("Mine trigger", MineTrigger) { Emission = new Rgba(0.4f, 0.05f, 0.02f) });
        // Spikes round the rim and studs on top: a mine reads as a mine from any side.
        for (int i = 0; i < 8; i++)
        {
            Quat q = QuatMath.Yaw(i * 45f);
            SceneObject spike = Part(root, "Spike", MeshShape.Cylinder, q.Rotate(new Vec3(0, 0, 0.33f)), new Vec3(0.05f, 0.14f, 0.05f), steel);
            spike.Transform.LocalRotation = q * QuatMath.Euler(90f, 0f, 0f);
            if (i % 2 == 0)
            {
                Part(root, "Stud", MeshShape.Sphere, q.Rotate(new Vec3(0, 0.08f, 0.22f)), new Vec3(0.07f), steel);
            }
        }
        return (body, new Vec3(0.06f, 0.11f, 0), box);
    }

    private static (MeshRenderer, Vec3, Collider) Crystal(SceneObject root)
    {
        root.AddComponent<SphereCollider>().Radius = 0.23f;
        var ice = new Material("Ice", Ice) { Emission = new Rgba(0.08f, 0.2f, 0.3f) };
        var frost = new Material("Frost", Frost) { Emission = new Rgba(0.15f, 0.25f, 0.3f) };
        // A cube stood on its corner is the crystal's core; tilted shards make it faceted from every side.
        SceneObject core = Part(root, "Core", MeshShape.Box, Vec3.Zero, new Vec3(0.3f), ice);
        core.Transform.LocalRotation = QuatMath.Euler(45f, 0f, 35.26f);
        MeshRenderer main = core.GetComponent<MeshRenderer>()!;
        SceneObject spire = Part(root, "Spire", MeshShape.Box, new Vec3(0, 0.12f, 0), new Vec3(0.12f, 0.42f, 0.12f), frost);
        spire.Transform.LocalRotation = QuatMath.Euler(0f, 45f, 0f);
        (Vec3 at, Vec3 tilt)[] shards =
        [
            (new Vec3(0.14f, 0.02f, 0), new Vec3(0, 0, -55f)),
            (new Vec3(-0.13f, 0.0f, 0.05f), new Vec3(20f, 0, 60f)),
            (new Vec3(0, -0.02f, -0.14f), new Vec3(-60f, 0, 0)),
        ];
        foreach ((Vec3 at, Vec3 tilt) in shards)
        {
            SceneObject s = Part(root, "Shard", MeshShape.Box, at, new Vec3(0.08f, 0.26f, 0.08f), frost);
            s.Transform.LocalRotation = QuatMath.Euler(tilt);
        }
        return (main, new Vec3(0, 0.33f, 0), root.GetComponent<Collider>()!);
    }

    private static (MeshRenderer, Vec3, Collider) Ball(SceneObject root)
    {
        root.AddComponent<SphereCollider>().Radius = 0.22f;
        MeshRenderer body = Mesh(root, MeshShape.Sphere, Vec3.Zero, new Vec3(0.44f), new Material("Bouncy ball", BallBody));
        var stripe = new Material("Ball stripe", BallStripe);
        Part(root, "Stripe", MeshShape.Cylinder, Vec3.Zero, new Vec3(0.455f, 0.06f, 0.455f), stripe);
        SceneObject ring = Part(root, "Stripe", MeshShape.Cylinder, Vec3.Zero, new Vec3(0.455f, 0.06f, 0.455f), stripe);
        ring.Transform.LocalRotation = QuatMath.Euler(90f, 0f, 0f);
        SceneObject ring2 = Part(root, "Stripe", MeshShape.Cylinder, Vec3.Zero, new Vec3(0.455f, 0.06f, 0.455f), stripe);
        ring2.Transform.LocalRotation = QuatMath.Euler(0f, 0f, 90f);
        return (body, new Vec3(0, 0.22f, 0), root.GetComponent<Collider>()!);
    }

    /// <summary>Adds one primitive mesh to an object: the shape, its offset, its size and its material.</summary>
    internal static MeshRenderer Mesh(SceneObject o, MeshShape shape, Vec3 center, Vec3 size, Material material)
    {
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Center = center;
        r.Size = size;
        r.SharedMaterial = material;
        return r;
    }

    private static SceneObject Part(SceneObject root, string name, MeshShape shape, Vec3 at, Vec3 size, Material material)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(root.Transform, keepWorldPose: false);
        o.Transform.LocalPosition = at;
        Mesh(o, shape, Vec3.Zero, size, material);
        return o;
    }
}
