using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// The bomb key: presses the throw button while a level is played and nothing is over it. It is
/// a play action of its own, apart from the menu keys, so Enter never lights a bomb and a press
/// meant for a window never throws one.
/// </summary>
public sealed class BombKey : Component
{
    public ShootButton? button;

    protected override void OnUpdate()
    {
        if (button is not null && InPlay(Host) && Input.Bindings.Pressed(Input, GameControls.Bomb))
        {
            button.Shoot();
        }
    }

    /// <summary>A level is being played, unpaused, with no window up.</summary>
    public static bool InPlay(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return GameManager.gameState == GameState.Play && host.Time.TimeScale > 0f;
    }
}
