namespace FuseArena.Engine;

/// <summary>The volume group a sound plays in; master sits over all three.</summary>
public enum AudioGroup
{
    Effects = 0,
    Music = 1,
    Interface = 2,
}
