namespace FuseArena.Game;

/// <summary>Pose slots of the humanoid bones, in <see cref="HumanoidBones.All"/> order, for clips written in code.</summary>
public static class Bone
{
    public const int Hips = 0;
    public const int Spine = 1;
    public const int Chest = 2;
    public const int Head = 3;
    public const int UpperArmL = 4;
    public const int LowerArmL = 5;
    public const int HandL = 6;
    public const int UpperArmR = 7;
    public const int LowerArmR = 8;
    public const int HandR = 9;
    public const int UpperLegL = 10;
    public const int LowerLegL = 11;
    public const int FootL = 12;
    public const int UpperLegR = 13;
    public const int LowerLegR = 14;
    public const int FootR = 15;
    public const int Count = 16;
}
