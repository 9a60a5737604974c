using FuseArena.Engine;
using FuseArena.Game;

namespace FightDemo;

/// <summary>
/// The fight's camera: orbits the fighter under the orbit axes and turns time down under the
/// slow-motion axis, zooming in as time slows. It frames the fighter and the one it faces, the
/// middle between them at the centre, drawing back and sliding only as far as keeps both whole
/// inside <see cref="frameArea"/>, clear of the title and the key hint; with no one faced it looks
/// a little ahead of the fighter. Its turn is the orbit's alone, since the stick steers by it.
/// Its own movement follows real time, so it can still be turned around a scene that stands still.
/// </summary>
public sealed class CameraOrbit : Component
{
    /// <summary>How much of the way to the wanted time scale each frame goes.</summary>
    public const float TimeScaleEase = 0.1f;

    /// <summary>Room above a fighter's head bone for its head and hat, in metres.</summary>
    public const float HeadRoom = 0.55f;

    /// <summary>Half the width of a fighter with its fists up, in metres.</summary>
    public const float BodyHalfWidth = 0.45f;

    /// <summary>The lowest the camera goes above the floor, in metres, however far the orbit is turned up.</summary>
    public const float LowestEye = 1.2f;

    /// <summary>How far down a trigger goes before it counts as a press when held actions toggle, 0 to 1.</summary>
    public const float TriggerPress = 0.5f;

    public HitController? target;

    public HitController? secondTarget;

    public float speed = 1f;

    public float radius = 5f;

    public float height = 0.5f;

    public float minRotX = -20f;

    public float maxRotX = 80f;

    public float rotX;

    public float rotY;

    [RuntimeState]
    public Camera? cam;

    [RuntimeState]
    public float timeScale = 1f;

    [RuntimeState]
    public float targetTimeScale = 1f;

    public AudioSource? audioSource;

    /// <summary>The part of the picture the fighters are kept in, in half-widths and half-heights from its middle.</summary>
    public FrameArea frameArea = new(0.9f, -0.72f, 0.8f);

    /// <summary>Height of the floor the fighters stand on.</summary>
    public float floorHeight;

    /// <summary>How far ahead of a fighter facing no one the camera looks, in metres along its view.</summary>
    public float lookAhead = 0.8f;

    /// <summary>The camera's distance from the middle of what it frames at full speed, in metres; slow motion draws it back by the radius's own growth.</summary>
    public float distance = 9f;

    [RuntimeState]
    private FighterController? _fighter;

    /// <summary>With held actions toggled: +1 while time keeps slowing, -1 while it keeps speeding up, 0 at rest.</summary>
    [RuntimeState]
    private int _slowing;

    [RuntimeState]
    private bool _leftTriggerDown;

    [RuntimeState]
    private bool _rightTriggerDown;

    protected override void OnStart()
    {
        cam = Scene.FindSystem<RenderRegistry>()?.MainCamera ?? GetComponent<Camera>();
        _fighter = target?.GetComponent<FighterController>();
        // The first picture is already framed; from then on the camera eases after the fighter.
        if (cam is not null && WantedPose(out Vec3 p, out Quat r))
        {
            cam.Transform.SetPositionAndRotation(p, r);
        }
    }

    protected override void OnUpdate()
    {
        // Held between the ends, so turning the wheel back always acts at once.
        targetTimeScale = Math.Clamp(targetTimeScale - SlowInput(), 0f, 1f);
        if ((_slowing > 0 && targetTimeScale <= 0f) || (_slowing < 0 && targetTimeScale >= 1f))
        {
            // At the end of its way the slide stops, so the next press starts it again.
            _slowing = 0;
        }
        timeScale = MathUtil.Lerp(timeScale, Math.Clamp(targetTimeScale, 0f, 1f), TimeScaleEase);
        Time.SetTimeScaleFactor(FightNames.SlowMotionFactor, timeScale);
        radius = RadiusAt(timeScale);
        if (cam is not null)
        {
            cam.FieldOfView = FieldOfViewAt(timeScale);
        }
        if (audioSource is not null)
        {
            audioSource.Volume = 0.3f + 0.7f * timeScale;
        }
        if (targetTimeScale > 0.8f)
        {
            secondTarget = null;
        }
        if (Input.GetButtonDown("Jump"))
        {
            secondTarget = null;
            targetTimeScale = 1f;
            _slowing = 0;
        }
    }

    /// <summary>
    /// How much to slow time down this frame. Held, the keys and triggers slow it while they are
    /// down; toggled, a press of either way starts time sliding that way and the next press stops it.
    /// The wheel's notches are presses of their own either way.
    /// </summary>
    private float SlowInput()
    {
        if (!GameSession.Of(Host).Settings.HoldToToggle)
        {
            return Input.GetAxis("Mouse ScrollWheel");
        }
        bool slower = Pressed(GameControls.Slower) | TriggerPressed(Input.LeftTrigger, ref _leftTriggerDown);
        bool faster = Pressed(GameControls.Faster) | TriggerPressed(Input.RightTrigger, ref _rightTriggerDown);
        if (slower)
        {
            _slowing = _slowing > 0 ? 0 : 1;
        }
        else if (faster)
        {
            _slowing = _slowing < 0 ? 0 : -1;
        }
        return -Input.Scroll * InputMap.SlowPerNotch + _slowing * InputMap.SlowKeyRate * Time.UnscaledDeltaTime;
    }

