using System.Globalization;
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// The one controller of the game as a whole: opens on the menu or goes straight into a level,
/// ends the level once with a win or a loss, keeps the level index and shows the wave banner.
/// Moving on or retrying reloads the scene, so what must survive that lives in static fields.
/// </summary>
public sealed class GameManager : Component
{
    public const string LevelKey = "LevelId";
    public const string WaveFormat = "Wave{0}";

#pragma warning disable CA2211 // These outlive a scene reload on purpose; every scene's game manager resets them.
    public static GameManager? Main;
    public static int levelId;
    public static bool isStarted;
    public static GameState gameState = GameState.Menu;
#pragma warning restore CA2211

    /// <summary>One entry per level of the game: the level this scene plays is built with the scene, another only when asked for (<see cref="levelBuilder"/>).</summary>
    public Level?[] levels = [];

    /// <summary>Builds the tree of a level by its index, for a level asked for after the scene was built.</summary>
    public Func<int, Level>? levelBuilder;
    public int selectLevel = -1;
    public SceneObject? player;
    public SceneObject? winWindow;
    public SceneObject? failWindow;
    public SceneObject? menuWindow;
    public float heightBonusSpawn;
    public TextSlot? textWave;
    public StarKeeper? stars;

    /// <summary>The daily challenge this scene plays, or null for the player's own levels.</summary>
    [RuntimeState]
    public DailyChallenge? daily;
    public int animTimeWave;

    /// <summary>A scene with its own rules (the party); none in the single-player game.</summary>
    [RuntimeState]
    public ISceneFlow? flow;

    /// <summary>The level being played; none only when the scene holds no level at all.</summary>
    /// <remarks>
    /// After a win the index already names the next level, whose arena box the characters still
    /// standing are held to until the scene is built again: that level's tree is built then.
    /// </remarks>
    public Level? CurrentLevel => LevelAt(levelId);

    /// <summary>The level of this index, built now if the scene has not built it yet; null for an index that is no level.</summary>
    public Level? LevelAt(int index)
    {
        if (index < 0 || index >= levels.Length)
        {
            return null;
        }
        return levels[index] ??= levelBuilder?.Invoke(index);
    }

    /// <summary>
    /// The level a wake will play: the stored index, replaced by selectLevel when that is set, and
    /// level 0 when the result is not a level of this build (a save from a build with more levels).
    /// </summary>
    public static int ResolveLevelIndex(int stored, int selectLevel, int levelCount)
    {
        int id = selectLevel != -1 ? selectLevel : stored;
        return id >= 0 && id < levelCount ? id : 0;
    }

    /// <summary>Puts the static state back to a fresh process, so tests stay independent.</summary>
    internal static void ResetStatics()
    {
        Main = null;
        levelId = 0;
        isStarted = false;
        gameState = GameState.Menu;
    }

    protected override void OnWake()
    {
        Host.TargetFrameRate = 60;
        Main = this;
        if (flow is not null)
        {
            // Its own rules play the one level at once and leave the stored progress alone.
            levelId = 0;
            gameState = GameState.Play;
            CurrentLevel?.Owner.SetActive(true);
            player?.SetActive(true);
            return;
        }
        int stored = Host.Prefs.GetInt(LevelKey);
        levelId = ResolveLevelIndex(stored, selectLevel, levels.Length);
        int asked = selectLevel != -1 ? selectLevel : stored;
        if (asked != levelId)
        {
            string source = selectLevel != -1 ? "selectLevel" : $"stored \"{LevelKey}\"";
            Log.Once($"level-index:{asked}", LogLevel.Warning,
                $"{source} {asked} is not one of the {levels.Length} levels; playing level 1");
        }
        KeepReach(stored);
        if (isStarted && GameSession.Of(Host).ShowResult is { } result)
        {
            GameSession.Of(Host).ShowResult = null;
            ShowResultAgain(result);
            return;
        }
        if (isStarted)
        {
            StartLevelUI();
            return;
        }
        isStarted = true;
        gameState = GameState.Menu;
        menuWindow?.SetActive(true);
    }

