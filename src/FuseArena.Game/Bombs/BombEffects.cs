using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>What bombs leave behind: the explosion (a frost burst for cold bombs), the fading ground mark and the ring that shows the blast radius.</summary>
public static class BombEffects
{
    /// <summary>Seconds a ground mark takes to fade away: short, so the marks of a long fight never pile up.</summary>
    public const float MarkFade = 3.5f;

    /// <summary>A fire explosion: a flash, a fireball, flying debris and smoke, sized to the blast radius; the smoke and dust fade where the floor ends.</summary>
    public static SceneObject Explosion(string name, float radius)
    {
        SceneObject root = Effect(name);
        ParticleSystem fire = root.AddComponent<ParticleSystem>();
        // An ordinary blend keeps the fireball orange instead of burning out to white where it overlaps.
        Burst(fire, 30, ParticleShape.Sphere, radius * 0.1f);
        fire.StartSpeed = new FloatRange(radius * 0.8f, radius * 1.6f);
        fire.StartLifetime = new FloatRange(0.3f, 0.6f);
        fire.StartSize = new FloatRange(radius * 0.16f, radius * 0.3f);
        fire.StartColor = new ColorRange(new Rgba(1f, 0.82f, 0.3f), new Rgba(1f, 0.45f, 0.1f));
        fire.ColorOverLife = new ColorRamp(Rgba.White, new Rgba(1f, 0.6f, 0.35f, 0.9f), new Rgba(0.45f, 0.12f, 0.05f, 0f), 0.3f);
        fire.SizeOverLife = new FloatRamp(0.6f, 1.3f);
        fire.Drag = 4f;

        Flash(root, radius, new Rgba(1f, 0.95f, 0.8f));
        DustRing(root, radius);

        ParticleSystem debris = Child(root, "Debris");
        Burst(debris, 14, ParticleShape.Hemisphere, radius * 0.1f);
        debris.StartSpeed = new FloatRange(radius * 1.5f, radius * 2.6f);
        debris.StartLifetime = new FloatRange(0.6f, 1.1f);
        debris.StartSize = new FloatRange(0.07f, 0.14f);
        debris.StartColor = new ColorRange(new Rgba(0.15f, 0.12f, 0.1f), new Rgba(0.35f, 0.25f, 0.15f));
        debris.GravityModifier = 1.2f;
        debris.Look = ParticleLook.Sphere;

        ParticleSystem smoke = Child(root, "Smoke");
        Burst(smoke, 16, ParticleShape.Hemisphere, radius * 0.25f);
        smoke.StartDelay = 0.05f;
        smoke.StartSpeed = new FloatRange(0.6f, radius * 0.6f);
        // Short-lived, so a chain of blasts clears within a couple of seconds instead of hanging over the floor.
        smoke.StartLifetime = new FloatRange(1.1f, 1.8f);
        smoke.StartSize = new FloatRange(radius * 0.3f, radius * 0.5f);
        smoke.StartColor = new ColorRange(new Rgba(0.35f, 0.33f, 0.32f, 0.7f), new Rgba(0.55f, 0.53f, 0.5f, 0.6f));
        smoke.ColorOverLife = new ColorRamp(new Rgba(1, 1, 1, 0.2f), Rgba.White, new Rgba(1, 1, 1, 0), 0.2f);
        smoke.SizeOverLife = new FloatRamp(0.7f, 1.8f);
        smoke.Drag = 1.5f;
        smoke.GravityModifier = -0.06f;
        smoke.ClipToSurface = true;
        return root;
    }

    /// <summary>A cold blast: a pale flash, ice shards flung out, a ring of frost mist and falling snow.</summary>
    public static SceneObject FrostBurst(string name, float radius)
    {
        SceneObject root = Effect(name);
        ParticleSystem shards = root.AddComponent<ParticleSystem>();
        Burst(shards, 30, ParticleShape.Sphere, radius * 0.1f);
        shards.StartSpeed = new FloatRange(radius * 1.2f, radius * 2.2f);
        shards.StartLifetime = new FloatRange(0.4f, 0.8f);
        shards.StartSize = new FloatRange(0.12f, 0.26f);
        shards.StartColor = new ColorRange(new Rgba(0.85f, 0.97f, 1f), new Rgba(0.45f, 0.8f, 1f));
        shards.ColorOverLife = new ColorRamp(Rgba.White, new Rgba(1, 1, 1, 0));
        shards.Drag = 3f;
        shards.Blend = ParticleBlend.Additive;

        Flash(root, radius, new Rgba(0.7f, 0.92f, 1f));

        ParticleSystem mist = Child(root, "Frost mist");
        Burst(mist, 22, ParticleShape.Hemisphere, radius * 0.3f);
        mist.StartSpeed = new FloatRange(radius * 0.5f, radius * 0.9f);
        mist.StartLifetime = new FloatRange(1.2f, 1.9f);
        mist.StartSize = new FloatRange(radius * 0.3f, radius * 0.45f);
        mist.StartColor = new ColorRange(new Rgba(0.85f, 0.95f, 1f, 0.65f), new Rgba(0.7f, 0.88f, 1f, 0.5f));
        mist.ColorOverLife = new ColorRamp(new Rgba(1, 1, 1, 0.3f), Rgba.White, new Rgba(1, 1, 1, 0), 0.25f);
        mist.SizeOverLife = new FloatRamp(0.8f, 1.7f);
        mist.Drag = 2.5f;
        mist.ClipToSurface = true;

        ParticleSystem snow = Child(root, "Snow");
        Burst(snow, 30, ParticleShape.Hemisphere, radius * 0.6f);
        snow.StartSpeed = new FloatRange(1f, 3f);
        snow.StartLifetime = new FloatRange(1.4f, 2.4f);
        snow.StartSize = new FloatRange(0.05f, 0.1f);
        snow.StartColor = new ColorRange(Rgba.White);
        snow.GravityModifier = 0.25f;
        snow.Drag = 1f;
        snow.Look = ParticleLook.Sphere;
        return root;
    }

