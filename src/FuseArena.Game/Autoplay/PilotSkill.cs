namespace FuseArena.Game;

/// <summary>
/// How well the arena bot plays: the seconds it points the stick at its target before a throw
/// (its reaction), the largest aim error it makes, in degrees either side, and how bold it always
/// is (0 to 1: how little it minds the edges and how close it goes), however often it throws, and
/// the seconds after which it gives a level up by walking off the floor, and every how many frames
/// it weighs the floor and the bombs again to pick where to stand (following its last pick between).
/// </summary>
public sealed record PilotSkill(float AimTime, float AimJitter, float Boldness = 0f, float GiveUpAfter = ArenaPilot.GiveUpAfter, int ReplanEvery = 1)
{
    /// <summary>The bot at its best, as it plays the single-player game.</summary>
    public static PilotSkill Best { get; } = new(ArenaPilot.AimTime, ArenaPilot.AimJitter);
}