    private bool Pressed(string action) => Input.Bindings.Find(action) is not null && Input.Bindings.Pressed(Input, action);

    private static bool TriggerPressed(float trigger, ref bool down)
    {
        bool was = down;
        down = trigger >= TriggerPress;
        return down && !was;
    }

    /// <summary>Leaving the fight gives the time its own pace back.</summary>
    protected override void OnDestroyed() => Time.SetTimeScaleFactor(FightNames.SlowMotionFactor, 1f);

    /// <summary>Camera distance at a time scale: 5 at full speed, 11 with time stopped.</summary>
    public static float RadiusAt(float scale) => (1f - scale) * 6f + 5f;

    /// <summary>Field of view in degrees at a time scale: 30 at full speed, 8 with time stopped.</summary>
    public static float FieldOfViewAt(float scale) => scale * 22f + 8f;

    protected override void OnAfterAnimation()
    {
        rotX = Math.Clamp(rotX - Input.GetAxis("Mouse Y"), minRotX, maxRotX);
        rotY += Input.GetAxis("Mouse X");
        if (rotY >= 360f)
        {
            rotY -= 360f;
        }
        else if (rotY <= -360f)
        {
            rotY += 360f;
        }
        if (cam is null || !WantedPose(out Vec3 wanted, out Quat turn))
        {
            return;
        }
        float dt = Time.UnscaledDeltaTime;
        Transform t = cam.Transform;
        t.SetPositionAndRotation(Vec3.Lerp(t.Position, wanted, Math.Clamp(dt * speed, 0f, 1f)), QuatMath.Slerp(t.Rotation, turn, dt * speed));
    }

    /// <summary>
    /// Where the orbit wants the camera at its turn: behind the middle between the fighter and the
    /// one it faces (or the second target), framed at full speed and drawn back along the view as
    /// the radius grows in slow motion, where the narrower view zooms in on the same middle.
    /// </summary>
    public bool WantedPose(out Vec3 position, out Quat rotation)
    {
        position = default;
        rotation = QuatMath.Euler(rotX, rotY, 0f);
        if (target is null)
        {
            return false;
        }
        Vec3 forward = rotation.Forward();
        Vec3 center = Center(target);
        Transform? faced = secondTarget is null ? _fighter?.target : null;
        Span<Vec3> points = stackalloc Vec3[16];
        int n = Body(target.Transform.Position, center.Y, points);
        if (secondTarget is not null)
        {
            center = (center + Center(secondTarget)) * 0.5f;
        }
        else if (faced is not null)
        {
            center = (center + faced.Position) * 0.5f;
            n += Body(faced.Position, faced.Position.Y, points[n..]);
        }
        else
        {
            Vec3 ahead = new(forward.X, 0f, forward.Z);
            center += ahead.LengthSquared() > 1e-6f ? Vec3.Normalize(ahead) * lookAhead : Vec3.Zero;
        }
        Vec3 wanted = center + VecMath.Up * height + rotation.Rotate(new Vec3(0f, 0f, -distance));
        Vec2 screen = Input.ScreenSize;
        Vec3 framed = FightFraming.Fit(wanted, rotation, FieldOfViewAt(1f), screen.X / Math.Max(1f, screen.Y), frameArea, points[..n]);
        float depth = Vec3.Dot(center - framed, forward);
        position = framed + forward * (depth * (1f - radius / RadiusAt(1f)));
        // Looking up from low down, the fit would take the camera under the floor.
        position.Y = MathF.Max(position.Y, floorHeight + LowestEye);
        return true;
    }

    /// <summary>The corners of the box a fighter fills, from the floor to over its head; returns how many.</summary>
    private int Body(Vec3 at, float headHeight, Span<Vec3> corners)
    {
        int n = 0;
        foreach (float y in (ReadOnlySpan<float>)[floorHeight, headHeight + HeadRoom])
        {
            foreach (Vec2 d in (ReadOnlySpan<Vec2>)[new(-1f, -1f), new(1f, -1f), new(-1f, 1f), new(1f, 1f)])
            {
                corners[n++] = new Vec3(at.X + d.X * BodyHalfWidth, y, at.Z + d.Y * BodyHalfWidth);
            }
        }
        return n;
    }

    private static Vec3 Center(HitController h)
    {
        Vec3 p = h.Transform.Position;
        return new Vec3(p.X, h.head is not null ? h.head.Position.Y : p.Y, p.Z);
    }
}
