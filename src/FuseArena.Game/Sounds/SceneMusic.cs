using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// The scene's loop: starts when the scene does, carries on unbroken when the next scene plays
/// the same one, and gives way to the menu's loop until play begins.
/// </summary>
public sealed class SceneMusic : Component
{
    public const string Menu = "menu";
    public const string Arena = "arena";
    public const string Fight = "fight";
    public const string Preview = "preview";

    private static readonly Dictionary<string, Lazy<AudioClip>> Tracks = new(StringComparer.Ordinal)
    {
        [Menu] = new(() => MusicRecipes.Make(MusicRecipes.Menu)),
        [Arena] = new(() => MusicRecipes.Make(MusicRecipes.Arena)),
        [Fight] = new(() => MusicRecipes.Make(MusicRecipes.Fight)),
        [Preview] = new(() => MusicRecipes.Make(MusicRecipes.Preview)),
    };

    /// <summary>Which loop: menu, arena, fight or preview.</summary>
    public string track = Arena;

    /// <summary>Loudness in [0, 1], under the music volume.</summary>
    public float volume = 0.8f;

    /// <summary>Until this object (the player) is active, the menu's loop plays instead of the scene's own: in the menus and their screens.</summary>
    public SceneObject? playing;

    /// <summary>Gives a scene its loop and its buttons their sounds; with <paramref name="playing"/>, the menu's loop until it becomes active.</summary>
    public static SceneMusic AddTo(Scene scene, string track, SceneObject? playing = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        UiSystem ui = scene.GetSystem<UiSystem>();
        ui.FocusSound = GameSounds.ButtonFocus;
        ui.PressSound = GameSounds.ButtonPress;
        // Behind the menu, the scene's own loop is needed only once play begins: it is made from the scene's first frame on.
        Prepare(playing is null ? track : Menu);
        SceneMusic music = scene.CreateObject("Music").AddComponent<SceneMusic>();
        music.track = track;
        music.playing = playing;
        return music;
    }

    /// <summary>The loop a scene plays on its first frame: the menu's for the game scene.</summary>
    public static string FirstTrackOf(string? scene) => scene switch
    {
        "fight" => Fight,
        "preview" => Preview,
        _ => Menu,
    };

    /// <summary>The clip of a named loop, made the first time it is asked for.</summary>
    public static AudioClip Track(string name) =>
        Tracks.TryGetValue(name, out Lazy<AudioClip>? clip) ? clip.Value : throw new ArgumentOutOfRangeException(nameof(name), $"no music named '{name}'");

    /// <summary>
    /// Starts making a loop on a worker thread while the scene loads, so neither the first frame
    /// nor the switch from the menu to play waits the fraction of a second it takes.
    /// </summary>
    public static void Prepare(string name)
    {
        if (!Tracks.TryGetValue(name, out Lazy<AudioClip>? clip))
        {
            throw new ArgumentOutOfRangeException(nameof(name), $"no music named '{name}'");
        }
        if (!clip.IsValueCreated)
        {
            _ = Task.Run(() => clip.Value);
        }
    }

    protected override void OnStart()
    {
        Prepare(track);
        Host.Mixer.PlayMusic(Track(Wanted), volume);
    }

    // The mixer keeps a loop that is already playing, so asking every frame costs a comparison.
    protected override void OnUpdate() => Host.Mixer.PlayMusic(Track(Wanted), volume);

    private string Wanted => playing is not null && !playing.ActiveSelf ? Menu : track;
}
