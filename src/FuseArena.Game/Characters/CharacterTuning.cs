namespace FuseArena.Game;

/// <summary>The numbers that make a character feel right: how it runs, throws, flies and refills.</summary>
public sealed record CharacterTuning
{
    /// <summary>Quick on its feet, a strong arm, and back up soon after a hit: the player should feel in control.</summary>
    public static CharacterTuning Player { get; } = new()
    {
        Speed = 4.2f,
        SpeedWithOutBomb = 4.8f,
        SpeedUpSpeed = 7.5f,
        TimeToStay = 1.6f,
        PowerForward = 8f,
        PowerUp = 4.5f,
        // Blasts throw the player less far than enemies, so a newcomer survives a few hits near the edge.
        MultExplosion = 0.7f,
    };

    /// <summary>A little slower than the player and longer on the floor, so a good throw buys time.</summary>
    public static CharacterTuning Enemy { get; } = new()
    {
        Speed = 3.2f,
        SpeedWithOutBomb = 3.8f,
        SpeedUpSpeed = 6f,
        TimeToStay = 2.2f,
        // A throw carries about 5.5 m: from its ring, after the half second it runs in with a lit
        // bomb, an enemy lands its bomb on the player and stays out of the blast itself.
        PowerForward = 7f,
        PowerUp = 4.2f,
        RefillMinTime = 3500,
        RefillMaxTime = 6500,
        RingDistance = 6f,
        // A direct hit must carry an enemy's whole ragdoll a few metres, not just jolt its hips.
        MultExplosion = 2.2f,
    };

    /// <summary>Walking speed with a bomb in hand, units per second.</summary>
    public float Speed { get; init; }

    public float SpeedWithOutBomb { get; init; }

    public float SpeedUpSpeed { get; init; }

    /// <summary>Seconds a knocked-down character lies before it stands up.</summary>
    public float TimeToStay { get; init; }

    public float PowerForward { get; init; }

    public float PowerUp { get; init; }

    public float MultExplosion { get; init; } = 1f;

    /// <summary>Upward speed every blast gives the ragdoll, so the hit reads as a launch.</summary>
    public float UpForce { get; init; } = 4f;

    /// <summary>Bomb refill delay of an enemy's hand, milliseconds.</summary>
    public int RefillMinTime { get; init; } = 3000;

    public int RefillMaxTime { get; init; } = 5000;

    /// <summary>Radius of the ring an empty-handed enemy keeps around the player.</summary>
    public float RingDistance { get; init; } = 5f;

    public float Mass { get; init; } = 70f;

    public float CapsuleRadius { get; init; } = 0.32f;
}
