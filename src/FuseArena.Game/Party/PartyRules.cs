using System.Globalization;
using System.Text;
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// The rules of one party round. In versus the last character standing wins the round for its
/// seat, and the last ones falling within <see cref="DrawGrace"/> of each other draw it; first to
/// three takes the match. In co-op the level's waves come against every seat together: a seat
/// that falls out comes back at the next wave's banner, the level is lost when every seat is out
/// at once and won as usual. Between rounds the scene is built again; the results close a match
/// with Rematch or Lobby, and a party of bots alone plays its rematch by itself.
/// </summary>
public sealed class PartyRules : Component, ISceneFlow
{
    /// <summary>Seconds after only one seat (or none) is left before the round is decided: falls within it are one fall together, a draw.</summary>
    public const float DrawGrace = 0.5f;

    /// <summary>Seconds the round's outcome shows before the next round is built.</summary>
    public const float RoundPause = 2.5f;

    /// <summary>Seconds the results of a bots-only match show before its rematch starts by itself.</summary>
    public const float AutoRematchAfter = 5f;

    /// <summary>Seconds the round's banner shows at its start.</summary>
    public const float RoundBannerTime = 1.5f;

    /// <summary>The time-scale factor a missing pad holds at 0.</summary>
    public const string PadGoneFactor = "pad-gone";

    public PartyMode mode;

    /// <summary>The seats' characters, in seat order; a respawn replaces one.</summary>
    [RuntimeState]
    public CharacherController[] characters = [];

    /// <summary>Where each seat starts, and comes back in co-op.</summary>
    public Vec3[] starts = [];

    /// <summary>The round's banner and the results window with its text.</summary>
    public TextSlot? banner;

    public SceneObject? resultsWindow;

    public TextSlot? resultsTitle;

    public TextSlot? resultsText;

    /// <summary>Makes a seat's character again at its start: the builder's, so a respawn is the same character.</summary>
    [RuntimeState]
    internal Func<int, CharacherController>? respawn;

    [RuntimeState]
    private bool[] _out = [];

    [RuntimeState]
    private float _grace = -1f;

    [RuntimeState]
    private float _ended = -1f;

    [RuntimeState]
    private float _bannerLeft;

    [RuntimeState]
    private int _lastWave;

    /// <summary>The seat whose missing pad the banner names, -1 while none is missing.</summary>
    [RuntimeState]
    private int _waitingFor = -1;

    public PartyMatch? Match { get; private set; }

    public PartyMode Mode => mode;

    /// <summary>Whether the round is being played: not decided, no results, no device missing.</summary>
    public bool InPlay => _ended < 0f && Match is { ShowingResults: false } && !Paused;

    /// <summary>The game waits for a seat's device to come back.</summary>
    public bool Paused { get; set; }

    /// <summary>Whether a seat is out of the round (co-op: until the next wave).</summary>
    public bool IsOut(int seat) => seat >= 0 && seat < _out.Length && _out[seat];

    protected override void OnWake()
    {
        Match = GameSession.Of(Host).Party;
        Time.SetTimeScaleFactor(PadGoneFactor, 1f);
        _out = new bool[characters.Length];
        for (int i = 0; i < characters.Length; i++)
        {
            Listen(i);
        }
        if (mode == PartyMode.Versus && banner is not null && Match is not null)
        {
            banner.text = string.Create(CultureInfo.InvariantCulture, $"Round {Match.Rounds.Count + 1}");
            banner.Owner.SetActive(true);
            _bannerLeft = RoundBannerTime;
        }
    }

    private void Listen(int seat) => characters[seat].failEvent.AddListener(() => Fell(seat));

    /// <summary>A seat's character has left the arena.</summary>
    public void Fell(int seat)
    {
        if (_out[seat] || Match is null)
        {
            return;
        }
        _out[seat] = true;
        Match.Seats[seat].Falls++;
    }

    public void LevelWon()
    {
        if (Match is null || _ended >= 0f)
        {
            return;
        }
        Match.WavesCleared++;
        Finish("The arena is clear!", won: true);
    }

