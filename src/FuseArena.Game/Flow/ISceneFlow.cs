using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// The rules of a scene that plays a level with its own flow (the party): the level's win goes to
/// them instead of the game's progress, and its enemies hunt the character they name.
/// </summary>
public interface ISceneFlow
{
    /// <summary>The level's last wave is cleared.</summary>
    void LevelWon();

    /// <summary>The live character an enemy at <paramref name="from"/> should hunt; null keeps its target.</summary>
    CharacherController? NearestTarget(Vec3 from);
}
