using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>Makes one shared audio source reachable from anywhere: every explosion sounds through it.</summary>
public sealed class AudioStarter : Component
{
    /// <summary>The blast's loudness in [0, 1]: the loudest sound of the game, with the limiter's room above it.</summary>
    public const float BlastVolume = 0.8f;

    /// <summary>Above every other sound: a blast always gets a voice.</summary>
    public const int BlastPriority = 10;

    /// <summary>Blasts ringing at once; a chain beyond that restarts the oldest.</summary>
    public const int BlastVoices = 6;

    /// <summary>Each blast's pitch is 1 ± up to this, so a chain does not sound like one sample repeated.</summary>
    public const float BlastPitchVariation = 0.08f;

    /// <summary>The audio source on the object of the last AudioStarter to start; outlives a scene reload.</summary>
    public static AudioSource? source { get; private set; }

    /// <summary>The scene's one explosion sound: its source, heard where each blast is, and its starter.</summary>
    public static AudioSource AddTo(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        SceneObject sound = scene.CreateObject("ExplosionSound");
        AudioSource source = sound.AddComponent<AudioSource>();
        source.Clip = SoundRecipes.ExplosionClip;
        source.Volume = BlastVolume;
        source.Priority = BlastPriority;
        source.MaxInstances = BlastVoices;
        source.PitchVariation = BlastPitchVariation;
        source.DucksMusic = true;
        sound.AddComponent<AudioStarter>();
        return source;
    }

    protected override void OnStart() => source = GetComponent<AudioSource>();
}
