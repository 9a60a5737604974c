namespace FuseArena.Engine;

/// <summary>
/// A player that is not a person: once a frame, before the input is latched, it looks at the
/// scene and sets the input model's bot pad, exactly as a game pad in a person's hands would.
/// </summary>
public interface IAutopilot
{
    void Steer(GameHost host);
}
