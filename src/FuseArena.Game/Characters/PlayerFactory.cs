using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>Makes the game scene's player at its start point: the player's object and the event it raises when it falls out.</summary>
public delegate (SceneObject Player, GameEvent FailEvent) PlayerFactory(Scene scene, Vec3 at);
