using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Makes a humanoid physical: every bone gets a collider sized from its <see cref="BoneShape"/>,
/// a kinematic body on the "Ragdoll" layer and a limited joint to its parent bone with human
/// limits, and the character object gets the <see cref="RagdollMixer"/> that owns them.
/// </summary>
public static class HumanoidRagdoll
{
    public const string Layer = "Ragdoll";

    /// <summary>Mass of a whole standard figure; each bone takes its share.</summary>
    public const float DefaultMass = 20f;

    // Bones lighter than this share make the solver's mass ratios too steep.
    private const float MinMassShare = 0.02f;

    // The hips carry a quarter of the mass, so a push given to the root bone alone (a blast) moves the whole body.
    private const float RootMassShare = 0.25f;

    /// <summary>Adds the ragdoll to a character object built by <see cref="HumanoidFactory"/> (or to its container) and returns its mixer.</summary>
    public static RagdollMixer Add(SceneObject character, float mass = DefaultMass)
    {
        ArgumentNullException.ThrowIfNull(character);
        if (character.Name != HumanoidFactory.CharacterName && character.Transform.Find(HumanoidFactory.CharacterName) is { } inner)
        {
            character = inner.Owner;
        }
        if (character.GetComponent<RagdollMixer>() is { } existing)
        {
            return existing;
        }
        float total = float.IsFinite(mass) && mass > 0f ? mass : DefaultMass;
        GameLayers.Define();
        int layer = Layers.NameToLayer(Layer);
        IReadOnlyList<string> names = HumanoidBones.All;
        var shapes = new BoneShape[names.Count];
        float rest = 0f;
        for (int i = 0; i < names.Count; i++)
        {
            Transform bone = HumanoidFactory.BoneOf(character, names[i]);
            shapes[i] = bone.Owner.GetComponent<BoneShape>() ?? throw new ArgumentException($"bone '{names[i]}' has no shape", nameof(character));
            rest += i == Bone.Hips ? 0f : Math.Max(shapes[i].massShare, MinMassShare);
        }
        var bodies = new Rigidbody[names.Count];
        for (int i = 0; i < names.Count; i++)
        {
            BoneShape shape = shapes[i];
            SceneObject bone = shape.Owner;
            bone.Layer = layer;
            Rigidbody rb = bone.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            float share = i == Bone.Hips ? RootMassShare : Math.Max(shape.massShare, MinMassShare) * (1f - RootMassShare) / rest;
            rb.Mass = total * share;
            rb.Drag = 0.1f;
            rb.AngularDrag = 1f;
            // Caps that keep a huge blast from flinging limbs through walls or the joints apart.
            rb.MaxLinearSpeed = 25f;
            rb.MaxAngularSpeed = 25f;
            AddCollider(bone, shape);
            bodies[i] = rb;
        }
        for (int i = 1; i < names.Count; i++)
        {
            string? parent = HumanoidBones.ParentOf(names[i]);
            Rigidbody parentBody = bodies[IndexOf(names, parent!)];
            AddJoint(bodies[i], parentBody, i);
        }

        RagdollMixer mixer = character.AddComponent<RagdollMixer>();
        mixer.bones = bodies;
        mixer.rootBody = bodies[Bone.Hips];
        return mixer;
    }

    /// <summary>The collider of the right hand, tagged "Hand", where bomb holders and pickups find a character's hand.</summary>
    public static Collider HandCollider(SceneObject humanoid) =>
        HumanoidFactory.BoneOf(humanoid, HumanoidBones.HandR).Owner.GetComponent<Collider>()
        ?? throw new ArgumentException($"'{humanoid?.Name}' has no physical hand", nameof(humanoid));

