using System.Globalization;
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Times the level being played and counts the player's knock-downs from its start; on a win it
/// works out the three stars, keeps them in the session's store and shows them on the win window
/// with the time beside the par.
/// </summary>
public sealed class StarKeeper : Component
{
    public LevelData[] levels = [];
    public UiImage[] row = [];
    public TextSlot? line;

    [RuntimeState]
    private double _startedAt;

    [RuntimeState]
    private int _downsAtStart;

    /// <summary>The stars of the last win in this scene.</summary>
    [RuntimeState]
    public LevelStars lastStars;

    /// <summary>Shows stars already earned, and their line, on the win window shown again.</summary>
    public void Show(LevelStars stars, string text)
    {
        lastStars = stars;
        StarRow.Show(row, stars);
        if (line is not null)
        {
            line.text = text;
        }
    }

    /// <summary>The level has started: its clock runs from now.</summary>
    public void Begin()
    {
        _startedAt = Time.Now;
        _downsAtStart = PlayerController.main?.knockDowns ?? 0;
    }

    /// <summary>The level of <paramref name="index"/> is won now: its stars are earned, kept and shown; a daily challenge's win shows its time and earns none.</summary>
    public LevelStars Earn(int index, DailyChallenge? daily = null)
    {
        if (index < 0 || index >= levels.Length)
        {
            return LevelStars.None;
        }
        LevelData level = levels[index];
        double seconds = Time.Now - _startedAt;
        if (daily is not null)
        {
            lastStars = LevelStars.None;
            StarRow.Show(row, LevelStars.None);
            if (line is not null)
            {
                line.text = $"Daily {daily.Day}: {ReplayPlayer.Clock(seconds)}  ·  {daily.TwistOf.Name}";
            }
            return lastStars;
        }
        int downs = (PlayerController.main?.knockDowns ?? 0) - _downsAtStart;
        lastStars = StarRules.ForWin(seconds, level.ParSeconds, downs);
        GameSession.Of(Host).Stars.Earn(level.FileName, lastStars);
        StarRow.Show(row, lastStars);
        if (line is not null)
        {
            line.text = string.Create(CultureInfo.InvariantCulture,
                $"{ReplayPlayer.Clock(seconds)}  (par {ReplayPlayer.Clock(level.ParSeconds)}){(downs == 0 ? "  ·  never knocked down" : "")}");
        }
        return lastStars;
    }
}
