using FightDemo;
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// The fight's fighter and brawler templates: a humanoid whose bones hang under a "Ragdoll"
/// object (with the <see cref="Redirector"/>), an upright capsule body on the fighters' layer,
/// the faces, the hit controller and a hit box on each fist and foot.
/// </summary>
public static class FightTemplates
{
    /// <summary>Mass of a fighter's capsule, in kg.</summary>
    public const float CapsuleMass = 70f;

    public const float CapsuleRadius = 0.3f;

    /// <summary>Where a blow counts: the torso, head, upper arms and thighs of an enemy; only the head and chest of the player's fighter, so a crowd does not floor it at every touch.</summary>
    private static readonly string[] EnemyHitParts =
    [
        HumanoidBones.Hips, HumanoidBones.Spine, HumanoidBones.Chest, HumanoidBones.Head,
        HumanoidBones.UpperArmL, HumanoidBones.UpperArmR, HumanoidBones.UpperLegL, HumanoidBones.UpperLegR,
    ];
    private static readonly string[] FighterHitParts = [HumanoidBones.Chest, HumanoidBones.Head];

    /// <summary>The player's fighter; the scene gives it the stick's handle.</summary>
    public static SceneObject BuildFighter(SceneObject hitParticle)
    {
        SceneObject container = HumanoidFactory.BuildTemplate(FightLooks.Fighter, FightAnimator.Shared, withRagdoll: true);
        container.Name = "Fighter";
        SceneObject character = HumanoidFactory.CharacterOf(container);
        HitController hit = Dress(character, FightLooks.Fighter, hitParticle, FighterHitParts, isPlayer: true);
        FighterController f = character.AddComponent<FighterController>();
        f.head = hit.head;
        f.mainParent = character.Transform;
        f.lHand = HandOn(character, HumanoidBones.HandL, false);
        f.rHand = HandOn(character, HumanoidBones.HandR, false);
        f.lFoot = HandOn(character, HumanoidBones.FootL, true);
        f.rFoot = HandOn(character, HumanoidBones.FootR, true);
        character.Transform.Find(FightNames.RagdollName)!.Owner.GetComponent<Redirector>()!.fighterController = f;
        return container;
    }

    /// <summary>A brawler in a look, waiting in the idle of its "stayId" until it joins.</summary>
    public static SceneObject BuildEnemy(HumanoidVariant look, int stayId, SceneObject hitParticle)
    {
        ArgumentNullException.ThrowIfNull(look);
        SceneObject container = HumanoidFactory.BuildTemplate(look, FightAnimator.Shared, withRagdoll: true);
        container.Name = "Enemy " + look.Name;
        SceneObject character = HumanoidFactory.CharacterOf(container);
        character.Tag = FightNames.EnemyTag;
        Dress(character, look, hitParticle, EnemyHitParts, isPlayer: false);
        FightDemo.EnemyController e = character.AddComponent<FightDemo.EnemyController>();
        e.stayId = stayId;
        foreach (string bone in (ReadOnlySpan<string>)[HumanoidBones.HandL, HumanoidBones.HandR, HumanoidBones.FootL, HumanoidBones.FootR])
        {
            HandOn(character, bone, bone == HumanoidBones.FootL || bone == HumanoidBones.FootR);
        }
        character.Transform.Find(FightNames.RagdollName)!.Owner.GetComponent<Redirector>()!.enemyController = e;
        return container;
    }

    /// <summary>The fight controller of a template or copy built here.</summary>
    public static HitController HitOf(SceneObject container) =>
        HumanoidFactory.CharacterOf(container).GetComponent<HitController>() ?? throw new ArgumentException($"'{container?.Name}' is no fighter", nameof(container));

    private static HitController Dress(SceneObject character, HumanoidVariant variant, SceneObject hitParticle, string[] hitParts, bool isPlayer)
    {
        // The bones go under a "Ragdoll" object, where a struck part finds its fighter.
        Transform hips = HumanoidFactory.BoneOf(character, HumanoidBones.Hips);
        var ragdoll = new SceneObject(FightNames.RagdollName);
        ragdoll.Transform.SetParent(character.Transform, keepWorldPose: false);
        hips.SetParent(ragdoll.Transform, keepWorldPose: false);
        FightNames.SetLayerDeep(character, FightNames.FighterLayer);

        Rigidbody body = character.AddComponent<Rigidbody>();
        body.Mass = CapsuleMass;
        body.UseGravity = false;
        body.AngularDrag = 0f;
        // The ring is flat and the capsule has no weight: pushed up by a pile of limbs it would hang
        // in the air for good, out of reach of every blow, so it keeps the height it stands at.
        body.LockedAxes = AxisLock.RotationX | AxisLock.RotationY | AxisLock.RotationZ | AxisLock.PositionY;
        CapsuleCollider capsule = character.AddComponent<CapsuleCollider>();
        HumanoidLook look = character.GetComponent<HumanoidLook>()!;
        float height = new HumanoidProportions(variant.Build).TopOfHead;
        capsule.Radius = CapsuleRadius;
        capsule.Height = height;
        capsule.Center = new Vec3(0f, height * 0.5f, 0f);
        capsule.Friction = 0f;

        FaceCOntroller faces = character.AddComponent<FaceCOntroller>();
        faces.faces = [.. look.faces];

        HitController hit = character.AddComponent<HitController>();
        hit.isPlayer = isPlayer;
        hit.canDie = true;
        hit.head = HumanoidFactory.BoneOf(character, HumanoidBones.Head);
        hit.hitParticle = hitParticle;
        hit.hitBodyParts = [.. hitParts.Select(b => HumanoidFactory.BoneOf(character, b).Owner)];

        Redirector red = ragdoll.AddComponent<Redirector>();
        red.hitController = hit;
        red.ragdollMixer = character.GetComponent<RagdollMixer>();
        return hit;
    }

    private static Hand HandOn(SceneObject character, string bone, bool leg)
    {
        SceneObject o = HumanoidFactory.BoneOf(character, bone).Owner;
        Hand h = o.AddComponent<Hand>();
        h.leg = leg;
        if (o.GetComponent<BoneShape>() is { } shape)
        {
            h.center = shape.center;
            h.radius = shape.kind == BoneShapeKind.Box ? MathF.Max(shape.size.X, MathF.Max(shape.size.Y, shape.size.Z)) * 0.5f : shape.radius;
        }
        return h;
    }
}
