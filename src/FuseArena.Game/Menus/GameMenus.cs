using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>The game scene's menus beside its windows: the main menu with its screens, and the pause.</summary>
public static class GameMenus
{
    public static void Add(Scene scene, GameWindows windows, GameManager manager, IReadOnlyList<LevelData> levels)
    {
        ArgumentNullException.ThrowIfNull(scene);
        MainMenu.Build(scene, windows, manager, levels);
        PauseMenu.AddTo(scene, static () => GameManager.gameState == GameState.Play, "Restart level");
    }
}