    private static void AddCollider(SceneObject bone, BoneShape shape)
    {
        switch (shape.kind)
        {
            case BoneShapeKind.Sphere:
                SphereCollider sphere = bone.AddComponent<SphereCollider>();
                sphere.Center = shape.center;
                sphere.Radius = shape.radius;
                break;
            case BoneShapeKind.Box:
                BoxCollider box = bone.AddComponent<BoxCollider>();
                box.Center = shape.center;
                box.Size = shape.size;
                break;
            default:
                CapsuleCollider capsule = bone.AddComponent<CapsuleCollider>();
                capsule.Center = shape.center;
                capsule.Radius = shape.radius;
                capsule.Height = Math.Max(shape.height, 2f * shape.radius);
                capsule.Direction = AxisOf(shape.axis);
                break;
        }
    }

    /// <summary>The capsule direction nearest to where the shape's turn puts local Y.</summary>
    private static CapsuleAxis AxisOf(Quat axis)
    {
        Vec3 y = Vec3.Abs(Vec3.Transform(VecMath.Up, axis));
        return y.X > y.Y && y.X > y.Z ? CapsuleAxis.X : y.Z > y.Y ? CapsuleAxis.Z : CapsuleAxis.Y;
    }

    private static void AddJoint(Rigidbody child, Rigidbody parent, int bone)
    {
        LimitedJoint j = child.Owner.AddComponent<LimitedJoint>();
        j.ConnectedBody = parent;
        // The joint sits at the bone's origin; its rest pose is the bone's pose in the built skeleton.
        Transform t = child.Owner.Transform;
        j.AutoConfigure = false;
        j.Anchor = Vec3.Zero;
        j.ConnectedAnchor = t.LocalPosition;
        j.RestRotation = t.LocalRotation;
        float side = bone is >= Bone.UpperArmL and <= Bone.HandL or >= Bone.UpperLegL and <= Bone.FootL ? -1f : 1f;
        switch (bone)
        {
            case Bone.Spine:
                Ball(j, VecMath.Up, Vec3.Zero, 35f, 25f);
                break;
            case Bone.Chest:
                Ball(j, VecMath.Up, Vec3.Zero, 30f, 25f);
                break;
            case Bone.Head:
                Ball(j, VecMath.Up, Vec3.Zero, 45f, 60f);
                break;
            case Bone.UpperArmL or Bone.UpperArmR:
                // The cone leans out and forward: arms reach up, out and ahead, but not far back or through the chest.
                // Measured from that cone's centre, the hook and the hands behind the head roll the arm far.
                Ball(j, VecMath.Down, new Vec3(side, -0.2f, 0.6f), 110f, 150f);
                break;
            case Bone.LowerArmL or Bone.LowerArmR:
                // Elbows bend the forearm forward only.
                Hinge(j, -150f, 5f);
                break;
            case Bone.HandL or Bone.HandR:
                Ball(j, VecMath.Down, Vec3.Zero, 70f, 40f);
                break;
            case Bone.UpperLegL or Bone.UpperLegR:
                // Hips swing far forward, a little back and out.
                Ball(j, VecMath.Down, new Vec3(side * 0.5f, -1f, 0.9f), 80f, 40f);
                break;
            case Bone.LowerLegL or Bone.LowerLegR:
                // Knees bend the shin backward; kicks snap them a little straighter than straight.
                Hinge(j, -25f, 150f);
                break;
            default:
                // The run keeps the trailing foot level while the shin kicks up behind, so the ankle bends far.
                Hinge(j, -110f, 80f);
                break;
        }
    }

    private static void Ball(LimitedJoint j, Vec3 axis, Vec3 cone, float swing, float twist)
    {
        j.Kind = LimitedJointKind.Ball;
        j.Axis = axis;
        j.SwingAxis = cone;
        j.SwingLimit = swing;
        j.LowAngle = -twist;
        j.HighAngle = twist;
    }

    private static void Hinge(LimitedJoint j, float low, float high)
    {
        j.Kind = LimitedJointKind.Hinge;
        j.Axis = Vec3.UnitX;
        j.LowAngle = low;
        j.HighAngle = high;
    }

    private static int IndexOf(IReadOnlyList<string> names, string name)
    {
        for (int i = 0; i < names.Count; i++)
        {
            if (names[i] == name)
            {
                return i;
            }
        }
        throw new ArgumentException($"no bone '{name}'", nameof(name));
    }
}
