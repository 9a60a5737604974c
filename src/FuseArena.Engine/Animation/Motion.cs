namespace FuseArena.Engine;

/// <summary>What a state plays: a single clip or a blend of clips.</summary>
public abstract class Motion
{
    private protected Motion()
    {
    }

    public abstract string Name { get; }
}
