using FuseArena.Engine;

namespace FuseArena.Game.Tests;

/// <summary>Counts the animation events a humanoid's animator delivers to its object.</summary>
internal sealed class EventCounter : Component
{
    public int footL;
    public int footR;
    public int hit;

    public void FootL() => footL++;

    public void FootR() => footR++;

    public void Hit() => hit++;
}
