/*
 * Checks when EffectAutoDestruct and ParticlesAutoDestroy clear away a particle effect that has
 * run out. Burst and Effect build a template, which a headless host copies into its scene and
 * steps frame by frame. IsAlive on the object tells whether it was destroyed, ActiveSelf whether
 * it was only switched off.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

public class EffectCleanupTests
{
    /// <summary>
    /// With no looping and no steady rate, the system emits five particles at its start and is
    /// finished once they have lived out their lifetime.
    /// </summary>
    private static ParticleSystem Burst(SceneObject o, float lifetime)
    {
        ParticleSystem ps = o.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.Duration = 0.1f;
        ps.RateOverTime = 0f;
        ps.Bursts = [new ParticleBurst(0f, 5)];
        ps.StartLifetime = new FloatRange(lifetime);
        return ps;
    }

    /// <summary>An explosion effect: its own flash dies fast, its child smoke lives on.</summary>
    private static SceneObject Effect<T>(float own, float child) where T : Component, new()
    {
        var root = new SceneObject("explosion");
        Burst(root, own);
        root.AddComponent<T>();
        var smoke = new SceneObject("smoke");
        smoke.Transform.SetParent(root.Transform, keepWorldPose: false);
        Burst(smoke, child);
        return root;
    }

    [Fact]
    public void An_effect_goes_once_its_child_system_has_finished_too()
    {
        foreach (bool routine in new[] { true, false })
        {
            SceneObject template = routine ? Effect<EffectAutoDestruct>(0.2f, 1f) : Effect<ParticlesAutoDestroy>(0.2f, 1f);
            SceneObject? fx = null;
            var h = HeadlessHost.For(s => fx = s.Instantiate(template, Vec3.Zero, Quat.Identity), frameTime: 0.1f);
            // Five frames of 0.1 s make 0.5 s: the root's 0.2 s particles are gone, the child's 1
            // s smoke is not.
            h.Step(5);
            Assert.False(fx!.GetComponent<ParticleSystem>()!.IsAlive(withChildren: false));
            Assert.True(fx.IsAlive);
            Assert.True(h.StepUntil(() => !fx.IsAlive, 20));
            // The smoke's 1 s takes ten frames, and the range leaves one to three more for the end
            // to be noticed. The count includes the five frames above.
            Assert.InRange(h.Host.Time.FrameCount, 11, 13);
        }
    }

    [Fact]
    public void An_effect_that_only_deactivates_is_handled_anew_each_time_it_is_enabled()
    {
        SceneObject template = Effect<EffectAutoDestruct>(0.3f, 0.3f);
        // Set on the template before it is copied, so the copy starts with it.
        template.GetComponent<EffectAutoDestruct>()!.OnlyDeactivate = true;
        SceneObject? fx = null;
        var h = HeadlessHost.For(s => fx = s.Instantiate(template, Vec3.Zero, Quat.Identity), frameTime: 0.1f);
        Assert.True(h.StepUntil(() => !fx!.ActiveSelf, 10));
        Assert.True(fx!.IsAlive);
        // Time spent switched off must not destroy the effect or spoil its next run.
        h.Step(5);
        fx.SetActive(true);
        // No frame has run since SetActive, so enabling alone must restart the burst.
        Assert.True(fx.GetComponent<ParticleSystem>()!.IsAlive());
        // 0.2 s is short of the 0.3 s lifetime, so the effect must still be on. A leftover result
        // from the first run would switch it off here.
        h.Step(2);
        Assert.True(fx.ActiveSelf);
        Assert.True(h.StepUntil(() => !fx.ActiveSelf, 10));
        Assert.True(fx.IsAlive);
    }

    [Fact]
    public void Without_a_particle_system_an_effect_stays_for_good()
    {
        SceneObject? a = null;
        SceneObject? b = null;
        var h = HeadlessHost.For(s =>
        {
            a = s.CreateObject("no particles a");
            a.AddComponent<ParticlesAutoDestroy>();
            b = s.CreateObject("no particles b");
            b.AddComponent<EffectAutoDestruct>();
        });
        h.Step(120);
        Assert.True(a!.IsAlive);
        Assert.True(b!.IsAlive && b.ActiveSelf);
        Assert.Null(a.GetComponent<ParticlesAutoDestroy>()!.ps);
    }

    [Fact]
    public void An_effect_already_dead_at_the_first_test_goes_at_once()
    {
        var template = new SceneObject("spent");
        // A system that never plays has no live particles, so the first test already finds it
        // finished.
        template.AddComponent<ParticleSystem>().PlayOnAwake = false;
        template.AddComponent<EffectAutoDestruct>();
        SceneObject? fx = null;
        var h = HeadlessHost.For(s => fx = s.Instantiate(template, Vec3.Zero, Quat.Identity));
        h.Step(2);
        Assert.False(fx!.IsAlive);
    }
}
