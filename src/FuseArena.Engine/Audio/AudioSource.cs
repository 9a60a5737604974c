namespace FuseArena.Engine;

/// <summary>
/// Plays a clip through the host's mixer. Every play starts the clip from its beginning, even
/// while it is still sounding; earlier plays ring on under it as the mixer's caps allow. The
/// mixer runs with or without a sound device, so plays are the same either way.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;

    /// <summary>Loudness in [0, 1].</summary>
    public float Volume = 1f;

    /// <summary>Plays whenever the source becomes enabled; a sound at scene load is the exception, hence off.</summary>
    public bool PlayOnAwake;

    public AudioGroup Group = AudioGroup.Effects;

    /// <summary>A play takes a busy voice of a lower priority when every voice is in use.</summary>
    public int Priority;

    /// <summary>Each play's pitch is 1 ± up to this.</summary>
    public float PitchVariation = 0.04f;

    /// <summary>Plays of the clip that may sound at once.</summary>
    public int MaxInstances = 4;

    /// <summary>Music dips under this source's plays.</summary>
    public bool DucksMusic;

    /// <summary>Heard from the object's position (panned, quieter far away) rather than in the middle.</summary>
    public bool Spatial;

    private readonly SoundCue _cue = new();

    /// <summary>Plays asked for since the source was created, heard or not.</summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        if (Clip is null)
        {
            return;
        }
        PlayCount++;
        if (Spatial)
        {
            Host.Mixer.PlayAt(Cue(), Transform.Position);
        }
        else
        {
            Host.Mixer.Play(Cue());
        }
    }

    /// <summary>Plays from a point of the world, whatever the source's own position.</summary>
    public void PlayAt(Vec3 position)
    {
        if (Clip is null)
        {
            return;
        }
        PlayCount++;
        Host.Mixer.PlayAt(Cue(), position);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    private SoundCue Cue()
    {
        _cue.Clip = Clip;
        _cue.Volume = Volume;
        _cue.Group = Group;
        _cue.Priority = Priority;
        _cue.PitchVariation = PitchVariation;
        _cue.MaxInstances = MaxInstances;
        _cue.DucksMusic = DucksMusic;
        return _cue;
    }
}
