using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// The five bomb templates, one per kind, held unlit with a kinematic body until a character
/// throws them. Tuned so a blast visibly throws a character a few metres: a character's root
/// takes 2 × <see cref="BombController.force"/> metres per second sideways.
/// </summary>
public static class BombTemplates
{
    /// <summary>What a blast reaches: characters' own colliders, other bombs and loose props. Ragdoll bones are left to the character's own knock-down.</summary>
    public static int BlastMask => Layers.MaskOf(Layers.Default) | Layers.MaskOf(GameLayers.Character) | Layers.MaskOf(GameLayers.Bomb);

    /// <summary>How much the danger ring under a flying bomb covers the floor, 0 to 1; its colour is the palette's for the kind.</summary>
    private const float RingAlpha = 0.65f;

    private static readonly Tuning[] Kinds =
    [
        new(TypeBonusBomb.Simple, Distance: 4f, Force: 4.5f, ForceObject: 2.5f, Fuse: 3f, ForceDown: 4f, Torque: 0.15f, Restitution: 0.15f, Friction: 0.6f,
            Ring: Palette.Standard.Ring(TypeBonusBomb.Simple).WithAlpha(RingAlpha), Mark: new Rgba(0.07f, 0.05f, 0.04f, 0.8f)),
        new(TypeBonusBomb.Clay, Distance: 3.5f, Force: 4.5f, ForceObject: 2.5f, Fuse: 3.5f, ForceDown: 4f, Torque: 0.1f, Restitution: 0f, Friction: 1f,
            Ring: Palette.Standard.Ring(TypeBonusBomb.Clay).WithAlpha(RingAlpha), Mark: new Rgba(0.18f, 0.09f, 0.03f, 0.8f)),
        new(TypeBonusBomb.Mines, Distance: 4.5f, Force: 5.5f, ForceObject: 3f, Fuse: 3f, ForceDown: 2f, Torque: 0.05f, Restitution: 0f, Friction: 0.9f,
            Ring: Palette.Standard.Ring(TypeBonusBomb.Mines).WithAlpha(RingAlpha), Mark: new Rgba(0.05f, 0.05f, 0.04f, 0.85f)),
        new(TypeBonusBomb.Cold, Distance: 4.5f, Force: 3f, ForceObject: 2f, Fuse: 3f, ForceDown: 4f, Torque: 0.15f, Restitution: 0.15f, Friction: 0.4f,
            Ring: Palette.Standard.Ring(TypeBonusBomb.Cold).WithAlpha(RingAlpha), Mark: new Rgba(0.45f, 0.78f, 1f, 0.85f)),
        new(TypeBonusBomb.Bounces, Distance: 3.5f, Force: 4f, ForceObject: 2.5f, Fuse: 3.5f, ForceDown: 1f, Torque: 0.2f, Restitution: 0.85f, Friction: 0.3f,
            Ring: Palette.Standard.Ring(TypeBonusBomb.Bounces).WithAlpha(RingAlpha), Mark: new Rgba(0.08f, 0.05f, 0.06f, 0.8f)),
    ];

    /// <summary>The five templates, indexed by the value of their kind, as a holder's bombSpawn expects.</summary>
    public static BombController[] Build()
    {
        var all = new BombController[Kinds.Length];
        for (int i = 0; i < Kinds.Length; i++)
        {
            all[i] = Build(Kinds[i]);
        }
        return all;
    }

    public static BombController Build(TypeBonusBomb kind)
    {
        GameLayers.Define();
        int i = (int)kind;
        if ((uint)i >= (uint)Kinds.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such bomb kind");
        }
        return Build(Kinds[i]);
    }

