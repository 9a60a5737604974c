using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Shows the play controls only while a level is being played. Hiding them on the menu and on
/// the result windows keeps each window's button the only one on screen, so Enter, Space or
/// pad A press that button and never the throw button behind it.
/// </summary>
public sealed class PlayHud : Component
{
    /// <summary>The object holding the stick area and the throw button.</summary>
    public SceneObject? hud;

    protected override void OnUpdate()
    {
        if (hud is null)
        {
            return;
        }
        bool show = GameManager.gameState == GameState.Play;
        if (hud.ActiveSelf != show)
        {
            hud.SetActive(show);
        }
    }
}
