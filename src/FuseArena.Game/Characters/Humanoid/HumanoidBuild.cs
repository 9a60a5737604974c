namespace FuseArena.Game;

/// <summary>Body proportions of a humanoid as factors of the standard figure.</summary>
/// <param name="Height">Lengths of legs, torso and arms.</param>
/// <param name="Width">Shoulder and hip spread and torso girth.</param>
/// <param name="Limbs">Thickness of arms and legs.</param>
/// <param name="HeadSize">Diameter of the head.</param>
public readonly record struct HumanoidBuild(float Height, float Width, float Limbs, float HeadSize)
{
    public static HumanoidBuild Regular => new(1f, 1f, 1f, 1f);

    public static HumanoidBuild Slim => new(0.98f, 0.86f, 0.82f, 0.96f);

    public static HumanoidBuild Stocky => new(0.9f, 1.25f, 1.3f, 1.04f);

    public static HumanoidBuild Tall => new(1.16f, 0.92f, 0.9f, 0.94f);
}
