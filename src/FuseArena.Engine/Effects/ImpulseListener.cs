namespace FuseArena.Engine;

/// <summary>
/// Shakes the camera on its object with the scene's camera impulses: the sum of the shakes is
/// followed through a damping filter and written to <see cref="Camera.ShakeOffset"/>. It runs
/// on real time, so a paused game still settles.
/// </summary>
public sealed class ImpulseListener : Component
{
    /// <summary>Multiplies every shake the listener receives.</summary>
    public float Gain = 1f;

    /// <summary>How quickly the camera follows a shake, per second; lower values give a softer, laggier shake.</summary>
    public float Responsiveness = 40f;

    /// <summary>The largest offset the camera is moved by, in world units.</summary>
    public float MaxOffset = 1.5f;

    private Camera? _camera;
    private Vec3 _offset;

    /// <summary>The offset written to the camera in the last frame.</summary>
    public Vec3 Offset => _offset;

    protected internal override void OnEnable()
    {
        _camera = GetComponent<Camera>();
        Scene.GetSystem<EffectsSystem>().Add(this);
    }

    protected internal override void OnDisable()
    {
        Scene.GetSystem<EffectsSystem>().Remove(this);
        _offset = Vec3.Zero;
        if (_camera is not null)
        {
            _camera.ShakeOffset = Vec3.Zero;
        }
    }

    internal void Listen(Vec3 target, bool anyActive, float dt)
    {
        target *= Gain;
        float len = target.Length();
        if (len > MaxOffset && len > 0f)
        {
            target *= MaxOffset / len;
        }
        float k = Responsiveness > 0f ? 1f - MathF.Exp(-Responsiveness * dt) : 1f;
        _offset += (target - _offset) * k;
        if (!anyActive && _offset.LengthSquared() < 1e-8f)
        {
            _offset = Vec3.Zero;
        }
        if (_camera is not null)
        {
            _camera.ShakeOffset = _offset;
        }
    }
}
