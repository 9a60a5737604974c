namespace FuseArena.Engine;

/// <summary>
/// The desktop stand-in for the social-network SDK. It finishes initialising on a later frame and,
/// from then on, hides the game while the window is minimised or has lost the focus it once had,
/// telling the game through the hide callback.
/// </summary>
public sealed class SocialOverlay
{
    private readonly GameHost _host;
    private Action? _onInitialized;
    private Action<bool>? _onHideGame;
    private bool _watching;
    private bool _hadFocus;

    internal SocialOverlay(GameHost host) => _host = host;

    /// <summary>Where the window state comes from; a headless run keeps the always-visible default.</summary>
    public IWindowState Window { get; set; } = AlwaysVisibleWindow.Instance;

    public bool IsInitialized { get; private set; }

    /// <summary>True while the overlay covers the game; the window draws a dimmed "Paused" screen then.</summary>
    public bool IsGameHidden { get; private set; }

    /// <summary>How many app activations have been signalled in this process.</summary>
    public int ActivationCount { get; private set; }

    /// <summary>Starts initialising; the init callback follows on a later frame. A second call while initialising is ignored.</summary>
    public void Init(Action onInitialized, Action<bool> onHideGame)
    {
        ArgumentNullException.ThrowIfNull(onInitialized);
        ArgumentNullException.ThrowIfNull(onHideGame);
        if (IsInitialized || _watching)
        {
            return;
        }
        _onInitialized = onInitialized;
        _onHideGame = onHideGame;
        _watching = true;
        _ = Watch();
    }

    public void ActivateApp() => ActivationCount++;

    /// <summary>Whether the window has had the focus once, after which losing it hides the game.</summary>
    public bool HadFocus => _hadFocus;

    /// <summary>Takes up what another run's overlay had seen of its window, for a replay of that run.</summary>
    public void Restore(bool hadFocus, bool hidden)
    {
        _hadFocus = hadFocus;
        IsGameHidden = hidden;
    }

    // The watch runs on the host's routine loop with no owner, so it outlives every scene reload.
    private async FrameTask Watch()
    {
        while (true)
        {
            await new FrameWait(_host.Routines, null, WaitKind.Frame, 0, null, Resume.BeforeUpdate);
            if (!IsInitialized)
            {
                IsInitialized = true;
                Call(static init => init(), _onInitialized!, "init callback");
            }
            Poll();
        }
    }

    private void Poll()
    {
        IWindowState window = Window;
        bool focused = window.IsFocused;
        _hadFocus |= focused;
        // A virtual screen without a window manager may never focus us: then only minimising hides.
        bool hidden = window.IsMinimized || (_hadFocus && !focused);
        if (hidden == IsGameHidden)
        {
            return;
        }
        IsGameHidden = hidden;
        Call(_onHideGame!, !hidden, "hide callback");
    }

    // The argument is passed through rather than captured, so a poll that changes nothing allocates nothing.
    private void Call<T>(Action<T> callback, T argument, string what)
    {
        try
        {
            callback(argument);
        }
#pragma warning disable CA1031 // A faulty callback must not stop the overlay from watching the window.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            _host.ReportError(ex, $"social overlay {what}");
        }
    }
}