    private static BombController Build(Tuning t)
    {
        string name = "Bomb " + t.Kind;
        var root = new SceneObject(name) { Layer = GameLayers.Bomb, Tag = "Bomb" };
        Rigidbody body = root.AddComponent<Rigidbody>();
        body.Mass = 1f;
        body.Drag = 0.05f;
        body.AngularDrag = 0.6f;
        // Held bombs ride the hand; the throw makes the body dynamic.
        body.IsKinematic = true;

        (MeshRenderer main, Vec3 fuseBase) = BombLooks.Dress(root, t.Kind, t.Restitution, t.Friction);
        (TrailSparks trail, SceneObject burning) = Fuse(root, fuseBase);

        BombController bomb = root.AddComponent<BombController>();
        bomb.body = body;
        bomb.typeBomb = t.Kind;
        bomb.meshRender = main;
        bomb.mask = BlastMask;
        bomb.fireParticle = burning;
        bomb.explosion = t.Kind == TypeBonusBomb.Cold
            ? BombEffects.FrostBurst("Frost burst", t.Distance)
            : BombEffects.Explosion("Explosion " + t.Kind, t.Distance);
        bomb.track = BombEffects.GroundMark("Mark " + t.Kind, t.Distance * 0.45f, t.Mark);
        bomb.distance = t.Distance;
        bomb.force = t.Force;
        bomb.forceObject = t.ForceObject;
        bomb.timeToExplosion = t.Fuse;
        bomb.multOffset = 2f;
        bomb.areaPref = BombEffects.AreaMarker("Area " + t.Kind, t.Ring);
        bomb.trailSpark = trail;
        bomb.forceDown = t.ForceDown;
        bomb.forceTorque = t.Torque;
        return bomb;
    }

    /// <summary>The fuse cord from the bomb up to its tip, the spark that runs down it, and the burning effect switched on when lit.</summary>
    private static (TrailSparks Trail, SceneObject Burning) Fuse(SceneObject root, Vec3 fuseBase)
    {
        SceneObject start = Child(root, "Fuse start", fuseBase);
        SceneObject end = Child(root, "Fuse end", fuseBase + new Vec3(0.07f, 0.24f, 0.04f));
        SceneObject spark = Child(root, "Spark", end.Transform.LocalPosition);

        SceneObject cord = Child(root, "Fuse", Vec3.Zero);
        LineRenderer line = cord.AddComponent<LineRenderer>();
        line.Width = 0.035f;
        line.Color = BombLooks.Cord;
        // In the bomb's own space, where the cord stays put while the bomb flies.
        line.UseWorldSpace = false;
        line.Point0 = start.Transform.LocalPosition;
        line.Point1 = end.Transform.LocalPosition;

        SceneObject burning = Child(spark, "Burning", Vec3.Zero);
        burning.SetActive(false);
        MeshRenderer glow = burning.AddComponent<MeshRenderer>();
        glow.Shape = MeshShape.Sphere;
        glow.Size = new Vec3(0.09f);
        glow.CastShadow = false;
        glow.SharedMaterial = new Material("Spark glow", new Rgba(1f, 0.85f, 0.35f)) { Unlit = true, Emission = new Rgba(1f, 0.6f, 0.2f) };
        ParticleSystem sparks = burning.AddComponent<ParticleSystem>();
        sparks.Shape = ParticleShape.Sphere;
        sparks.ShapeRadius = 0.03f;
        sparks.RateOverTime = 45f;
        sparks.StartSpeed = new FloatRange(0.6f, 1.6f);
        sparks.StartLifetime = new FloatRange(0.15f, 0.35f);
        sparks.StartSize = new FloatRange(0.04f, 0.09f);
        sparks.StartColor = new ColorRange(new Rgba(1f, 0.95f, 0.5f), new Rgba(1f, 0.55f, 0.15f));
        sparks.ColorOverLife = new ColorRamp(Rgba.White, new Rgba(1f, 0.4f, 0.1f, 0f));
        sparks.GravityModifier = 0.4f;
        sparks.MaxParticles = 40;
        sparks.Blend = ParticleBlend.Additive;

        TrailSparks trail = root.AddComponent<TrailSparks>();
        trail.line = line;
        trail.sparks = spark.Transform;
        trail.start = start.Transform;
        trail.end = end.Transform;
        return (trail, burning);
    }

    private static SceneObject Child(SceneObject parent, string name, Vec3 local)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        o.Transform.LocalPosition = local;
        return o;
    }

    private readonly record struct Tuning(
        TypeBonusBomb Kind, float Distance, float Force, float ForceObject, float Fuse, float ForceDown, float Torque,
        float Restitution, float Friction, Rgba Ring, Rgba Mark);
}
