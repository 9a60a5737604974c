namespace FuseArena.Engine;

/// <summary>
/// Sends camera shakes to every <see cref="ImpulseListener"/> of the scene. The strength and the
/// shape of a shake are authored here; the listener decides how the camera takes it.
/// </summary>
public sealed class ImpulseSource : Component
{
    /// <summary>Direction and strength of a shake generated without arguments, in world units.</summary>
    public Vec3 DefaultVelocity = new(0f, -0.25f, 0f);

    /// <summary>Multiplies every shake of this source.</summary>
    public float Amplitude = 1f;

    /// <summary>Wobbles per second.</summary>
    public float Frequency = 14f;

    public float AttackTime = 0.02f;

    public float SustainTime = 0.08f;

    public float DecayTime = 0.5f;

    /// <summary>Shakes generated since the source was created.</summary>
    public int GeneratedCount { get; private set; }

    public void GenerateImpulse() => GenerateImpulse(DefaultVelocity);

    /// <summary>A shake along the default direction, scaled by force.</summary>
    public void GenerateImpulse(float force) => GenerateImpulse(DefaultVelocity * force);

    public void GenerateImpulse(Vec3 velocity)
    {
        GeneratedCount++;
        Scene.GetSystem<EffectsSystem>().AddImpulse(
            velocity * Amplitude,
            MathF.Max(0f, AttackTime),
            MathF.Max(0f, SustainTime),
            MathF.Max(0.001f, DecayTime),
            MathF.Max(0f, Frequency));
    }
}
