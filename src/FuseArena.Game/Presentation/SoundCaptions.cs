using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// The words shown for the sounds that tell the player something, for players who cannot hear
/// them: a cue of <see cref="GameSounds"/> or the blast names its caption here, and playing it puts
/// the caption on the scene's <see cref="CaptionStrip"/> while the player has captions on.
/// Captions only read where a sound came from; nothing of the game waits on them.
/// </summary>
public static class SoundCaptions
{
    public const string FuseLit = "Fuse lit";
    public const string Blast = "Blast";
    public const string ColdBlast = "Cold blast";
    public const string Pickup = "Pickup";
    public const string GateUp = "Gate up";
    public const string Surprise = "Surprise";
    public const string KnockDown = "Knock-down";
    public const string Fall = "Fall";
    public const string Wave = "Wave";
    public const string Win = "Win";
    public const string Loss = "Loss";

    private static readonly Lazy<Dictionary<SoundCue, string>> ByCue = new(() => new()
    {
        [GameSounds.Light] = FuseLit,
        [GameSounds.Pickup] = Pickup,
        [GameSounds.GateUp] = GateUp,
        [GameSounds.Surprise] = Surprise,
        [GameSounds.KnockDown] = KnockDown,
        // A fighter going down in the fight is its knock-down.
        [GameSounds.Hit] = KnockDown,
        [GameSounds.FallIntoSea] = Fall,
        [GameSounds.Wave] = Wave,
        [GameSounds.Win] = Win,
        [GameSounds.Loss] = Loss,
    });

    /// <summary>The caption of a cue, or null for the sounds that only colour the action (throws, bounces, buttons).</summary>
    public static string? Of(SoundCue cue) => cue is not null && ByCue.Value.TryGetValue(cue, out string? text) ? text : null;

    /// <summary>A sound from a point of the world was played: its caption, if it has one, goes up on the side it came from.</summary>
    public static void Heard(GameHost host, SoundCue cue, Vec3 position)
    {
        if (Of(cue) is { } text)
        {
            Heard(host, text, position);
        }
    }

    /// <summary>A sound heard in the middle (win, loss, wave) was played.</summary>
    public static void Heard(GameHost host, SoundCue cue)
    {
        if (Of(cue) is { } text)
        {
            Strip(host)?.Hear(text, null);
        }
    }

    public static void Heard(GameHost host, string text, Vec3 position) => Strip(host)?.Hear(text, position);

    private static CaptionStrip? Strip(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        GameSession session = GameSession.Of(host);
        return session.Settings.Captions && session.Captions is { Owner.IsAlive: true } strip ? strip : null;
    }
}
