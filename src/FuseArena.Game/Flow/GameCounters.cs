using System.Globalization;
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>The names of the game's run tallies, as the run report prints them.</summary>
public static class GameCounters
{
    public const string LevelsStarted = "levels_started";
    public const string LevelsWon = "levels_won";
    public const string LevelsLost = "levels_lost";
    public const string BombsLit = "bombs_lit";
    public const string BombsThrown = "bombs_thrown";
    public const string BombsExploded = "bombs_exploded";
    public const string LongestChain = "longest_chain";
    public const string KnockedDown = "knocked_down";
    public const string FallenOut = "fallen_out";
    public const string CopiesMade = "copies_made";
    public const string PickupsTaken = "pickups_taken";
    public const string ZonesRaised = "zones_raised";
    public const string SurprisesTaken = "surprises_taken";

    /// <summary>In the fight: brawlers floored, and times the player's fighter was.</summary>
    public const string BrawlersDown = "brawlers_down";
    public const string FighterDown = "fighter_down";

    /// <summary>Separates a level tally from the number of its level: "levels_won.3".</summary>
    public const char LevelSeparator = '.';

    /// <summary>Every tally the game keeps, so a report shows each one even when it stayed 0.</summary>
    public static IReadOnlyList<string> All { get; } =
        [LevelsStarted, LevelsWon, LevelsLost, BombsLit, BombsThrown, BombsExploded, LongestChain, KnockedDown, FallenOut, PickupsTaken, ZonesRaised, CopiesMade, SurprisesTaken, BrawlersDown, FighterDown];

    /// <summary>Counts a level event in the total and under the level's number (1 for the first level).</summary>
    public static void Level(GameHost host, string what, int levelIndex)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Counters.Add(what);
        host.Counters.Add(string.Create(CultureInfo.InvariantCulture, $"{what}{LevelSeparator}{levelIndex + 1}"));
    }
}
