using System.Globalization;
using System.Text.Json;
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// The player's settings, kept in settings.json in the data directory beside the progress:
/// written whole through a temporary file and a rename on every change, read field by field so
/// that a damaged or foreign file, or bad fields, give the defaults and one warning line. What
/// the file holds that this version does not know (a later version's settings and bindings) is
/// written back as it was. Every change is applied at once through <see cref="Changed"/>.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";

    public const int MaxShakePercent = 200;

    /// <summary>The UI scale's range and step in percent: the game's one text-size setting.</summary>
    public const int MinUiScale = 80;

    public const int MaxUiScale = 150;

    public const int UiScaleStep = 10;

    public const int DefaultUiScale = 100;

    /// <summary>The window sizes the settings offer, smallest first.</summary>
    public static readonly (int Width, int Height)[] WindowSizes =
        [(1024, 768), (1280, 720), (1600, 900), (1920, 1080), (2560, 1080), (2560, 1440), (3840, 2160)];

    /// <summary>The frame rate caps the settings offer, in frames per second; 0 is none, kept as "none".</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 144, 0];

    private readonly string? _path;
    private readonly JsonFile? _file;
    private readonly PlatformLog _log;

    private GameSettings(string? path, PlatformLog log)
    {
        _path = path;
        _log = log;
        _file = path is null ? null : new JsonFile(path, log);
    }

    /// <summary>Raised after any change, for whatever applies the settings (the mixer, the window, the camera).</summary>
    public event Action<GameSettings>? Changed;

    public string? FilePath => _path;

    /// <summary>Volumes in percent, 0 to 100.</summary>
    public int MasterVolume { get; private set; } = 100;

    public int EffectsVolume { get; private set; } = 100;

    public bool Fullscreen { get; private set; }

    /// <summary>Index into <see cref="WindowSizes"/>.</summary>
    public int WindowSize { get; private set; } = 1;

    /// <summary>Camera shake strength in percent, 0 to 200.</summary>
    public int ShakePercent { get; private set; } = 100;

    public bool ShowFps { get; private set; }

    /// <summary>How large every canvas draws, in percent: <see cref="MinUiScale"/> to <see cref="MaxUiScale"/> in steps of <see cref="UiScaleStep"/>.</summary>
    public int UiScale { get; private set; } = DefaultUiScale;

    public bool ReducedFlashing { get; private set; }

    public AntiAliasingMode AntiAliasing { get; private set; } = AntiAliasingMode.Auto;

    public bool AimPreview { get; private set; } = true;

    /// <summary>The physics step may go on Jitter2's workers when the arena is crowded ("auto"), or keeps to one thread ("off").</summary>
    public bool PhysicsThreadsAuto { get; private set; } = true;

    public bool VSync { get; private set; } = true;

    /// <summary>Frames per second at most, one of <see cref="FrameCaps"/>; 0 for no cap.</summary>
    public int FrameCap { get; private set; } = 60;

    /// <summary>Short captions at the screen's edge for the sounds that tell the player something.</summary>
    public bool Captions { get; private set; }

    /// <summary>No screen shake, no hit-stop, no speed lines; it changes the game (the hit-stop's pause), so replays keep it.</summary>
    public bool ReducedMotion { get; private set; }

    /// <summary>The colours of everything that tells by colour.</summary>
    public PaletteKind Palette { get; private set; } = PaletteKind.Standard;

    /// <summary>A press of a held action (run, slow motion) turns it on and the next press off; replays keep it.</summary>
    public bool HoldToToggle { get; private set; }

    /// <summary>The key and pad bindings as the input table saves them.</summary>
    public IReadOnlyDictionary<string, string> Bindings => _bindings;

    private Dictionary<string, string> _bindings = new(StringComparer.Ordinal);

    /// <summary>The file's fields this version does not read, in the file's order, to be written back.</summary>
    private readonly List<(string Name, JsonElement Value)> _unknown = [];

    /// <summary>Fields of the file read so far whose values could not be used.</summary>
    private readonly List<string> _bad = [];

    /// <summary>The fields this version reads and writes.</summary>
    private static readonly HashSet<string> Known = new(StringComparer.Ordinal)
    {
        "masterVolume", "effectsVolume", "fullscreen", "windowSize", "shake", "showFps", "reducedFlashing", "antiAliasing", "aimPreview", "physicsThreads", "vsync", "frameCap", "uiScale", "captions", "reducedMotion", "palette", "holdToToggle", "bindings",
    };

    public static GameSettings InMemory(PlatformLog? log = null) => new(null, log ?? new PlatformLog());

    /// <summary>Opens the settings of a data directory; anything wrong with the file is reported once and read as defaults.</summary>
    public static GameSettings Open(string directory, PlatformLog log)
    {
        ArgumentNullException.ThrowIfNull(directory);
        ArgumentNullException.ThrowIfNull(log);
        var s = new GameSettings(Path.Combine(directory, FileName), log);
        s.Load();
        return s;
    }

    public void SetMasterVolume(int percent) => Set(() => MasterVolume = Math.Clamp(percent, 0, 100));

    public void SetEffectsVolume(int percent) => Set(() => EffectsVolume = Math.Clamp(percent, 0, 100));

    public void SetFullscreen(bool on) => Set(() => Fullscreen = on);

    public void SetWindowSize(int index) => Set(() => WindowSize = Math.Clamp(index, 0, WindowSizes.Length - 1));

    public void SetShakePercent(int percent) => Set(() => ShakePercent = Math.Clamp(percent, 0, MaxShakePercent));

    public void SetUiScale(int percent) => Set(() => UiScale = IsUiScale(percent) ? percent : UiScale);

    /// <summary>Whether a percentage is one of the UI scales the game offers.</summary>
    public static bool IsUiScale(int percent) => percent is >= MinUiScale and <= MaxUiScale && (percent - MinUiScale) % UiScaleStep == 0;

    public void SetShowFps(bool on) => Set(() => ShowFps = on);

    public void SetReducedFlashing(bool on) => Set(() => ReducedFlashing = on);

    public void SetAntiAliasing(AntiAliasingMode mode) => Set(() => AntiAliasing = Enum.IsDefined(mode) ? mode : AntiAliasingMode.Auto);

    public void SetAimPreview(bool on) => Set(() => AimPreview = on);

    public void SetPhysicsThreadsAuto(bool on) => Set(() => PhysicsThreadsAuto = on);

    public void SetVSync(bool on) => Set(() => VSync = on);

    public void SetCaptions(bool on) => Set(() => Captions = on);

    public void SetReducedMotion(bool on) => Set(() => ReducedMotion = on);

    public void SetPalette(PaletteKind kind) => Set(() => Palette = Enum.IsDefined(kind) ? kind : PaletteKind.Standard);

    public void SetHoldToToggle(bool on) => Set(() => HoldToToggle = on);

    public void SetFrameCap(int fps) => Set(() => FrameCap = Array.IndexOf(FrameCaps, fps) >= 0 ? fps : FrameCap);

    /// <summary>Keeps the input table's bindings with the settings, and the stored ones of actions the table does not have.</summary>
    public void SetBindings(IReadOnlyDictionary<string, string> bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        Set(() =>
        {
            var merged = new Dictionary<string, string>(bindings, StringComparer.Ordinal);
            foreach (KeyValuePair<string, string> kv in _bindings)
            {
                merged.TryAdd(kv.Key, kv.Value);
            }
            _bindings = merged;
        });
    }

    /// <summary>The window size of the setting, as width and height in pixels.</summary>
    public (int Width, int Height) Window => WindowSizes[WindowSize];

    public static string SizeName((int Width, int Height) size) => string.Create(CultureInfo.InvariantCulture, $"{size.Width}x{size.Height}");

    private void Set(Action change)
    {
        change();
        Save();
        Changed?.Invoke(this);
    }

    private void Save() => _file?.Write(w =>
    {
        w.WriteStartObject();
        w.WriteNumber("masterVolume", MasterVolume);
        w.WriteNumber("effectsVolume", EffectsVolume);
        w.WriteBoolean("fullscreen", Fullscreen);
        w.WriteString("windowSize", SizeName(Window));
        w.WriteNumber("shake", ShakePercent);
        w.WriteBoolean("showFps", ShowFps);
        w.WriteBoolean("reducedFlashing", ReducedFlashing);
        w.WriteString("antiAliasing", AaText(AntiAliasing));
        w.WriteBoolean("aimPreview", AimPreview);
        w.WriteString("physicsThreads", PhysicsThreadsAuto ? "auto" : "off");
        w.WriteBoolean("vsync", VSync);
        if (FrameCap == 0)
        {
            w.WriteString("frameCap", "none");
        }
        else
        {
            w.WriteNumber("frameCap", FrameCap);
        }
        w.WriteNumber("uiScale", UiScale);
        w.WriteBoolean("captions", Captions);
        w.WriteBoolean("reducedMotion", ReducedMotion);
        w.WriteString("palette", Game.Palette.Key(Palette));
        w.WriteBoolean("holdToToggle", HoldToToggle);
        w.WriteStartObject("bindings");
        foreach (KeyValuePair<string, string> kv in _bindings.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            w.WriteString(kv.Key, kv.Value);
        }
        w.WriteEndObject();
        foreach ((string name, JsonElement value) in _unknown)
        {
            w.WritePropertyName(name);
            value.WriteTo(w);
        }
        w.WriteEndObject();
    });

    private void Load()
    {
        if (_file!.ReadObject("using the default settings") is not JsonElement root)
        {
            return;
        }
        foreach (JsonProperty p in root.EnumerateObject())
        {
            if (!Known.Contains(p.Name))
            {
                _unknown.Add((p.Name, p.Value.Clone()));
            }
        }
        MasterVolume = Int(root, "masterVolume", MasterVolume, 0, 100);
        EffectsVolume = Int(root, "effectsVolume", EffectsVolume, 0, 100);
        Fullscreen = Bool(root, "fullscreen", Fullscreen);
        ShakePercent = Int(root, "shake", ShakePercent, 0, MaxShakePercent);
        ShowFps = Bool(root, "showFps", ShowFps);
        ReducedFlashing = Bool(root, "reducedFlashing", ReducedFlashing);
        AimPreview = Bool(root, "aimPreview", AimPreview);
        PhysicsThreadsAuto = Word(root, "physicsThreads", "auto", "off", PhysicsThreadsAuto);
        VSync = Bool(root, "vsync", VSync);
        Captions = Bool(root, "captions", Captions);
        ReducedMotion = Bool(root, "reducedMotion", ReducedMotion);
        HoldToToggle = Bool(root, "holdToToggle", HoldToToggle);
        if (root.TryGetProperty("palette", out JsonElement palette))
        {
            if (palette.ValueKind == JsonValueKind.String && Game.Palette.Parse(palette.GetString()) is PaletteKind kind)
            {
                Palette = kind;
            }
            else
            {
                Bad("palette");
            }
        }
        if (root.TryGetProperty("frameCap", out JsonElement cap))
        {
            int fps = cap.ValueKind == JsonValueKind.String && cap.GetString() == "none" ? 0 : cap.ValueKind == JsonValueKind.Number && cap.TryGetInt32(out int n) ? n : -1;
            if (fps >= 0 && Array.IndexOf(FrameCaps, fps) >= 0)
            {
                FrameCap = fps;
            }
            else
            {
                Bad("frameCap");
            }
        }
        if (root.TryGetProperty("uiScale", out JsonElement ui))
        {
            // Out of range is bad too, not clamped: a scale the settings never offer is a damaged file.
            if (ui.ValueKind == JsonValueKind.Number && ui.TryGetInt32(out int percent) && IsUiScale(percent))
            {
                UiScale = percent;
            }
            else
            {
                Bad("uiScale");
            }
        }
        if (root.TryGetProperty("windowSize", out JsonElement size))
        {
            int at = size.ValueKind == JsonValueKind.String ? Array.FindIndex(WindowSizes, s => SizeName(s) == size.GetString()) : -1;
            if (at >= 0)
            {
                WindowSize = at;
            }
            else
            {
                Bad("windowSize");
            }
        }
        if (root.TryGetProperty("antiAliasing", out JsonElement aa))
        {
            if (aa.ValueKind == JsonValueKind.String && ParseAa(aa.GetString()) is AntiAliasingMode mode)
            {
                AntiAliasing = mode;
            }
            else
            {
                Bad("antiAliasing");
            }
        }
        if (root.TryGetProperty("bindings", out JsonElement binds))
        {
            if (binds.ValueKind == JsonValueKind.Object)
            {
                foreach (JsonProperty p in binds.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.String)
                    {
                        _bindings[p.Name] = p.Value.GetString()!;
                    }
                    else
                    {
                        Bad("bindings." + p.Name);
                    }
                }
            }
            else
            {
                Bad("bindings");
            }
        }
        if (_bad.Count > 0)
        {
            string fields = string.Join(", ", _bad.Select(f => $"\"{EchoText.Safe(f)}\""));
            string what = _bad.Count == 1 ? "has a value" : "have values";
            _log.Warn($"{_path}: {fields} {what} this game cannot use; using the defaults");
        }
    }

    /// <summary>The anti-aliasing as the file and the --aa option write it: "auto", "off", "2x", "4x".</summary>
    public static string AaText(AntiAliasingMode mode) => mode switch
    {
        AntiAliasingMode.Off => "off",
        AntiAliasingMode.X2 => "2x",
        AntiAliasingMode.X4 => "4x",
        _ => "auto",
    };

    public static AntiAliasingMode? ParseAa(string? text) => (text ?? "").Trim().ToLowerInvariant() switch
    {
        "auto" => AntiAliasingMode.Auto,
        "off" => AntiAliasingMode.Off,
        "2x" or "x2" => AntiAliasingMode.X2,
        "4x" or "x4" => AntiAliasingMode.X4,
        _ => null,
    };

    private int Int(JsonElement root, string name, int fallback, int min, int max)
    {
        if (!root.TryGetProperty(name, out JsonElement v))
        {
            return fallback;
        }
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n))
        {
            return Math.Clamp(n, min, max);
        }
        Bad(name);
        return fallback;
    }

    private bool Bool(JsonElement root, string name, bool fallback)
    {
        if (!root.TryGetProperty(name, out JsonElement v))
        {
            return fallback;
        }
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            return v.GetBoolean();
        }
        Bad(name);
        return fallback;
    }

    /// <summary>A setting written as one of two words: true for the first.</summary>
    private bool Word(JsonElement root, string name, string yes, string no, bool fallback)
    {
        if (!root.TryGetProperty(name, out JsonElement v))
        {
            return fallback;
        }
        string? word = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        if (word == yes || word == no)
        {
            return word == yes;
        }
        Bad(name);
        return fallback;
    }

    private void Bad(string field) => _bad.Add(field);
}
