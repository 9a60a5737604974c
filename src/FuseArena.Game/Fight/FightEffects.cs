/*
 * Builds the hit effect as a small tree of one-shot particle systems: the flash sits on the root,
 * the sparks and dust on children made by Child. Burst gives each system the same single-shot
 * timing, and HitBurst then sets its speed, size and colours. The tree is made without a scene and
 * handed to the caller.
 */
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>The fight's hit effect: a bright flash, a ring of white-hot streaks and a puff of dust where a blow lands.</summary>
public static class FightEffects
{
    public static SceneObject HitBurst()
    {
        var root = new SceneObject("HitBurst");
        root.AddComponent<EffectAutoDestruct>();

        ParticleSystem flash = root.AddComponent<ParticleSystem>();
        // Burst must run before a system's own settings because it also sets the shape and a zero
        // radius; called later, it would shrink the wider spheres of the sparks and dust to a
        // point.
        Burst(flash, 1);
        // With no speed and no radius the single particle stays where the effect is placed.
        flash.StartSpeed = new FloatRange(0f);
        flash.StartLifetime = new FloatRange(0.12f);
        flash.StartSize = new FloatRange(0.75f);
        flash.StartColor = new ColorRange(new Rgba(1f, 0.97f, 0.8f, 0.95f));
        flash.ColorOverLife = new ColorRamp(Rgba.White, new Rgba(1f, 0.8f, 0.4f, 0f));
        flash.SizeOverLife = new FloatRamp(0.6f, 1.3f);
        flash.Blend = ParticleBlend.Additive;

        ParticleSystem stars = Child(root, "Sparks");
        Burst(stars, 14);
        stars.Shape = ParticleShape.Sphere;
        stars.ShapeRadius = 0.05f;
        stars.StartSpeed = new FloatRange(3f, 6f);
        stars.StartLifetime = new FloatRange(0.18f, 0.35f);
        stars.StartSize = new FloatRange(0.07f, 0.13f);
        stars.StartColor = new ColorRange(new Rgba(1f, 0.95f, 0.55f), new Rgba(1f, 0.6f, 0.2f));
        stars.ColorOverLife = new ColorRamp(Rgba.White, new Rgba(1f, 0.7f, 0.3f, 0.8f), new Rgba(1f, 0.35f, 0.1f, 0f), 0.5f);
        stars.Drag = 5f;
        stars.Blend = ParticleBlend.Additive;

        ParticleSystem dust = Child(root, "Dust");
        Burst(dust, 6);
        dust.Shape = ParticleShape.Sphere;
        dust.ShapeRadius = 0.1f;
        dust.StartSpeed = new FloatRange(0.4f, 1f);
        dust.StartLifetime = new FloatRange(0.35f, 0.55f);
        dust.StartSize = new FloatRange(0.2f, 0.32f);
        dust.StartColor = new ColorRange(new Rgba(1f, 1f, 1f, 0.55f));
        dust.ColorOverLife = new ColorRamp(Rgba.White, new Rgba(1, 1, 1, 0));
        dust.SizeOverLife = new FloatRamp(0.6f, 1.6f);
        dust.Drag = 3f;
        return root;
    }

    private static ParticleSystem Child(SceneObject root, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(root.Transform, keepWorldPose: false);
        return o.AddComponent<ParticleSystem>();
    }

    private static void Burst(ParticleSystem ps, int count)
    {
        ps.Looping = false;
        ps.Duration = 0.3f;
        ps.RateOverTime = 0f;
        // The whole count comes out at time zero and the zero rate adds nothing after it, so the
        // particle cap can equal the count.
        ps.Bursts = [new ParticleBurst(0f, count)];
        ps.MaxParticles = count;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0f;
    }
}
