namespace FuseArena.Engine;

/// <summary>A filled shape of one colour: panels, button faces, the joystick and the cooldown clock.</summary>
public sealed class UiImage : UiGraphic
{
    public ImageShape Shape = ImageShape.Rectangle;

    /// <summary>Corner radius of a rounded rectangle, in canvas units.</summary>
    public float CornerRadius = 16f;

    public ImageFill Fill = ImageFill.None;

    /// <summary>How much of the image shows, from 0 (nothing) to 1 (all), when it has a fill.</summary>
    public float FillAmount = 1f;

    /// <summary>A panel that should swallow presses, so the joystick below a window does not start.</summary>
    public bool BlocksPresses;

    internal override bool BlocksPointer => BlocksPresses;
}
