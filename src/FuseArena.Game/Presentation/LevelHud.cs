using System.Globalization;
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// What a player needs to know while playing: the level's number and name, the wave out of how
/// many, the enemies left in it, and on the first level a hint for each of its steps: light and
/// throw at the still target, knock it into the sea, then one that throws back, then two. Texts are
/// rewritten only when they change.
/// </summary>
public sealed class LevelHud : Component
{
    /// <summary>How long a done hint stays before the next one shows, in real seconds.</summary>
    public const float HintGap = 0.6f;

    /// <summary>The hint's type size, and a bold glyph's mean width as a share of it.</summary>
    public const float HintFontSize = 24f;

    /// <summary>How much smaller the hint's text box is than its strip, in canvas units.</summary>
    public static readonly Vec2 HintTextInset = new(24f, 8f);

    public const float GlyphWidth = 0.6f;

    /// <summary>Enemy counts whose line is made in advance; a larger count is formatted when it shows.</summary>
    public const int CountedEnemies = 64;

    public const string LevelFormat = "Level {0}  {1}";
    public const string WaveText = "Wave {0} of {1}";
    public const string EnemiesText = "Enemies left: {0}";

    /// <summary>
    /// The first level's hints, in order, each with the wave it teaches: it shows once that wave
    /// has come and goes when the wave is cleared (the first one when a bomb is thrown).
    /// "{bomb}" becomes the keys bound to the bomb, "{target}" the colour of the aim's target rings in the player's palette.
    /// </summary>
    public static readonly (int Wave, string Text)[] Hints =
    [
        (0, "{bomb}: light the bomb, {bomb} again: throw"),
        (0, "Knock it into the sea: aim its arrow off the edge"),
        (1, "It throws back: keep away, throw when it is ringed {target}"),
        (2, "Two now: {target} rings mark everyone your bomb reaches"),
    ];

    public string[] levelNames = [];
    public Label? levelLine;
    public Label? waveLine;
    public Label? enemiesLine;
    public Label? hintLine;

    /// <summary>What is shown and hidden with the hint: its backing strip, else the label itself.</summary>
    public SceneObject? hintBox;

    /// <summary>The player, whose throws and whose enemies' falls move the hints on.</summary>
    public CharacherController? player;

    [RuntimeState]
    private int _hint;

    [RuntimeState]
    private float _hintWait;
    private int _hintBuilt = -1;
    private int _hintDevice = -1;

    [RuntimeState]
    private int _level = -1;

    [RuntimeState]
    private int _wave = -1;

    [RuntimeState]
    private string[]? _waveTexts;

    [RuntimeState]
    private string[]? _enemyTexts;

    [RuntimeState]
    private int _left = -1;

    [RuntimeState]
    private BombController? _held;

    [RuntimeState]
    private int _hintVersion = -1;

    [RuntimeState]
    private PaletteKind? _hintPalette;

    [RuntimeState]
    private readonly string[] _hintTexts = new string[Hints.Length];

    /// <summary>Which hint shows now; -1 when none does.</summary>
    public int HintIndex => HintObject is { ActiveSelf: true } ? _hint : -1;

    private SceneObject? HintObject => hintBox ?? hintLine?.Owner;

    /// <summary>
    /// Keeps the hint in the band along the top, as wide as the band allows, or on its own row under
    /// it when the UI scale leaves the band too narrow; a new width fits the hint's type again.
    /// </summary>
    private void PlaceHint()
    {
        if (hintBox?.GetComponent<UiRect>() is not { } rect)
        {
            return;
        }
        Vec2 screen = Input.ScreenSize;
        float width = screen.X / HudLayout.ScaleFor(screen, Scene.GetSystem<UiSystem>().Scale);
        Vec2 at = HudLayout.HintPlace(width);
        Vec2 size = HudLayout.HintSizeFor(width);
        if (rect.AnchoredPosition != at)
        {
            rect.AnchoredPosition = at;
        }
        if (rect.Size != size)
        {
            rect.Size = size;
            if (hintLine?.Owner.GetComponent<UiRect>() is { } text)
            {
                text.Size = size - HintTextInset;
            }
            _hintBuilt = -1;
        }
    }

    // What the player has learnt outlives a retry's reload, so a retry starts past the hints already done.
    protected override void OnWake() => _hint = GameSession.Of(Host).HintsDone;

