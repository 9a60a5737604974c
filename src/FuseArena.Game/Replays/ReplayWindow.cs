using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>The recorded run's window as the replay's frames give it, so losing the focus pauses the replay where it paused the run.</summary>
internal sealed class ReplayWindow : IWindowState
{
    public byte State { get; set; }

    public bool IsMinimized => (State & RecordedFrame.MinimizedFlag) != 0;

    public bool IsFocused => (State & RecordedFrame.FocusedFlag) != 0;
}
