using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace FuseArena.Game;

/// <summary>
/// The day's challenge, the same on every machine for a date (UTC): a level and a twist, both
/// chosen from the date by SHA-256 (never the runtime's string hash, which changes from process
/// to process). A twist that would break one of the level's rules on that level (a floor too
/// narrow for its points) gives way to the next in the table.
/// </summary>
public sealed record DailyChallenge(string Day, int Level, int Twist, int Pick)
{
    /// <summary>What the hash of a day starts from, so the daily's choice is its own.</summary>
    private const string Salt = "fusearena-daily/";

    public DailyTwist TwistOf => DailyTwist.Table[Twist];

    /// <summary>The challenge of a day, over the levels of this game.</summary>
    public static DailyChallenge For(DateOnly day, IReadOnlyList<LevelData> levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        string text = day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(Salt + text));
        int level = (int)(BitConverter.ToUInt32(hash, 0) % (uint)levels.Count);
        int pick = hash[5];
        int first = hash[4] % DailyTwist.Table.Count;
        for (int k = 0; k < DailyTwist.Table.Count; k++)
        {
            int twist = (first + k) % DailyTwist.Table.Count;
            var challenge = new DailyChallenge(text, level, twist, pick);
            if (challenge.TryLevel(levels[level]) is not null)
            {
                return challenge;
            }
        }
        return new DailyChallenge(text, level, first, pick);
    }

    /// <summary>Today's, by the UTC date.</summary>
    public static DailyChallenge Today(IReadOnlyList<LevelData> levels) => For(DateOnly.FromDateTime(DateTime.UtcNow), levels);

    /// <summary>The level as the challenge plays it, checked by the level rules; the level as it is when the twist does not fit it.</summary>
    public LevelData LevelOf(LevelData level) => TryLevel(level) ?? level;

    /// <summary>The game's levels with the challenge's one twisted.</summary>
    public IReadOnlyList<LevelData> Levels(IReadOnlyList<LevelData> levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        return [.. levels.Select((l, i) => i == Level ? LevelOf(l) : l)];
    }

    private LevelData? TryLevel(LevelData level)
    {
        try
        {
            LevelData twisted = DailyTwist.Table[Twist].Apply(level, Pick);
            LevelValidator.Validate(twisted);
            return twisted;
        }
        catch (LevelDataException)
        {
            return null;
        }
    }
}
