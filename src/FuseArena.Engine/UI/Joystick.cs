namespace FuseArena.Engine;

/// <summary>
/// An on-screen stick over an area of the screen. A press in the area grabs it (a floating stick
/// shows its background centred under the pointer); the handle follows the pointer up to Range
/// canvas units from the centre, and its local position is the stick's output. Letting go puts
/// the handle back to the centre and hides a floating stick again.
/// </summary>
public sealed class Joystick : UiElement
{
    /// <summary>The stick's base: a direct child of the area object.</summary>
    public UiRect? Background;

    /// <summary>The moving knob: a child of the background, anchored at its centre.</summary>
    public UiRect? Handle;

    /// <summary>How far the handle may travel from the centre, in canvas units.</summary>
    public float Range = 100f;

    /// <summary>Hide the background while untouched and show it wherever the press lands.</summary>
    public bool Floating = true;

    private Vec2 _center;

    /// <summary>The pointer is holding the stick.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>The handle's offset divided by the range: each axis in [-1, 1], x right and y up.</summary>
    public Vec2 Value
    {
        get
        {
            if (Handle is null || Range <= 0)
            {
                return Vec2.Zero;
            }
            return Handle.AnchoredPosition / Range;
        }
    }

    internal override bool BlocksPointer => true;

    protected internal override void OnEnable() => Release();

    protected internal override void OnDisable() => Release();

    /// <summary>Grabs the stick at a point in canvas units.</summary>
    internal void Begin(Vec2 point)
    {
        IsHeld = true;
        if (Background is not null && Floating)
        {
            Background.Owner.SetActive(true);
            Background.AnchoredPosition = Background.PositionForCenter(point, Box, ContentScale);
            _center = point;
        }
        else
        {
            _center = Background is not null ? Background.Box.Center : Box.Center;
        }
        Drag(point);
    }

    /// <summary>Moves the handle towards a point in canvas units, no further than the range.</summary>
    internal void Drag(Vec2 point)
    {
        if (Handle is null)
        {
            return;
        }
        Vec2 scale = ContentScale;
        if (Background is not null)
        {
            scale *= new Vec2(Background.Transform.LocalScale.X, Background.Transform.LocalScale.Y);
        }
        Vec2 offset = point - _center;
        offset = new Vec2(scale.X != 0 ? offset.X / scale.X : 0, scale.Y != 0 ? offset.Y / scale.Y : 0);
        float length = offset.Length();
        if (length > Range && length > 0)
        {
            offset *= Range / length;
        }
        Handle.AnchoredPosition = offset;
    }

    internal void Release()
    {
        IsHeld = false;
        if (Handle is not null)
        {
            Handle.AnchoredPosition = Vec2.Zero;
        }
        if (Background is not null && Floating)
        {
            Background.Owner.SetActive(false);
        }
    }
}
