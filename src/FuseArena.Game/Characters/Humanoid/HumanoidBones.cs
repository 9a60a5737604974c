using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>The names of the humanoid skeleton's bones, and the rig every humanoid clip and controller is written for.</summary>
public static class HumanoidBones
{
    public const string Hips = "Hips";
    public const string Spine = "Spine";
    public const string Chest = "Chest";
    public const string Head = "Head";
    public const string UpperArmL = "UpperArm.L";
    public const string LowerArmL = "LowerArm.L";
    public const string HandL = "Hand.L";
    public const string UpperArmR = "UpperArm.R";
    public const string LowerArmR = "LowerArm.R";
    public const string HandR = "Hand.R";
    public const string UpperLegL = "UpperLeg.L";
    public const string LowerLegL = "LowerLeg.L";
    public const string FootL = "Foot.L";
    public const string UpperLegR = "UpperLeg.R";
    public const string LowerLegR = "LowerLeg.R";
    public const string FootR = "Foot.R";

    /// <summary>Every bone, in the order of <see cref="Bone"/>'s indices; the hips are the root.</summary>
    public static IReadOnlyList<string> All { get; } =
    [
        Hips, Spine, Chest, Head,
        UpperArmL, LowerArmL, HandL,
        UpperArmR, LowerArmR, HandR,
        UpperLegL, LowerLegL, FootL,
        UpperLegR, LowerLegR, FootR,
    ];

    public static AnimationRig Rig { get; } = new(All, headBone: Head, chestBone: Chest);

    /// <summary>The bone's parent in the skeleton, or null for the hips.</summary>
    public static string? ParentOf(string bone) => bone switch
    {
        Hips => null,
        Spine => Hips,
        Chest => Spine,
        Head => Chest,
        UpperArmL or UpperArmR => Chest,
        LowerArmL => UpperArmL,
        LowerArmR => UpperArmR,
        HandL => LowerArmL,
        HandR => LowerArmR,
        UpperLegL or UpperLegR => Hips,
        LowerLegL => UpperLegL,
        LowerLegR => UpperLegR,
        FootL => LowerLegL,
        FootR => LowerLegR,
        _ => throw new ArgumentException($"'{bone}' is not a humanoid bone", nameof(bone)),
    };

    /// <summary>The same bone on the other side of the body (itself for the middle bones).</summary>
    public static int Mirror(int bone) => bone switch
    {
        >= Bone.UpperArmL and <= Bone.HandL => bone + 3,
        >= Bone.UpperArmR and <= Bone.HandR => bone - 3,
        >= Bone.UpperLegL and <= Bone.FootL => bone + 3,
        >= Bone.UpperLegR and <= Bone.FootR => bone - 3,
        _ => bone,
    };
}
