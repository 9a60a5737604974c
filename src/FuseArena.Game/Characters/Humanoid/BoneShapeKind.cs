/*
 * Selects which BoneShape measurements apply: radius with height, radius alone, or size.
 */
namespace FuseArena.Game;

public enum BoneShapeKind
{
    Capsule,
    Sphere,
    Box,
}
