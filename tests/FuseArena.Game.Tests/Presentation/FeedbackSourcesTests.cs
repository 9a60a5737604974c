using FuseArena.Engine;

namespace FuseArena.Game.Tests;

[Collection(SharedStaticsCollection.Name)]
public class FeedbackSourcesTests
{
    private sealed class RecordingAudio : IAudioBackend
    {
        public int Plays { get; private set; }

        public bool IsAvailable => true;

        public void Play(AudioClip clip, float volume) => Plays++;
    }

    /// <summary>Stands in for a bomb: its removal shakes the camera, and it can blast.</summary>
    private sealed class FakeBomb : Component
    {
        public void Blast() => AudioStarter.source!.Play();

        protected override void OnDestroyed() => cameraShake.impulse!.GenerateImpulse();
    }

    private static HeadlessHost Scene(RecordingAudio audio, Action<Scene>? more = null) => HeadlessHost.For(s =>
    {
        s.Host.Audio = audio;
        SceneObject shake = s.CreateObject("shake");
        shake.AddComponent<ImpulseSource>();
        shake.AddComponent<cameraShake>();
        SceneObject sound = s.CreateObject("sound");
        sound.AddComponent<AudioSource>().Clip = ClipSynth.ExplosionClip;
        sound.AddComponent<AudioStarter>();
        more?.Invoke(s);
    });

    [Fact]
    public void The_shared_sources_are_set_when_their_components_start_and_the_last_to_start_wins()
    {
        var h = Scene(new RecordingAudio());
        ImpulseSource first = h.Scene.FindObject("shake")!.GetComponent<ImpulseSource>()!;
        h.Step();
        Assert.Same(first, cameraShake.impulse);
        Assert.Same(h.Scene.FindObject("sound")!.GetComponent<AudioSource>(), AudioStarter.source);

        SceneObject other = h.Scene.CreateObject("other shake");
        ImpulseSource second = other.AddComponent<ImpulseSource>();
        other.AddComponent<cameraShake>();
        Assert.Same(first, cameraShake.impulse);
        h.Step();
        Assert.Same(second, cameraShake.impulse);

        // A reload keeps the old reference until the new scene's component starts.
        var next = Scene(new RecordingAudio());
        Assert.Same(second, cameraShake.impulse);
        next.Step();
        Assert.Same(next.Scene.FindObject("shake")!.GetComponent<ImpulseSource>(), cameraShake.impulse);
    }

    [Fact]
    public void Two_bombs_gone_in_one_frame_shake_twice_and_two_blasts_start_the_shared_sound_twice()
    {
        var audio = new RecordingAudio();
        FakeBomb? a = null;
        FakeBomb? b = null;
        var h = Scene(audio, s =>
        {
            a = s.CreateObject("bomb a").AddComponent<FakeBomb>();
            b = s.CreateObject("bomb b").AddComponent<FakeBomb>();
        });
        h.Step();
        a!.Blast();
        b!.Blast();
        a.Owner.Destroy();
        b.Owner.Destroy();
        h.Step();
        Assert.Equal(2, audio.Plays);
        Assert.Equal(2, cameraShake.impulse!.GeneratedCount);
        Assert.Equal(2, h.Scene.GetSystem<EffectsSystem>().ActiveImpulses.Length);
    }
}
