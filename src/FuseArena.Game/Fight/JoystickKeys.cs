using FuseArena.Engine;

namespace FightDemo;

/// <summary>
/// Lets the keyboard and the pad's left stick move the on-screen stick's handle while no finger
/// holds it, so the fighter reads one handle whatever steers it.
/// </summary>
public sealed class JoystickKeys : Component
{
    public Joystick? joystick;

    protected override void OnUpdate()
    {
        if (joystick?.Handle is not { } handle || joystick.IsHeld)
        {
            return;
        }
        var axes = new Vec2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));
        if (axes.LengthSquared() > 1f)
        {
            axes = Vec2.Normalize(axes);
        }
        handle.AnchoredPosition = axes * joystick.Range;
    }
}
