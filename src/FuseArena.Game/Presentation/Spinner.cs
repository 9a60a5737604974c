using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>Turns and bobs its object, so a still picture still shows that time passes.</summary>
public sealed class Spinner : Component
{
    public float degreesPerSecond = 60f;
    public float bobHeight = 0.3f;
    public float bobSpeed = 2f;

    private Vec3 _home;
    private float _phase;

    protected override void OnStart() => _home = Transform.LocalPosition;

    protected override void OnUpdate()
    {
        _phase += Time.DeltaTime;
        Transform.LocalRotation = QuatMath.Euler(0, _phase * degreesPerSecond, 0);
        Transform.LocalPosition = _home + new Vec3(0, MathF.Sin(_phase * bobSpeed) * bobHeight, 0);
    }
}
