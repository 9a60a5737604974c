using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// The game's own player: it presses through the windows and plays the bomb game, or the fight,
/// on the pad a person would hold, through the input model only. It never calls into a
/// controller. It holds one pilot per scene kind; a scene it cannot play gets its hands off the pad.
/// </summary>
public sealed class Autopilot : IAutopilot
{
    private readonly ArenaPilot _arena;
    private readonly FightPilot _fight;

    public Autopilot(int seed)
    {
        _arena = new ArenaPilot(seed);
        _fight = new FightPilot(seed);
    }

    public void Steer(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        InputState input = host.Input;
        Scene? scene = host.Scene;
        if (scene is null || scene.IsUnloaded)
        {
            input.ReleaseBot();
            return;
        }
        switch (scene.Index)
        {
            case GameScenes.Game:
                _arena.Steer(scene, input, host.Time.UnscaledDeltaTime);
                break;
            case GameScenes.Fight:
                _fight.Steer(scene, input, host.Time.UnscaledDeltaTime);
                break;
            default:
                input.ReleaseBot();
                break;
        }
    }
}
