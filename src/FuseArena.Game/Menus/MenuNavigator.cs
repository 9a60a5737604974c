using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// The screens of one menu layer as a stack: opening a screen hides the one under it and puts
/// the focus on its first button, Back (Esc, pad B) returns to the one under it, and backing out
/// of the last one calls <see cref="onEmpty"/>. Mouse, keyboard and pad all go through the same
/// buttons, so every screen is usable with any one of them alone.
/// </summary>
public sealed class MenuNavigator : Component
{
    /// <summary>The dimmer shown behind any open screen; may be missing for a layer that needs none.</summary>
    public SceneObject? dimmer;

    [RuntimeState]
    private readonly List<SceneObject> _stack = new(4);

    [RuntimeState]
    private readonly Dictionary<SceneObject, Button> _first = [];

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
        if (_stack.Count == 0)
        {
            _returnFocus = Scene.GetSystem<UiSystem>().Focused;
        }
        Top?.SetActive(false);
        _stack.Remove(screen);
        _stack.Add(screen);
        Show(screen);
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
            Show(_stack[^1]);
        }
    }

    public void CloseAll()
    {
        foreach (SceneObject s in _stack)
        {
            s.SetActive(false);
        }
        _stack.Clear();
        dimmer?.SetActive(false);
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

    private void Show(SceneObject screen)
    {
        dimmer?.SetActive(true);
        screen.SetActive(true);
        UiSystem ui = Scene.GetSystem<UiSystem>();
        ui.Focus(_first.TryGetValue(screen, out Button? b) ? b : screen.GetComponentInChildren<Button>());
        Shown?.Invoke(screen);
    }
}