    protected override void OnUpdate()
    {
        PlaceHint();
        GameManager? gm = GameManager.Main;
        Level? level = gm?.CurrentLevel;
        if (level is null)
        {
            return;
        }
        int id = GameManager.levelId;
        if (id != _level && levelLine is not null)
        {
            _level = id;
            string name = id >= 0 && id < levelNames.Length ? levelNames[id] : "";
            levelLine.Text = string.Format(CultureInfo.InvariantCulture, LevelFormat, id + 1, name).TrimEnd();
        }
        int waves = level.wavesNew.Length;
        if (_waveTexts is null || _waveTexts.Length != Math.Max(1, waves))
        {
            // Every line the panel can show is made once, when the level starts, so play allocates nothing for it.
            _waveTexts = new string[Math.Max(1, waves)];
            for (int w = 0; w < _waveTexts.Length; w++)
            {
                _waveTexts[w] = string.Format(CultureInfo.InvariantCulture, WaveText, w + 1, _waveTexts.Length);
            }
            _enemyTexts ??= [.. Enumerable.Range(0, CountedEnemies + 1).Select(n => string.Format(CultureInfo.InvariantCulture, EnemiesText, n))];
        }
        int wave = Math.Clamp(level.waveId, 0, _waveTexts.Length - 1);
        if (wave != _wave && waveLine is not null)
        {
            _wave = wave;
            waveLine.Text = _waveTexts[wave];
        }
        int left = EnemiesLeft(level);
        if (left != _left && enemiesLine is not null)
        {
            _left = left;
            enemiesLine.Text = left <= CountedEnemies ? _enemyTexts![left] : string.Format(CultureInfo.InvariantCulture, EnemiesText, left);
        }
        UpdateHints(level, id);
    }

    /// <summary>The enemies still standing in the wave being played, and any that stand outside the waves.</summary>
    public static int EnemiesLeft(Level level)
    {
        ArgumentNullException.ThrowIfNull(level);
        return (level.currentWaveNew?.ChildCount ?? 0) + (level.enemies?.ChildCount ?? 0);
    }

    private void UpdateHints(Level level, int levelIndex)
    {
        if (hintLine is null)
        {
            return;
        }
        bool wanted = levelIndex == 0 && _hint < Hints.Length && GameManager.gameState == GameState.Play && level.waveId >= Hints[_hint].Wave;
        if (wanted && _hintWait > 0f)
        {
            _hintWait -= Time.UnscaledDeltaTime;
            wanted = false;
        }
        if (wanted && Done(level))
        {
            _hint++;
            GameSession session = GameSession.Of(Host);
            session.HintsDone = Math.Max(session.HintsDone, _hint);
            _hintWait = HintGap;
            wanted = false;
        }
        // The text is built once per hint, device and set of bindings, so a frame showing it allocates nothing.
        Palette palette = Palette.Of(Host);
        if (_hintDevice != Input.DeviceVersion || _hintVersion != Input.Bindings.Version || _hintPalette != palette.Kind)
        {
            // All the hints at once, when the keys or the device change (and at the start), never as one hint gives way to the next.
            _hintDevice = Input.DeviceVersion;
            _hintVersion = Input.Bindings.Version;
            _hintPalette = palette.Kind;
            _hintBuilt = -1;
            string keys = KeyHint.Build(Input.Bindings, "{keys}", GameControls.Bomb, PadGlyphs.ShownFor(Input));
            for (int i = 0; i < Hints.Length; i++)
            {
                _hintTexts[i] = Hints[i].Text.Replace("{bomb}", keys, StringComparison.Ordinal).Replace("{target}", palette.TargetWord, StringComparison.Ordinal);
            }
        }
        if (wanted && _hintBuilt != _hint)
        {
            _hintBuilt = _hint;
            string text = _hintTexts[_hint];
            hintLine.Text = text;
            // Smaller type for a longer line (more keys bound), so it never runs out of its strip.
            float width = hintLine.Owner.GetComponent<UiRect>()?.Size.X ?? 700f;
            hintLine.FontSize = Math.Min(HintFontSize, width / (GlyphWidth * Math.Max(1, text.Length)));
        }
        if (HintObject is { } box && box.ActiveSelf != wanted)
        {
            box.SetActive(wanted);
        }
    }

    /// <summary>Whether the player has done what the showing hint asks: thrown the first bomb, or cleared the hint's wave.</summary>
    private bool Done(Level level)
    {
        // A bomb that left the hand flying was thrown; one that went off in the hand was not.
        BombController? now = player?.bombTaker?.bomb;
        bool threw = _held is not null && _held != now && _held.isPhysics;
        _held = now;
        return level.waveId > Hints[_hint].Wave || (_hint == 0 && threw);
    }
}