    public CharacherController? NearestTarget(Vec3 from) => Nearest(from, -1);

    /// <summary>The nearest live character of another seat (versus), or null.</summary>
    public CharacherController? NearestRival(int seat) => mode == PartyMode.Versus ? Nearest(characters[seat].Position, seat) : null;

    private CharacherController? Nearest(Vec3 from, int except)
    {
        CharacherController? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < characters.Length; i++)
        {
            if (i == except || _out[i] || !characters[i].Owner.ActiveInHierarchy)
            {
                continue;
            }
            float d = Vec3.Distance(characters[i].Position, from);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = characters[i];
            }
        }
        return best;
    }

    protected override void OnUpdate()
    {
        if (Match is null)
        {
            return;
        }
        float dt = Time.DeltaTime;
        if (_bannerLeft > 0f)
        {
            _bannerLeft -= dt;
            if (_bannerLeft <= 0f && _ended < 0f)
            {
                banner?.Owner.SetActive(false);
            }
        }
        if (Match.ShowingResults)
        {
            _ended += dt;
            if (Match.BotsOnly && _ended >= AutoRematchAfter)
            {
                Rematch();
            }
            return;
        }
        if (_ended >= 0f)
        {
            _ended += dt;
            if (_ended >= RoundPause)
            {
                NextRound();
            }
            return;
        }
        if (WatchPads())
        {
            return;
        }
        if (mode == PartyMode.Versus)
        {
            Versus(dt);
        }
        else
        {
            Coop();
        }
    }

    /// <summary>
    /// A pad seat whose own pad is gone holds the game still until that pad is back, another pad
    /// with no seat takes the seat with A or Start, or Enter gives the seat to a bot; true while it holds.
    /// </summary>
    private bool WatchPads()
    {
        int missing = MissingPadSeat();
        if (missing >= 0 && FreePadPressing() is int pad and >= 0)
        {
            Match!.GiveToPad(missing, pad);
            missing = MissingPadSeat();
        }
        if (missing >= 0 && Input.GetKeyDown(Key.Enter))
        {
            Match!.GiveToBot(missing, Host.Random.Seed);
            missing = MissingPadSeat();
        }
        if (missing < 0)
        {
            if (Paused)
            {
                Paused = false;
                _waitingFor = -1;
                Time.SetTimeScaleFactor(PadGoneFactor, 1f);
                banner?.Owner.SetActive(false);
            }
            return false;
        }
        if (!Paused)
        {
            Paused = true;
            Time.SetTimeScaleFactor(PadGoneFactor, 0f);
        }
        if (_waitingFor != missing)
        {
            // Another seat's pad may still be gone when the first one's is back: the line names it.
            _waitingFor = missing;
            Say(string.Create(CultureInfo.InvariantCulture, $"Player {missing + 1}'s pad is disconnected"));
        }
        return true;
    }

    /// <summary>The first pad seat whose pad is not plugged in, or -1.</summary>
    private int MissingPadSeat()
    {
        IReadOnlyList<PartySeat> seats = Match!.Setup.Seats;
        for (int i = 0; i < seats.Count; i++)
        {
            if (seats[i].Kind == SeatKind.Pad && !Input.IsPadConnected(seats[i].Pad))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>A plugged-in pad no seat plays on whose A or Start went down this frame, or -1.</summary>
    private int FreePadPressing()
    {
        IReadOnlyList<PartySeat> seats = Match!.Setup.Seats;
        for (int pad = 0; pad < InputState.MaxPads; pad++)
        {
            bool taken = false;
            for (int i = 0; i < seats.Count; i++)
            {
                taken |= seats[i].Kind == SeatKind.Pad && seats[i].Pad == pad;
            }
            if (!taken && Input.IsPadConnected(pad) && (Input.GetPadButtonDown(pad, PadButton.A) || Input.GetPadButtonDown(pad, PadButton.Start)))
            {
                return pad;
            }
        }
        return -1;
    }

    private void Versus(float dt)
    {
        int live = 0, last = -1;
        for (int i = 0; i < _out.Length; i++)
        {
            if (!_out[i])
            {
                live++;
                last = i;
            }
        }
        if (live > 1)
        {
            return;
        }
        _grace = _grace < 0f ? DrawGrace : _grace - dt;
        if (_grace > 0f && live == 1)
        {
            return;
        }
        int winner = live == 1 ? last : -1;
        Match!.EndRound(winner);
        _ended = 0f;
        Say(winner < 0 ? "Draw!" : $"{SeatName(winner)} wins the round");
    }

    private void Coop()
    {
        Level? level = GameManager.Main?.CurrentLevel;
        if (level is not null && level.waveId != _lastWave)
        {
            // A new wave's banner: the wave before is cleared, and whoever fell comes back for this one.
            Match!.WavesCleared += level.waveId - _lastWave;
            _lastWave = level.waveId;
            for (int i = 0; i < _out.Length; i++)
            {
                if (_out[i])
                {
                    Return(i);
                }
            }
        }
        for (int i = 0; i < _out.Length; i++)
        {
            if (!_out[i])
            {
                return;
            }
        }
        GameManager.gameState = GameState.Menu;
        Finish("Everyone fell!", won: false);
    }

    /// <summary>A fallen seat back at its start, as a fresh character.</summary>
    private void Return(int seat)
    {
        if (respawn is null)
        {
            return;
        }
        SceneObject old = characters[seat].Transform.Parent?.Owner ?? characters[seat].Owner;
        old.Destroy();
        characters[seat] = respawn(seat);
        _out[seat] = false;
        Listen(seat);
    }

    private void Finish(string title, bool won)
    {
        Match!.MatchesPlayed++;
        Match.LastCleared = won;
        Match.ShowingResults = true;
        _ended = 0f;
        ShowResults(title, won ? Match.Rounds : null);
    }

    private void NextRound()
    {
        int winner = Match!.MatchWinner();
        if (winner < 0)
        {
            Host.LoadScene(GameScenes.Party);
            return;
        }
        Match.MatchesPlayed++;
        Match.ShowingResults = true;
        _ended = 0f;
        ShowResults($"{SeatName(winner)} takes the match!", Match.Rounds);
    }

    private void ShowResults(string title, List<int>? rounds)
    {
        banner?.Owner.SetActive(false);
        if (resultsTitle is not null)
        {
            resultsTitle.text = title;
        }
        if (resultsText is not null)
        {
            var text = new StringBuilder();
            if (mode == PartyMode.Versus && rounds is not null)
            {
                for (int r = 0; r < rounds.Count; r++)
                {
                    text.Append(CultureInfo.InvariantCulture, $"Round {r + 1}: {(rounds[r] < 0 ? "draw" : SeatName(rounds[r]))}\n");
                }
            }
            else
            {
                text.Append(CultureInfo.InvariantCulture, $"Waves cleared: {(GameManager.Main?.CurrentLevel?.waveId ?? 0) + (rounds is not null ? 1 : 0)}\n");
            }
            resultsText.text = text.ToString();
        }
        resultsWindow?.SetActive(true);
    }

    /// <summary>The same seats again, from the first round.</summary>
    public void Rematch()
    {
        Match?.Rematch();
        Host.LoadScene(GameScenes.Party);
    }

    /// <summary>Back to the lobby, where the seats may change.</summary>
    public void ToLobby()
    {
        if (Match is not null)
        {
            Match.ShowingResults = false;
        }
        Host.LoadScene(GameScenes.Lobby);
    }

    private void Say(string text)
    {
        if (banner is null)
        {
            return;
        }
        banner.text = text;
        banner.Owner.SetActive(true);
    }

    private string SeatName(int seat) => Match!.Setup.Seats[seat].NameAt(seat) + (Match.Setup.Seats[seat].IsBot ? string.Create(CultureInfo.InvariantCulture, $" {seat + 1}") : "");
}
