namespace FuseArena.Game;

/// <summary>What a bomb holder needs to know of the character whose hand it is in.</summary>
public interface IBombHolderOwner
{
    /// <summary>Knocked down until it stands up again; a holder does not refill meanwhile.</summary>
    bool isDead { get; }
}
