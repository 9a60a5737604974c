using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// A character's surprise state: shield, speed burst and extra life. Everything starts off, so a
/// character carrying one behaves exactly like one without until surprise boxes fill it.
/// </summary>
public sealed class CharacherSurprise : Component
{
    [RuntimeState]
    public bool shield;

    [RuntimeState]
    public bool speedUp;

    private bool extraLife;

    /// <summary>How fast the character runs while the speed burst lasts.</summary>
    public float speedUpSpeed;

    public bool ExtraLife
    {
        get => extraLife;
        set => extraLife = value;
    }
}
