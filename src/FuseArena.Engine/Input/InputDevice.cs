namespace FuseArena.Engine;

/// <summary>The kind of device a person last gave input with, so hints can name what is in their hands.</summary>
public enum InputDevice
{
    /// <summary>The keyboard, the mouse or a touch: hints name keys.</summary>
    Keyboard,

    /// <summary>A game pad: hints name its buttons.</summary>
    Pad,
}
