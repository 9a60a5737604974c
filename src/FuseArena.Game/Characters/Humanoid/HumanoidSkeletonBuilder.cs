/*
 * Creates the bone hierarchy of a standing figure from its proportions. Build works outward from
 * the hips: spine, chest and head first, then one arm and one leg per pass of the side loop.
 * NewBone places a joint relative to its parent, Shape records the collider data and mass share
 * that HumanoidRagdoll later reads, and HumanoidParts.Add draws the mesh, with Limb doing the last
 * two for arms and legs. Drawn and physical shapes use the same numbers, so they must be changed
 * together.
 */
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>Builds the humanoid's bones, each with its drawn parts and its <see cref="BoneShape"/>, under a character object.</summary>
public static class HumanoidSkeletonBuilder
{
    /// <summary>Builds the skeleton at rest (standing, arms hanging) and returns the hips.</summary>
    public static Transform Build(Transform character, HumanoidProportions pr, HumanoidMaterials m, List<MeshRenderer> body)
    {
        ArgumentNullException.ThrowIfNull(character);
        ArgumentNullException.ThrowIfNull(pr);
        ArgumentNullException.ThrowIfNull(m);
        ArgumentNullException.ThrowIfNull(body);
        // A quarter turn about Z lays a capsule's long Y axis along X; HumanoidRagdoll reads the
        // same turn to choose the collider's direction.
        Quat alongX = Quat.CreateFromAxisAngle(Vec3.UnitZ, MathF.PI / 2f);

        // Wide enough to span both thighs plus a margin: a hip spread of 0.11 and a thigh radius
        // of 0.085 give 0.43.
        float pelvis = 2f * (pr.HipSpread + pr.ThighRadius) + 0.04f;
        Transform hips = NewBone(character, HumanoidBones.Hips, new Vec3(0, pr.HipsHeight, 0));
        // The shares given in this method add up to 1, but the ragdoll replaces the hips' share
        // with a fixed quarter, raises the hands' 0.01 to its minimum of 0.02 and rescales the
        // rest.
        Shape(hips, BoneShapeKind.Capsule, Vec3.Zero, pr.HipsRadius, pelvis, alongX, 0.14f);
        body.Add(HumanoidParts.Add(hips, "Hips.Mesh", MeshShape.Capsule, Vec3.Zero, HumanoidParts.Capsule(pr.HipsRadius, pelvis), m.Pants, alongX));

        // Three times the bone's length, so the belly overlaps its neighbours: with SpineUp 0.12
        // it runs from 0.12 below the spine joint to 0.24 above, past the chest joint at 0.18.
        float belly = pr.SpineUp * 3f;
        Transform spine = NewBone(hips, HumanoidBones.Spine, new Vec3(0, pr.SpineUp, 0));
        Shape(spine, BoneShapeKind.Capsule, new Vec3(0, pr.SpineUp * 0.5f, 0), pr.SpineRadius, belly, Quat.Identity, 0.12f);
        body.Add(HumanoidParts.Add(spine, "Spine.Mesh", MeshShape.Capsule, new Vec3(0, pr.SpineUp * 0.5f, 0), HumanoidParts.Capsule(pr.SpineRadius, belly), m.Shirt));
        body.Add(HumanoidParts.Add(spine, "Belt", MeshShape.Cylinder, new Vec3(0, -pr.SpineUp * 0.45f, 0), new Vec3(pr.SpineRadius * 2.06f, 0.05f, pr.SpineRadius * 2.06f), m.Shoes));

        Transform chest = NewBone(spine, HumanoidBones.Chest, new Vec3(0, pr.ChestUp, 0));
        var chestAt = new Vec3(0, pr.ChestUp * 0.5f, 0);
        Shape(chest, BoneShapeKind.Capsule, chestAt, pr.ChestRadius, pr.ChestLength, Quat.Identity, 0.16f);
        MeshRenderer torso = HumanoidParts.Add(chest, "Chest.Mesh", MeshShape.Capsule, chestAt, HumanoidParts.Capsule(pr.ChestRadius, pr.ChestLength), m.Shirt);
        body.Add(torso);

        Transform head = NewBone(chest, HumanoidBones.Head, new Vec3(0, pr.NeckUp, 0));
        var headAt = new Vec3(0, pr.HeadCenter, 0);
        Shape(head, BoneShapeKind.Sphere, headAt, pr.HeadRadius, 0f, Quat.Identity, 0.12f);
        body.Add(HumanoidParts.Add(head, "Neck", MeshShape.Cylinder, new Vec3(0, -0.01f, 0), new Vec3(0.13f, 0.12f, 0.13f), m.Skin));
        body.Add(HumanoidParts.Add(head, "Head.Mesh", MeshShape.Sphere, headAt, HumanoidParts.Ball(pr.HeadRadius), m.Skin));
        (Vec3 noseAt, Quat noseFacing) = HumanoidParts.OnHead(pr.HeadRadius, 0f, -0.02f, 0.01f);
        // OnHead answers relative to the head's centre, not the bone, so headAt must be added.
        body.Add(HumanoidParts.Add(head, "Nose", MeshShape.Sphere, headAt + noseAt, HumanoidParts.Ball(pr.HeadRadius * 0.14f), m.Skin, noseFacing));
        body.Add(HumanoidParts.Add(head, "Ear.L", MeshShape.Sphere, headAt + new Vec3(-pr.HeadRadius * 0.95f, 0, 0), HumanoidParts.Ball(pr.HeadRadius * 0.17f), m.Skin));
        body.Add(HumanoidParts.Add(head, "Ear.R", MeshShape.Sphere, headAt + new Vec3(pr.HeadRadius * 0.95f, 0, 0), HumanoidParts.Ball(pr.HeadRadius * 0.17f), m.Skin));

        // The sign of side mirrors the x offsets and selects the bone names; negative means left.
        foreach (int side in (ReadOnlySpan<int>)[PoseKit.Left, PoseKit.Right])
        {
            bool left = side < 0;
            Transform upperArm = NewBone(chest, left ? HumanoidBones.UpperArmL : HumanoidBones.UpperArmR, new Vec3(side * pr.ShoulderSpread, pr.ShoulderUp, 0));
            Limb(upperArm, pr.UpperArm, pr.UpperArmRadius, m.Shirt, 0.03f, body);
            body.Add(HumanoidParts.Add(upperArm, upperArm.Owner.Name + ".Shoulder", MeshShape.Sphere, Vec3.Zero, HumanoidParts.Ball(pr.UpperArmRadius * 1.3f), m.Shirt));
            Transform lowerArm = NewBone(upperArm, left ? HumanoidBones.LowerArmL : HumanoidBones.LowerArmR, new Vec3(0, -pr.UpperArm, 0));
            Limb(lowerArm, pr.LowerArm, pr.LowerArmRadius, m.Skin, 0.02f, body);
            Transform hand = NewBone(lowerArm, left ? HumanoidBones.HandL : HumanoidBones.HandR, new Vec3(0, -pr.LowerArm, 0));
            var handAt = new Vec3(0, -pr.HandRadius * 0.8f, 0);
            Shape(hand, BoneShapeKind.Sphere, handAt, pr.HandRadius, 0f, Quat.Identity, 0.01f);
            body.Add(HumanoidParts.Add(hand, hand.Owner.Name + ".Mesh", MeshShape.Sphere, handAt, HumanoidParts.Ball(pr.HandRadius), m.Skin));
            if (!left)
            {
                // Bomb pickups look for the collider of the right hand by this tag.
                hand.Owner.Tag = "Hand";
            }

            Transform upperLeg = NewBone(hips, left ? HumanoidBones.UpperLegL : HumanoidBones.UpperLegR, new Vec3(side * pr.HipSpread, -pr.HipDrop, 0));
            Limb(upperLeg, pr.Thigh, pr.ThighRadius, m.Pants, 0.1f, body);
            Transform lowerLeg = NewBone(upperLeg, left ? HumanoidBones.LowerLegL : HumanoidBones.LowerLegR, new Vec3(0, -pr.Thigh, 0));
            Limb(lowerLeg, pr.Shin, pr.ShinRadius, m.Pants, 0.05f, body);
            Transform foot = NewBone(lowerLeg, left ? HumanoidBones.FootL : HumanoidBones.FootR, new Vec3(0, -pr.Shin, 0));
            var footSize = new Vec3(pr.FootWidth, pr.AnkleHeight, pr.FootLength);
            // Half the ankle height down puts the sole at floor level, since HipsHeight is the sum
            // of ankle, shin, thigh and hip drop. The forward shift leaves more toe than heel: a
            // length of 0.25 reaches 0.18 ahead and 0.07 behind.
            var footAt = new Vec3(0, -pr.AnkleHeight * 0.5f, pr.FootLength * 0.22f);
            BoneShape fs = Shape(foot, BoneShapeKind.Box, footAt, 0f, 0f, Quat.Identity, 0.02f);
            // Shape does not set the size, which the box collider needs, so it is filled in here.
            fs.size = footSize;
            body.Add(HumanoidParts.Add(foot, foot.Owner.Name + ".Mesh", MeshShape.Box, footAt, footSize, m.Shoes));
        }
        return hips;
    }

