namespace FuseArena.Engine;

/// <summary>A filled shape of one colour: panels, button faces, the joystick and the cooldown clock.</summary>
public sealed class UiImage : UiGraphic
{
    public ImageShape Shape = ImageShape.Rectangle;

    /// <summary>Corner radius of a rounded rectangle, in canvas units.</summary>
    public float CornerRadius = 16f;

    /// <summary>How thick a ring's rim is, in canvas units.</summary>
    public float RingWidth = 8f;

    /// <summary>Where an arrow points, in degrees: 0 to the right, 90 up the screen.</summary>
    public float Angle;

    public ImageFill Fill = ImageFill.None;

    /// <summary>How much of the image shows, from 0 (nothing) to 1 (all), when it has a fill.</summary>
    public float FillAmount = 1f;

    /// <summary>A panel that should swallow presses, so the joystick below a window does not start.</summary>
    public bool BlocksPresses;

    /// <summary>
    /// A dimmer under a menu: while it shows, the buttons drawn before it (the screens behind)
    /// can take neither focus nor presses, so keys and pads move only among the menu's own.
    /// </summary>
    public bool Modal;

    internal override bool BlocksPointer => BlocksPresses || Modal;
}
