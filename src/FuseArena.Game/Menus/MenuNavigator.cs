using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// The screens of one menu layer as a stack: opening a screen hides the one under it and puts
/// the focus on its first button, Back (Esc, pad B) returns to the one under it with the focus
/// where it was, and backing out of the last one calls <see cref="onEmpty"/>. While any screen
/// of the layer shows, the canvases it <see cref="covers"/> are hidden, so one screen at a time
/// is drawn over the game. Mouse, keyboard and pad all go through the same buttons, so every
/// screen is usable with any one of them alone.
/// </summary>
public sealed class MenuNavigator : Component
{
    /// <summary>The dimmer shown behind any open screen; may be missing for a layer that needs none.</summary>
    public SceneObject? dimmer;

    /// <summary>Screens shown without the dimmer, such as photo mode, which shows the game as it is.</summary>
    public SceneObject[] undimmed = [];

    /// <summary>The canvases under this layer (the game's windows and HUD) that hide while one of its screens shows.</summary>
    public Canvas[] covers = [];

    [RuntimeState]
    private readonly List<SceneObject> _stack = new(4);

    /// <summary>The button each screen of the stack had the focus on when another opened over it.</summary>
    [RuntimeState]
    private readonly List<Button?> _focusOf = new(4);

    [RuntimeState]
    private readonly Dictionary<SceneObject, Button> _first = [];

    /// <summary>The covered canvases this layer hid, to show again when its last screen closes.</summary>
    [RuntimeState]
    private readonly List<Canvas> _hidden = new(4);

    /// <summary>The button that had the focus when the first screen opened; it gets it back when they all close.</summary>
    [RuntimeState]
    private Button? _returnFocus;

    /// <summary>Whether this layer reads Cancel (Esc, pad B) itself; a layer whose owner reads it says no.</summary>
    public bool handleCancel = true;

    /// <summary>Called when Back leaves the last screen; null keeps the last screen open.</summary>
    public Action? onEmpty;

    public bool IsOpen => _stack.Count > 0;

    /// <summary>The screen on top, if any.</summary>
    public SceneObject? Top => _stack.Count > 0 ? _stack[^1] : null;

    /// <summary>How many screens are open, the top one included.</summary>
    public int Depth => _stack.Count;

    /// <summary>Raised when a screen comes to the top, so it can refresh what it shows.</summary>
    public event Action<SceneObject>? Shown;

    /// <summary>Says which button takes the focus when a screen opens.</summary>
    public void SetFirst(SceneObject screen, Button first) => _first[screen] = first;

    public void Open(SceneObject screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        if (Top == screen)
        {
            return;
        }
        UiSystem ui = Scene.GetSystem<UiSystem>();
        if (_stack.Count == 0)
        {
            _returnFocus = ui.Focused;
            Cover();
        }
        else
        {
            _focusOf[^1] = ui.Focused;
        }
        Top?.SetActive(false);
        int at = _stack.IndexOf(screen);
        if (at >= 0)
        {
            _stack.RemoveAt(at);
            _focusOf.RemoveAt(at);
        }
        _stack.Add(screen);
        _focusOf.Add(null);
        Show(screen, null);
    }

    /// <summary>Back one screen; leaving the last calls <see cref="onEmpty"/>.</summary>
    public void Back()
    {
        if (_stack.Count == 0)
        {
            return;
        }
        if (_stack.Count == 1 && onEmpty is not null)
        {
            onEmpty();
            return;
        }
        if (_stack.Count > 1)
        {
            _stack[^1].SetActive(false);
            _stack.RemoveAt(_stack.Count - 1);
            _focusOf.RemoveAt(_focusOf.Count - 1);
            Show(_stack[^1], _focusOf[^1]);
        }
    }

    public void CloseAll()
    {
        foreach (SceneObject s in _stack)
        {
            s.SetActive(false);
        }
        _stack.Clear();
        _focusOf.Clear();
        dimmer?.SetActive(false);
        foreach (Canvas c in _hidden)
        {
            if (c.Owner.IsAlive)
            {
                c.Enabled = true;
            }
        }
        _hidden.Clear();
        Scene.GetSystem<UiSystem>().Focus(_returnFocus is { IsActiveAndEnabled: true } back ? back : null);
        _returnFocus = null;
    }

    protected override void OnUpdate()
    {
        bool keyTaken = GameSession.Of(Host).KeyTakenByCapture(Time.FrameCount);
        if (handleCancel && !keyTaken && _stack.Count > 0 && Input.GetButtonDown("Cancel"))
        {
            Back();
        }
    }

    /// <summary>Hides what this layer covers, remembering only what it hid itself.</summary>
    private void Cover()
    {
        foreach (Canvas c in covers)
        {
            if (c.Enabled && c.Owner.IsAlive)
            {
                c.Enabled = false;
                _hidden.Add(c);
            }
        }
    }

    private void Show(SceneObject screen, Button? focus)
    {
        dimmer?.SetActive(Array.IndexOf(undimmed, screen) < 0);
        screen.SetActive(true);
        UiSystem ui = Scene.GetSystem<UiSystem>();
        // Back lands on the button the player left the screen from; a fresh screen on its first.
        if (focus is not { CanFocus: true })
        {
            focus = _first.TryGetValue(screen, out Button? b) ? b : screen.GetComponentInChildren<Button>();
        }
        ui.Focus(focus);
        Shown?.Invoke(screen);
    }
}
