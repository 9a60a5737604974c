using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>The game's scenes by index: 0 the arena, 1 the fight, 2 the character preview, 3 a party round, 4 the party's lobby, 5 the replay viewer.</summary>
public static class GameScenes
{
    public const int Game = 0;
    public const int Fight = 1;
    public const int Preview = 2;
    public const int Party = 3;
    public const int Lobby = 4;
    public const int Replay = 5;

    /// <summary>The viewer's name: a scene a replay opens, never one to start on (so not a --scene choice).</summary>
    public const string ReplayName = "replay";

    public static SceneRegistry CreateRegistry()
    {
        GameLayers.Define();
        var registry = new SceneRegistry();
        registry.Register(Game, "game", GameSceneBuilder.Build);
        registry.Register(Fight, "fight", FightSceneBuilder.Build);
        registry.Register(Preview, "preview", PreviewSceneBuilder.Build);
        registry.Register(Party, "party", PartySceneBuilder.Build);
        registry.Register(Lobby, "lobby", LobbySceneBuilder.Build);
        registry.Register(Replay, ReplayName, ReplaySceneBuilder.Build);
        return registry;
    }
}