    /// <summary>
    /// Sets no rotation, and the ragdoll takes the bone's local position and rotation as its
    /// joint's rest pose. The name matters, because bones are looked up by it.
    /// </summary>
    private static Transform NewBone(Transform parent, string name, Vec3 at)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, keepWorldPose: false);
        o.Transform.LocalPosition = at;
        return o.Transform;
    }

    /// <summary>A limb bone hanging down its length: one capsule from the joint to the next.</summary>
    private static void Limb(Transform bone, float length, float radius, Material material, float mass, List<MeshRenderer> body)
    {
        var at = new Vec3(0, -length * 0.5f, 0);
        // The extra radius carries the capsule half a radius past each joint, so neighbouring
        // limbs overlap: length 0.28 and radius 0.065 give 0.345.
        float height = length + radius;
        Shape(bone, BoneShapeKind.Capsule, at, radius, height, Quat.Identity, mass);
        body.Add(HumanoidParts.Add(bone, bone.Owner.Name + ".Mesh", MeshShape.Capsule, at, HumanoidParts.Capsule(radius, height), material));
    }

    /// <summary>
    /// Each bone needs one of these, or HumanoidRagdoll.Add throws. Spheres ignore height and axis;
    /// boxes use only centre and size.
    /// </summary>
    private static BoneShape Shape(Transform bone, BoneShapeKind kind, Vec3 center, float radius, float height, Quat axis, float mass)
    {
        BoneShape s = bone.Owner.AddComponent<BoneShape>();
        s.kind = kind;
        s.center = center;
        s.radius = radius;
        s.height = height;
        s.axis = axis;
        s.massShare = mass;
        return s;
    }
}
