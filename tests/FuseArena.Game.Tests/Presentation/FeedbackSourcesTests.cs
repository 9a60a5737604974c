/*
 * Checks the static references through which bombs reach one shared camera shake and one shared
 * explosion sound. Scene builds an object for each, and cameraShake and AudioStarter publish their
 * neighbouring source when they start, so a host must be stepped once before FakeBomb can use
 * them. The references outlive a scene, which is why the class belongs to the shared statics
 * collection.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

[Collection(SharedStaticsCollection.Name)]
public class FeedbackSourcesTests
{
    /// <summary>Stands in for a bomb: its removal shakes the camera, and it can blast.</summary>
    private sealed class FakeBomb : Component
    {
        public void Blast() => AudioStarter.source!.Play();

        protected override void OnDestroyed() => cameraShake.impulse!.GenerateImpulse();
    }

    /// <summary>
    /// The extra setup runs after the shared objects are made, in the same scene and before the
    /// first frame.
    /// </summary>
    private static HeadlessHost Scene(Action<Scene>? more = null) => HeadlessHost.For(s =>
    {
        SceneObject shake = s.CreateObject("shake");
        shake.AddComponent<ImpulseSource>();
        shake.AddComponent<cameraShake>();
        SceneObject sound = s.CreateObject("sound");
        sound.AddComponent<AudioSource>().Clip = SoundRecipes.ExplosionClip;
        sound.AddComponent<AudioStarter>();
        more?.Invoke(s);
    });

    [Fact]
    public void The_shared_sources_are_set_when_their_components_start_and_the_last_to_start_wins()
    {
        var h = Scene();
        ImpulseSource first = h.Scene.FindObject("shake")!.GetComponent<ImpulseSource>()!;
        h.Step();
        Assert.Same(first, cameraShake.impulse);
        Assert.Same(h.Scene.FindObject("sound")!.GetComponent<AudioSource>(), AudioStarter.source);

        SceneObject other = h.Scene.CreateObject("other shake");
        ImpulseSource second = other.AddComponent<ImpulseSource>();
        other.AddComponent<cameraShake>();
        // Adding the component changes nothing yet; the reference moves when it starts in the next
        // frame.
        Assert.Same(first, cameraShake.impulse);
        h.Step();
        Assert.Same(second, cameraShake.impulse);

        // A reload keeps the old reference until the new scene's component starts.
        var next = Scene();
        // The new scene is built but not stepped, so the reference still points into the old one.
        Assert.Same(second, cameraShake.impulse);
        next.Step();
        Assert.Same(next.Scene.FindObject("shake")!.GetComponent<ImpulseSource>(), cameraShake.impulse);
    }

    [Fact]
    public void Two_bombs_gone_in_one_frame_shake_twice_and_two_blasts_start_the_shared_sound_twice()
    {
        FakeBomb? a = null;
        FakeBomb? b = null;
        var h = Scene(s =>
        {
            a = s.CreateObject("bomb a").AddComponent<FakeBomb>();
            b = s.CreateObject("bomb b").AddComponent<FakeBomb>();
        });
        h.Step();
        a!.Blast();
        b!.Blast();
        // The shake comes from OnDestroyed, so the impulses are counted only after the next step.
        a.Owner.Destroy();
        b.Owner.Destroy();
        h.Step();
        // Both blasts use one source, so the second Play must count although the first has only
        // just begun.
        Assert.Equal(2, AudioStarter.source!.PlayCount);
        Assert.Equal(2, cameraShake.impulse!.GeneratedCount);
        Assert.Equal(2, h.Scene.GetSystem<EffectsSystem>().ActiveImpulses.Length);
    }
}
