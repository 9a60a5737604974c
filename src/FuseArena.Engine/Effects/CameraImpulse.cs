namespace FuseArena.Engine;

/// <summary>
/// One shake on its way: a direction and strength, a rise-hold-fall envelope, and a wobble of
/// two sine waves per axis with random phases, so no two shakes look alike.
/// </summary>
public struct CameraImpulse
{
    public Vec3 Velocity;
    public float Age;
    public float AttackTime;
    public float SustainTime;
    public float DecayTime;
    public float Frequency;
    public Vec3 PhaseA;
    public Vec3 PhaseB;

    public readonly float TotalTime => AttackTime + SustainTime + DecayTime;

    public readonly bool IsOver => Age >= TotalTime;

    /// <summary>Strength now, from 0 up to 1 and down to exactly 0 at the end.</summary>
    public readonly float Envelope
    {
        get
        {
            if (Age < 0f || IsOver)
            {
                return 0f;
            }
            if (Age < AttackTime)
            {
                return Age / AttackTime;
            }
            float fall = Age - AttackTime - SustainTime;
            if (fall <= 0f)
            {
                return 1f;
            }
            float u = 1f - fall / DecayTime;
            return u * u;
        }
    }

    /// <summary>The offset this impulse pushes the camera by now.</summary>
    public readonly Vec3 Sample()
    {
        float e = Envelope;
        if (e <= 0f)
        {
            return Vec3.Zero;
        }
        float w = 2f * MathF.PI * Frequency * Age;
        float strength = Velocity.Length();
        // Mostly along the impulse, with a smaller sideways tremble so it never looks like a slide.
        Vec3 along = Velocity * (0.7f * MathF.Sin(w + PhaseA.X) + 0.3f * MathF.Sin(2.3f * w + PhaseB.X));
        var side = new Vec3(
            MathF.Sin(1.3f * w + PhaseA.Y) + 0.5f * MathF.Sin(2.9f * w + PhaseB.Y),
            MathF.Sin(1.7f * w + PhaseA.Z) + 0.5f * MathF.Sin(3.1f * w + PhaseB.Z),
            MathF.Sin(1.1f * w + PhaseB.X) + 0.5f * MathF.Sin(2.6f * w + PhaseA.X));
        return (along + side * (0.25f * strength)) * e;
    }
}
