using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Every action's sound as a cue, each clip made once for the process. Game code plays one in
/// a line: <c>GameSounds.Throw.PlayAt(this, position)</c> for a sound in the world,
/// <c>GameSounds.ButtonPress.Play(this)</c> for one heard in the middle.
/// </summary>
public static class GameSounds
{
    // Priorities: the blast above all, then what tells the player how the game goes, then the small stuff.
    private const int Small = 0;
    private const int Action = 3;
    private const int Event = 6;
    private const int Outcome = 8;

    /// <summary>Metres per second below which an impact makes no sound, and at which it is loudest.</summary>
    private const float SoftestImpact = 2f;
    private const float HardestImpact = 10f;

    public static SoundCue Light { get; } = World(EffectRecipes.Light(), 0.32f, Small);

    public static SoundCue Fuse { get; } = World(EffectRecipes.Fuse(), 0.2f, Small, instances: 3);

    public static SoundCue Throw { get; } = World(EffectRecipes.Throw(), 0.55f, Action);

    public static SoundCue Bounce { get; } = World(EffectRecipes.Bounce(), 0.5f, Small, pitch: 0.1f);

    public static SoundCue Stick { get; } = World(EffectRecipes.Stick(), 0.6f, Action);

    public static SoundCue Freeze { get; } = World(EffectRecipes.Freeze(), 0.6f, Event);

    public static SoundCue Thaw { get; } = World(EffectRecipes.Thaw(), 0.5f, Action);

    public static SoundCue KnockDown { get; } = World(EffectRecipes.KnockDown(), 0.65f, Action, pitch: 0.1f);

    public static SoundCue FallIntoSea { get; } = World(EffectRecipes.Splash(), 0.75f, Event);

    public static SoundCue Pickup { get; } = World(EffectRecipes.Pickup(), 0.5f, Event);

    public static SoundCue ZoneSplit { get; } = World(EffectRecipes.ZoneSplit(), 0.55f, Event);

    public static SoundCue GateUp { get; } = World(EffectRecipes.GateUp(), 0.45f, Event);

    public static SoundCue Wave { get; } = Flat(EffectRecipes.Wave(), 0.55f, Event, AudioGroup.Interface);

    public static SoundCue Surprise { get; } = World(EffectRecipes.Surprise(), 0.55f, Event);

    public static SoundCue Win { get; } = Flat(EffectRecipes.Win(), 0.7f, Outcome, AudioGroup.Interface, ducks: true);

    public static SoundCue Loss { get; } = Flat(EffectRecipes.Loss(), 0.7f, Outcome, AudioGroup.Interface, ducks: true);

    public static SoundCue ButtonFocus { get; } = Flat(EffectRecipes.ButtonFocus(), 0.35f, Small, AudioGroup.Interface);

    public static SoundCue ButtonPress { get; } = Flat(EffectRecipes.ButtonPress(), 0.5f, Event, AudioGroup.Interface);

    public static SoundCue Punch { get; } = World(EffectRecipes.Punch(), 0.6f, Action, pitch: 0.08f);

    public static SoundCue Kick { get; } = World(EffectRecipes.Kick(), 0.6f, Action, pitch: 0.08f);

    public static SoundCue Hit { get; } = World(EffectRecipes.Hit(), 0.6f, Action, pitch: 0.1f);

    public static SoundCue BodyFall { get; } = World(EffectRecipes.BodyFall(), 0.65f, Action, pitch: 0.1f);

    /// <summary>Plays a sound at a point of the world, heard from the camera.</summary>
    public static void PlayAt(this SoundCue cue, Component from, Vec3 position)
    {
        ArgumentNullException.ThrowIfNull(from);
        from.Host.Mixer.PlayAt(cue, position);
        SoundCaptions.Heard(from.Host, cue, position);
    }

    /// <summary>Plays an impact as loud as the hit was hard, in metres per second; soft touches make no sound.</summary>
    public static void Impact(this SoundCue cue, Component from, Vec3 position, float speed)
    {
        ArgumentNullException.ThrowIfNull(from);
        if (speed >= SoftestImpact)
        {
            from.Host.Mixer.PlayAt(cue, position, Math.Clamp(speed / HardestImpact, 0.2f, 1f));
        }
    }

    /// <summary>Plays a sound in the middle, as the interface's sounds are heard.</summary>
    public static void Play(this SoundCue cue, Component from)
    {
        ArgumentNullException.ThrowIfNull(from);
        from.Host.Mixer.Play(cue);
        SoundCaptions.Heard(from.Host, cue);
    }

    private static SoundCue World(AudioClip clip, float volume, int priority, float pitch = 0.05f, int instances = 4) =>
        new() { Clip = clip, Volume = volume, Priority = priority, PitchVariation = pitch, MaxInstances = instances };

    private static SoundCue Flat(AudioClip clip, float volume, int priority, AudioGroup group, bool ducks = false) =>
        new() { Clip = clip, Volume = volume, Priority = priority, Group = group, PitchVariation = 0.02f, MaxInstances = 2, DucksMusic = ducks };
}
