using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// A camera that looks round a stopped or replayed game without touching the game's own: it
/// orbits a point (right-drag, Q / E and R / F, the right stick), moves it across the floor
/// (middle-drag, WASD, the left stick) and zooms (the wheel, Z / X, the triggers). It starts from
/// the view it is given, so switching to it does not jump.
/// </summary>
public sealed class FreeCamera
{
    /// <summary>Degrees the orbit turns per pixel dragged, and per second under a key or a full stick.</summary>
    public const float OrbitPerPixel = 0.3f;

    public const float OrbitPerSecond = 90f;

    /// <summary>How fast the point moves, in its distance from the camera per second under a key or a full stick, and per pixel dragged.</summary>
    public const float PanPerSecond = 0.9f;

    public const float PanPerPixel = 0.0025f;

    /// <summary>Share of the distance one wheel notch zooms, and per second under a key or a full trigger.</summary>
    public const float ZoomPerNotch = 0.12f;

    public const float ZoomPerSecond = 1.2f;

    /// <summary>Nearest and farthest the camera stands from its point, in units, and how far below and above the horizon it may look, in degrees.</summary>
    public const float MinDistance = 1.5f;

    public const float MaxDistance = 150f;

    public const float MinPitch = -15f;

    public const float MaxPitch = 89f;

    /// <summary>How far ahead the point lies when the view it starts from does not look down at the floor, in units.</summary>
    public const float LevelGaze = 12f;

    public Vec3 Focus { get; private set; }

    public float Yaw { get; private set; }

    public float Pitch { get; private set; } = 45f;

    public float Distance { get; private set; } = 15f;

    public float FieldOfView { get; private set; } = 55f;

    /// <summary>Takes up a view: the point looked at is where it meets the floor (height 0), or a little ahead.</summary>
    public void Begin(Vec3 eye, Quat rotation, float fieldOfView)
    {
        Vec3 forward = Vec3.Normalize(rotation.Forward());
        float gaze = forward.Y < -0.05f ? Math.Clamp(-eye.Y / forward.Y, MinDistance, MaxDistance) : LevelGaze;
        Focus = eye + forward * gaze;
        Distance = gaze;
        Yaw = MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg;
        Pitch = Math.Clamp(MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f)) * MathUtil.Rad2Deg, MinPitch, MaxPitch);
        FieldOfView = fieldOfView;
    }

    /// <summary>Moves by a frame's input over <paramref name="dt"/> real seconds.</summary>
    public void Update(InputState input, float dt)
    {
        ArgumentNullException.ThrowIfNull(input);
        Vec2 drag = input.PointerDelta;
        float turn = Axis(input, Key.E, Key.Q) * OrbitPerSecond * dt + input.RightStick.X * OrbitPerSecond * dt;
        float tilt = Axis(input, Key.R, Key.F) * OrbitPerSecond * dt + input.RightStick.Y * OrbitPerSecond * dt;
        if (input.GetMouseButton(MouseButton.Right))
        {
            turn += drag.X * OrbitPerPixel;
            tilt += drag.Y * OrbitPerPixel;
        }
        Yaw = (Yaw + turn) % 360f;
        Pitch = Math.Clamp(Pitch + tilt, MinPitch, MaxPitch);

        float yaw = Yaw * MathUtil.Deg2Rad;
        var ahead = new Vec3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var right = new Vec3(ahead.Z, 0f, -ahead.X);
        Vec2 move = new Vec2(Axis(input, Key.D, Key.A), Axis(input, Key.W, Key.S)) + input.LeftStick;
        Vec3 pan = (right * move.X + ahead * move.Y) * (PanPerSecond * Distance * dt);
        if (input.GetMouseButton(MouseButton.Middle))
        {
            pan += (right * -drag.X + ahead * drag.Y) * (PanPerPixel * Distance);
        }
        Focus += pan;

        float zoom = -input.Scroll * ZoomPerNotch + (Axis(input, Key.X, Key.Z) + input.LeftTrigger - input.RightTrigger) * ZoomPerSecond * dt;
        Distance = Math.Clamp(Distance * MathF.Exp(zoom), MinDistance, MaxDistance);
    }

    /// <summary>Where the camera stands and looks now.</summary>
    public ViewPose Pose
    {
        get
        {
            float yaw = Yaw * MathUtil.Deg2Rad;
            float pitch = Pitch * MathUtil.Deg2Rad;
            var look = new Vec3(MathF.Cos(pitch) * MathF.Sin(yaw), -MathF.Sin(pitch), MathF.Cos(pitch) * MathF.Cos(yaw));
            return new ViewPose(Focus - look * Distance, QuatMath.LookRotation(look), FieldOfView);
        }
    }

    private static float Axis(InputState input, Key positive, Key negative) => (input.GetKey(positive) ? 1f : 0f) - (input.GetKey(negative) ? 1f : 0f);
}
