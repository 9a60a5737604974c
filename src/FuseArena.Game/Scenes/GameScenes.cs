using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>The game's scenes by index: 0 the arena, 1 the fight, 2 the character preview.</summary>
public static class GameScenes
{
    public const int Game = 0;
    public const int Fight = 1;
    public const int Preview = 2;

    public static SceneRegistry CreateRegistry()
    {
        GameLayers.Define();
        var registry = new SceneRegistry();
        registry.Register(Game, "game", GameSceneBuilder.Build);
        registry.Register(Fight, "fight", FightSceneBuilder.Build);
        registry.Register(Preview, "preview", PreviewSceneBuilder.Build);
        return registry;
    }
}
