using FuseArena.Engine;

namespace FuseArena.Engine.Tests;

/// <summary>Notes, in its own update, whether a click listener ran earlier in the same frame.</summary>
internal sealed class ClickProbe : Component
{
    public long clickedFrame = -1;
    public long updatedFrameWithClick = -2;

    protected internal override void OnUpdate()
    {
        if (clickedFrame == Time.FrameCount)
        {
            updatedFrameWithClick = Time.FrameCount;
        }
    }
}
