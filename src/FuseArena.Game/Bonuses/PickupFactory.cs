using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>Gives the template of a floor pickup by its name in a level's "bombs".</summary>
public delegate SceneObject PickupFactory(string kind);
