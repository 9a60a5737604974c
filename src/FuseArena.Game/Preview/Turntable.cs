using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Sways its object slowly to and fro about the vertical axis, so a model on it shows its sides
/// and looks alive while still facing the viewer most of the time.
/// </summary>
public sealed class Turntable : Component
{
    public float swayDegrees = 22f;

    /// <summary>Seconds for one full swing there and back.</summary>
    public float period = 14f;

    private Quat _home;
    private float _phase;

    protected override void OnStart() => _home = Transform.LocalRotation;

    protected override void OnUpdate()
    {
        if (period <= 0f)
        {
            return;
        }
        _phase = (_phase + Time.DeltaTime / period) % 1f;
        float yaw = swayDegrees * MathF.Sin(_phase * MathF.Tau);
        Transform.LocalRotation = _home * QuatMath.Yaw(yaw);
    }
}