    /// <summary>
    /// Keeps the highest level reached at least as far as the stored index of a level there is; a
    /// reach past the levels is said once and left in the file for a build that has them.
    /// </summary>
    private void KeepReach(int stored)
    {
        IntStore prefs = Host.Prefs;
        int reach = prefs.GetInt(MainMenu.ReachedKey);
        if (levels.Length > 0 && (reach < 0 || reach >= levels.Length))
        {
            Log.Once($"level-reach:{reach}", LogLevel.Warning,
                $"stored \"{MainMenu.ReachedKey}\" {reach} is not one of the {levels.Length} levels; the levels list opens up to level {MainMenu.Reached(prefs, levels.Length) + 1}");
        }
        if (stored >= 0 && stored < levels.Length && stored > reach)
        {
            prefs.SetInt(MainMenu.ReachedKey, stored);
        }
    }

    public void StartLevelUI()
    {
        AM_Analytics.Instance?.GameStartLevelReport();
        GameCounters.Level(Host, GameCounters.LevelsStarted, levelId);
        gameState = GameState.Play;
        stars?.Begin();
        CurrentLevel?.Owner.SetActive(true);
        player?.SetActive(true);
        menuWindow?.SetActive(false);
    }

    /// <summary>A result window once more, as it stood, back from watching its level's replay: nothing is counted, earned or played.</summary>
    private void ShowResultAgain(ResultWindow result)
    {
        levelId = result.LevelId;
        gameState = GameState.Menu;
        stars?.Show(result.Stars, result.StarLine);
        (result.Won ? winWindow : failWindow)?.SetActive(true);
    }

    public void LevelFinish()
    {
        if (gameState != GameState.Play)
        {
            return;
        }
        if (flow is not null)
        {
            gameState = GameState.Menu;
            flow.LevelWon();
            return;
        }
        AM_Analytics.Instance?.GameCompleteLevelReport("win");
        GameCounters.Level(Host, GameCounters.LevelsWon, levelId);
        gameState = GameState.Menu;
        stars?.Earn(levelId, daily);
        levelId++;
        // Past the last level the game starts over at the first; ">=" also mends an index that was never valid.
        if (levelId >= levels.Length)
        {
            levelId = 0;
        }
        // A daily challenge is no step of the player's own way through the levels.
        if (daily is null)
        {
            Host.Prefs.SetInt(LevelKey, levelId);
        }
        winWindow?.SetActive(true);
        GameSounds.Win.Play(this);
    }

    public void LevelFail()
    {
        if (gameState != GameState.Play)
        {
            return;
        }
        AM_Analytics.Instance?.GameCompleteLevelReport("lose");
        GameCounters.Level(Host, GameCounters.LevelsLost, levelId);
        gameState = GameState.Menu;
        failWindow?.SetActive(true);
        GameSounds.Loss.Play(this);
    }

    /// <summary>On to the next level; after a daily challenge, back to the player's own.</summary>
    public void NextLevelUI()
    {
        GameSession.Of(Host).Daily = null;
        Host.LoadScene(GameScenes.Game);
    }

    public void RestartLevelUI() => Host.LoadScene(GameScenes.Game);

    /// <summary>Shows "Wave{n}" for animTimeWave ms of game time; the task ends when the banner hides.</summary>
    public async FrameTask ShowWave(int id)
    {
        if (textWave is null)
        {
            return;
        }
        textWave.text = string.Format(CultureInfo.InvariantCulture, WaveFormat, id + 1);
        textWave.Owner.SetActive(true);
        GameSounds.Wave.Play(this);
        await WaitSeconds(animTimeWave / 1000f, Resume.Update);
        textWave.Owner.SetActive(false);
    }

    /// <summary>Forgets all saved progress; the level index of this run stays as it is.</summary>
    public void DeleteSave() => Host.Prefs.DeleteAll();
}
