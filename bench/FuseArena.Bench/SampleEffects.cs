/*
 * Fills a scene with particle systems, decal projectors and a line in one call that only creates
 * objects and sets their properties. Nothing is returned or kept, so the effects live in the scene
 * and run as it is stepped. Fixed positions keep them apart: decals at x -4 and 4, the fountain
 * between them, the line behind. A second call on the same scene would add a second set in the
 * same places.
 */
using FuseArena.Engine;

namespace FuseArena.Bench;

/// <summary>A few running effects for the effects bench: a spark fountain over smoke, a burning fuse, a scorch mark and a range ring.</summary>
internal static class SampleEffects
{
    public static void Add(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        SceneObject fountain = scene.CreateObject("Spark fountain");
        fountain.Transform.Position = new Vec3(0, 0.1f, -0.5f);
        ParticleSystem sparks = fountain.AddComponent<ParticleSystem>();
        sparks.Shape = ParticleShape.Cone;
        sparks.ShapeAngle = 18f;
        sparks.ShapeRadius = 0.15f;
        // Rate times lifetime sets the load: 90 a second living 1.1 to 1.6 s settles at about 99
        // to 144 live sparks, unless the particle system caps them.
        sparks.RateOverTime = 90f;
        sparks.StartSpeed = new FloatRange(6f, 8.5f);
        sparks.StartLifetime = new FloatRange(1.1f, 1.6f);
        sparks.StartSize = new FloatRange(0.2f, 0.32f);
        sparks.StartColor = new ColorRange(new Rgba(1f, 0.85f, 0.3f), new Rgba(1f, 0.5f, 0.15f));
        sparks.ColorOverLife = new ColorRamp(Rgba.White, new Rgba(1f, 0.7f, 0.4f, 0.9f), new Rgba(1f, 0.3f, 0.1f, 0f), 0.6f);
        sparks.SizeOverLife = new FloatRamp(1f, 0.3f);
        sparks.GravityModifier = 1f;
        sparks.Blend = ParticleBlend.Additive;

        // Created under the fountain's transform, so it takes its place from the fountain and
        // needs no position of its own.
        SceneObject smokeObject = scene.CreateObject("Smoke", fountain.Transform);
        ParticleSystem smoke = smokeObject.AddComponent<ParticleSystem>();
        smoke.Shape = ParticleShape.Hemisphere;
        smoke.ShapeRadius = 0.4f;
        smoke.RateOverTime = 12f;
        smoke.StartSpeed = new FloatRange(0.6f, 1.2f);
        smoke.StartLifetime = new FloatRange(1.8f, 2.6f);
        smoke.StartSize = new FloatRange(0.6f, 0.9f);
        smoke.StartColor = new ColorRange(new Rgba(0.82f, 0.8f, 0.78f, 0.55f));
        // Alpha goes from 0 to full and back to 0, so puffs neither pop in nor vanish abruptly.
        smoke.ColorOverLife = new ColorRamp(new Rgba(1, 1, 1, 0), Rgba.White, new Rgba(1, 1, 1, 0), 0.2f);
        smoke.SizeOverLife = new FloatRamp(0.6f, 2.2f);
        // The negative factor turns gravity round, so smoke drifts up while the sparks, at 1,
        // fall.
        smoke.GravityModifier = -0.05f;

        SceneObject scorch = scene.CreateObject("Scorch mark");
        scorch.Transform.SetPositionAndRotation(new Vec3(-4, 20, -3.5f), QuatMath.Euler(90, 0, 0));
        DecalProjector mark = scorch.AddComponent<DecalProjector>();
        mark.OrthographicSize = 1.3f;
        mark.Material = new Material("Scorch", new Rgba(0.08f, 0.06f, 0.05f, 0.8f)) { Unlit = true };

        SceneObject ring = scene.CreateObject("Blast range");
        ring.Transform.SetPositionAndRotation(new Vec3(4, 1, -3.5f), QuatMath.Euler(90, 0, 0));
        DecalProjector range = ring.AddComponent<DecalProjector>();
        range.Shape = DecalShape.Ring;
        range.OrthographicSize = 1.8f;
        range.Material = new Material("Range", new Rgba(1f, 0.35f, 0.2f, 0.85f)) { Unlit = true };

        SceneObject fuse = scene.CreateObject("Fuse");
        LineRenderer line = fuse.AddComponent<LineRenderer>();
        line.Point0 = new Vec3(-6, 0.3f, -5);
        line.Point1 = new Vec3(6, 0.3f, -5);
        line.Width = 0.08f;
        line.Color = new Rgba(1f, 0.75f, 0.3f, 0.9f);
        line.Blend = ParticleBlend.Additive;
    }
}
