namespace FuseArena.Engine;

/// <summary>
/// A control that runs its click listeners when pressed: by a pointer that goes down and up on
/// it, or by Submit while it has the focus (or is the only button on screen).
/// </summary>
public sealed class Button : UiElement
{
    public GameEvent OnClick = new();

    public bool Interactable = true;

    /// <summary>The graphic tinted for focus, press and disabled; the object's first graphic when unset.</summary>
    public UiGraphic? TargetGraphic;

    public Rgba NormalTint = Rgba.White;

    public Rgba HighlightedTint = new(0.85f, 0.85f, 0.85f);

    public Rgba PressedTint = new(0.65f, 0.65f, 0.65f);

    public Rgba DisabledTint = new(0.6f, 0.6f, 0.6f, 0.5f);

    /// <summary>The pointer is over this button and nothing above it.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>The pointer went down on this button and is still held.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Keyboard and pad presses go to this button.</summary>
    public bool IsFocused { get; internal set; }

    /// <summary>Shown and interactable.</summary>
    public bool CanPress => Interactable && IsActiveAndEnabled;

    /// <summary>
    /// Whether keyboard and pad focus may land here; a play control pressed by its own key (the
    /// throw button) says no, so menu keys never press it.
    /// </summary>
    public bool Focusable = true;

    /// <summary>Pressable, and a place keyboard and pad focus may go.</summary>
    public bool CanFocus => Focusable && CanPress;

    internal override bool BlocksPointer => true;

    /// <summary>Presses the button from code, as a click would; nothing happens when it cannot be pressed.</summary>
    public void Press()
    {
        if (CanPress)
        {
            OnClick.Invoke();
        }
    }

    /// <summary>
    /// The tint for the button's current state. Only the focus highlights: the pointer moving over a
    /// button gives it the focus, so a resting pointer never lights a second button beside the keyboard's.
    /// </summary>
    public Rgba CurrentTint =>
        !Interactable ? DisabledTint
        : IsPressed && IsHovered ? PressedTint
        : IsFocused ? HighlightedTint
        : NormalTint;

    protected internal override void OnWake() => TargetGraphic ??= GetComponent<UiGraphic>();

    protected internal override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
        if (TargetGraphic is not null)
        {
            TargetGraphic.StateTint = Rgba.White;
        }
    }
}
