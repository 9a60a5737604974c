using FuseArena.Engine;

namespace FuseArena.Engine.Tests;

/// <summary>Reads a stick's handle in its update the way the player's steering does.</summary>
internal sealed class StickReader : Component
{
    public Transform? handle;
    public Vec2 lastMove;
    public bool handleShown;

    protected internal override void OnUpdate()
    {
        if (handle is null)
        {
            return;
        }
        handleShown = handle.Owner.ActiveInHierarchy;
        lastMove = handleShown ? new Vec2(handle.LocalPosition.X / 100f, handle.LocalPosition.Y / 100f) : Vec2.Zero;
    }
}
