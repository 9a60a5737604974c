using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Takes the footstep and hit events of a model's clips in the preview, where nothing walks on
/// anything or strikes anyone, so the events have somewhere to land.
/// </summary>
public sealed class AnimEventsStub : Component
{
    public void FootL()
    {
    }

    public void FootR()
    {
    }

    public void Hit()
    {
    }
}
