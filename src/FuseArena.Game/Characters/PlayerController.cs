using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>The player's input; for now only the reference to the player's character that enemies hunt.</summary>
public sealed class PlayerController : Component
{
#pragma warning disable CA2211 // One player per game, outliving a scene reload; every scene's player input resets it.
    public static CharacherController? main;
#pragma warning restore CA2211
}