    /// <summary>A mark projected straight down that fades out and removes itself.</summary>
    public static SceneObject GroundMark(string name, float radius, Rgba color)
    {
        var o = new SceneObject(name);
        DecalProjector d = o.AddComponent<DecalProjector>();
        d.Shape = DecalShape.Disc;
        d.OrthographicSize = radius;
        // Placed 20 units up: it must reach past the floor below.
        d.Depth = 30f;
        d.Material = new Material(name, color) { Unlit = true };
        AutoDestruct fade = o.AddComponent<AutoDestruct>();
        fade.proj = d;
        fade.timer = MarkFade;
        return o;
    }

    /// <summary>The ring under a flying bomb; the bomb sets its size to the blast radius every frame.</summary>
    public static DecalProjector AreaMarker(string name, Rgba color)
    {
        var o = new SceneObject(name);
        DecalProjector d = o.AddComponent<DecalProjector>();
        d.Shape = DecalShape.Ring;
        d.Depth = 30f;
        d.Material = new Material(name, color) { Unlit = true };
        return d;
    }

    private static SceneObject Effect(string name)
    {
        var root = new SceneObject(name);
        root.AddComponent<EffectAutoDestruct>();
        return root;
    }

    /// <summary>A bright core and a wide, fainter glow around it; the reduced-flashing setting dims both.</summary>
    private static void Flash(SceneObject root, float radius, Rgba color)
    {
        ParticleSystem flash = Child(root, "Flash");
        Burst(flash, 1, ParticleShape.Sphere, 0f);
        flash.StartSpeed = new FloatRange(0f);
        flash.StartLifetime = new FloatRange(0.16f);
        flash.StartSize = new FloatRange(radius * 0.95f);
        flash.StartColor = new ColorRange(color with { A = 1f });
        flash.ColorOverLife = new ColorRamp(Rgba.White, new Rgba(1, 1, 1, 0));
        flash.SizeOverLife = new FloatRamp(0.7f, 1.15f);
        flash.Blend = ParticleBlend.Additive;
        flash.Owner.AddComponent<FlashDimmer>();

        ParticleSystem glow = Child(root, "Glow");
        Burst(glow, 1, ParticleShape.Sphere, 0f);
        glow.StartSpeed = new FloatRange(0f);
        glow.StartLifetime = new FloatRange(0.24f);
        glow.StartSize = new FloatRange(radius * 2.2f);
        glow.StartColor = new ColorRange(color with { A = 0.45f });
        glow.ColorOverLife = new ColorRamp(Rgba.White, new Rgba(1, 1, 1, 0));
        glow.SizeOverLife = new FloatRamp(0.8f, 1.2f);
        glow.Blend = ParticleBlend.Additive;
        glow.Owner.AddComponent<FlashDimmer>();
    }

    /// <summary>Dust thrown out flat along the ground in a ring, the blast's footprint.</summary>
    private static void DustRing(SceneObject root, float radius)
    {
        ParticleSystem dust = Child(root, "Dust ring");
        Burst(dust, 28, ParticleShape.Cone, radius * 0.15f);
        dust.ShapeAngle = 84f;
        dust.StartSpeed = new FloatRange(radius * 2.2f, radius * 2.8f);
        dust.StartLifetime = new FloatRange(0.45f, 0.7f);
        dust.StartSize = new FloatRange(radius * 0.18f, radius * 0.28f);
        dust.StartColor = new ColorRange(new Rgba(0.78f, 0.7f, 0.55f, 0.75f), new Rgba(0.62f, 0.55f, 0.42f, 0.65f));
        dust.ColorOverLife = new ColorRamp(Rgba.White, new Rgba(1, 1, 1, 0));
        dust.SizeOverLife = new FloatRamp(0.6f, 1.6f);
        dust.Drag = 5f;
        dust.ClipToSurface = true;
    }

    private static ParticleSystem Child(SceneObject root, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(root.Transform, keepWorldPose: false);
        return o.AddComponent<ParticleSystem>();
    }

    private static void Burst(ParticleSystem ps, int count, ParticleShape shape, float shapeRadius)
    {
        ps.Looping = false;
        ps.Duration = 0.5f;
        ps.RateOverTime = 0f;
        ps.Bursts = [new ParticleBurst(0f, count)];
        ps.Shape = shape;
        ps.ShapeRadius = shapeRadius;
        ps.MaxParticles = Math.Max(count, 1);
    }
}
