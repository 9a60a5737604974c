using FuseArena.Engine;

namespace FightDemo;

/// <summary>
/// The fight's camera: orbits the fighter under the orbit axes and turns time down under the
/// slow-motion axis, zooming in as time slows. Its own movement follows real time, so it can
/// still be turned around a scene that stands still.
/// </summary>
public sealed class CameraOrbit : Component
{
    /// <summary>How much of the way to the wanted time scale each frame goes.</summary>
    public const float TimeScaleEase = 0.1f;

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

    protected override void OnStart()
    {
        cam = Scene.FindSystem<RenderRegistry>()?.MainCamera ?? GetComponent<Camera>();
        // The first picture is already framed; from then on the camera eases after the fighter.
        if (cam is not null && WantedPose(out Vec3 p, out Quat r))
        {
            cam.Transform.SetPositionAndRotation(p, r);
        }
    }

    protected override void OnUpdate()
    {
        // Held between the ends, so turning the wheel back always acts at once.
        targetTimeScale = Math.Clamp(targetTimeScale - Input.GetAxis("Mouse ScrollWheel"), 0f, 1f);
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
        }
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

    /// <summary>Where the orbit wants the camera: behind the centre between the targets at the orbit's turn.</summary>
    private bool WantedPose(out Vec3 position, out Quat rotation)
    {
        position = default;
        rotation = QuatMath.Euler(rotX, rotY, 0f);
        if (target is null)
        {
            return false;
        }
        Vec3 center = Center(target);
        if (secondTarget is not null)
        {
            center = (center + Center(secondTarget)) * 0.5f;
        }
        position = center + VecMath.Up * height + rotation.Rotate(new Vec3(0f, 0f, -radius));
        return true;
    }

    private static Vec3 Center(HitController h)
    {
        Vec3 p = h.Transform.Position;
        return new Vec3(p.X, h.head is not null ? h.head.Position.Y : p.Y, p.Z);
    }
}
