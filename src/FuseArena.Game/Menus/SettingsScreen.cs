using System.Globalization;
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// The settings screen: two columns of rows, each a wide button that steps its value on and two
/// arrow buttons beside it, then Back. Every change is stored and applied at once.
/// </summary>
public sealed class SettingsScreen : Component
{
    public const float ColumnWidth = 520f;
    public const float ArrowWidth = 56f;
    public const float ColumnGap = 40f;

    /// <summary>The rows stand closer than other screens' do, in canvas units, so all of them fit a 720-high window.</summary>
    public const float RowHeight = 52f;
    public const float RowGap = 10f;

    private const int VolumeStep = 10;
    private const int ShakeStep = 25;

    private static readonly AntiAliasingMode[] Modes = [AntiAliasingMode.Auto, AntiAliasingMode.Off, AntiAliasingMode.X2, AntiAliasingMode.X4];

    public static readonly SettingRow[] Rows =
    [
        new("Master volume", s => Percent(s.MasterVolume), (s, d, w) => s.SetMasterVolume(Next(s.MasterVolume, d * VolumeStep, 0, 100, w))),
        new("Effects volume", s => Percent(s.EffectsVolume), (s, d, w) => s.SetEffectsVolume(Next(s.EffectsVolume, d * VolumeStep, 0, 100, w))),
        new("Screen shake", s => Percent(s.ShakePercent), (s, d, w) => s.SetShakePercent(Next(s.ShakePercent, d * ShakeStep, 0, GameSettings.MaxShakePercent, w))),
        new("Aim preview", s => OnOff(s.AimPreview), (s, _, _) => s.SetAimPreview(!s.AimPreview)),
        new("Reduced flashing", s => OnOff(s.ReducedFlashing), (s, _, _) => s.SetReducedFlashing(!s.ReducedFlashing)),
        new("Reduced motion", s => OnOff(s.ReducedMotion), (s, _, _) => s.SetReducedMotion(!s.ReducedMotion)),
        new("Sound captions", s => OnOff(s.Captions), (s, _, _) => s.SetCaptions(!s.Captions)),
        new("Colour vision", s => Palette.Of(s.Palette).Name, (s, d, w) => s.SetPalette((PaletteKind)Next((int)s.Palette, d, 0, Palette.All.Count - 1, w))),
        new("Held actions", s => s.HoldToToggle ? "Toggle" : "Hold", (s, _, _) => s.SetHoldToToggle(!s.HoldToToggle)),
        new("Fullscreen", s => OnOff(s.Fullscreen), (s, _, _) => s.SetFullscreen(!s.Fullscreen)),
        new("Window size", s => GameSettings.SizeName(s.Window).Replace('x', '×'), (s, d, w) => s.SetWindowSize(Next(s.WindowSize, d, 0, GameSettings.WindowSizes.Length - 1, w))),
        new("Anti-aliasing", s => AaName(s.AntiAliasing), (s, d, w) => s.SetAntiAliasing(Modes[Next(Array.IndexOf(Modes, s.AntiAliasing), d, 0, Modes.Length - 1, w)])),
        new("UI scale", s => Percent(s.UiScale), (s, d, w) => s.SetUiScale(Next(s.UiScale, d * GameSettings.UiScaleStep, GameSettings.MinUiScale, GameSettings.MaxUiScale, w))),
        new("Show FPS", s => OnOff(s.ShowFps), (s, _, _) => s.SetShowFps(!s.ShowFps)),
        new("VSync", s => OnOff(s.VSync), (s, _, _) => s.SetVSync(!s.VSync)),
        new("Frame cap", s => s.FrameCap == 0 ? "None" : s.FrameCap.ToString(CultureInfo.InvariantCulture), (s, d, w) => s.SetFrameCap(GameSettings.FrameCaps[Next(Array.IndexOf(GameSettings.FrameCaps, s.FrameCap), d, 0, GameSettings.FrameCaps.Length - 1, w)])),
        new("Physics threads", s => s.PhysicsThreadsAuto ? "Auto" : "Off", (s, _, _) => s.SetPhysicsThreadsAuto(!s.PhysicsThreadsAuto)),
    ];

    /// <summary>The wide button of each row, in the order of <see cref="Rows"/>.</summary>
    public Button[] values = [];

    [RuntimeState]
    private readonly string?[] _shown = new string?[Rows.Length];

    public static int RowsPerColumn => (Rows.Length + 1) / 2;

    /// <summary>Back takes the right column's free last row when the rows are odd, so the window needs no row of its own for it.</summary>
    private static bool BackInColumn => Rows.Length % 2 == 1;

    private static int BackRow => BackInColumn ? RowsPerColumn - 1 : RowsPerColumn;

    private static float RightColumnX => (ColumnWidth + ColumnGap) * 0.5f;

    /// <summary>The width of Back, and of Controls beside it, when they share the right column.</summary>
    private const float SharedButtonWidth = (ColumnWidth - 16f) * 0.5f;

    public static SettingsScreen Build(SceneObject canvas, MenuNavigator nav)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(nav);
        int perColumn = RowsPerColumn;
        var size = new Vec2(ColumnWidth * 2 + ColumnGap + 60f, MenuKit.TitleBand + (BackRow + 1) * (RowHeight + RowGap) + 14f);
        SceneObject w = MenuKit.Screen(canvas, "SettingsWindow", "Settings", size);
        SettingsScreen screen = w.AddComponent<SettingsScreen>();
        var values = new Button[Rows.Length];
        for (int i = 0; i < Rows.Length; i++)
        {
            int row = i % perColumn;
            float x = (i < perColumn ? -1f : 1f) * (ColumnWidth + ColumnGap) * 0.5f;
            SettingRow r = Rows[i];
            float inner = ColumnWidth - 2f * (ArrowWidth + 8f);
            Item(w, "Less" + i, "<", row, () => r.Step(GameSession.Of(screen.Host).Settings, -1, false), ArrowWidth, x: x - (inner + ArrowWidth) * 0.5f - 8f);
            values[i] = Item(w, "Setting" + i, r.Caption, row, () => r.Step(GameSession.Of(screen.Host).Settings, 1, true), inner, x: x);
            Item(w, "More" + i, ">", row, () => r.Step(GameSession.Of(screen.Host).Settings, 1, false), ArrowWidth, x: x + (inner + ArrowWidth) * 0.5f + 8f);
            MenuKit.CaptionOf(values[i]).FontSize = 26f;
        }
        Item(w, "BackButton", "Back", BackRow, nav.Back, BackInColumn ? ColumnWidth : 300f, MenuKit.Good, BackInColumn ? RightColumnX : 0f);
        screen.values = values;
        nav.SetFirst(w, values[0]);
        return screen;
    }

    /// <summary>Where Back stands on the bottom row when a Controls button stands beside it.</summary>
    private const float BackX = 170f;

    /// <summary>Adds a Controls button beside Back, for a menu that has no Controls button of its own.</summary>
    public static void AddControlsButton(SceneObject settings, MenuNavigator nav, SceneObject controls)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(nav);
        float width = BackInColumn ? SharedButtonWidth : 300f;
        float centre = BackInColumn ? RightColumnX : 0f;
        float aside = BackInColumn ? (SharedButtonWidth + 16f) * 0.5f : BackX;
        Item(settings, "ControlsButton", "Controls", BackRow, () => nav.Open(controls), width, x: centre - aside);
        // Back moves aside to stand beside it, with its focus frame, which is wider than it by the frame's margins.
        foreach ((string name, float grow) in (ReadOnlySpan<(string, float)>)[("BackButton", 0f), ("BackButtonFocus", 2f * MenuKit.FrameMargin)])
        {
            if (settings.Transform.Find(name)?.Owner.GetComponent<UiRect>() is { } r)
            {
                r.AnchoredPosition = r.AnchoredPosition with { X = centre + aside };
                r.Size = r.Size with { X = width + grow };
            }
        }
    }

    /// <summary>A button on a row of this screen, with its focus frame behind it.</summary>
    private static Button Item(SceneObject screen, string name, string caption, int row, Action onClick, float width, Rgba? color = null, float x = 0f) =>
        MenuKit.ItemAt(screen, name, caption, UiAnchor.Top, new Vec2(x, -(MenuKit.TitleBand + row * (RowHeight + RowGap))), new Vec2(width, RowHeight), onClick, color ?? MenuKit.ButtonColor);

    protected override void OnUpdate()
    {
        GameSettings s = GameSession.Of(Host).Settings;
        for (int i = 0; i < values.Length && i < Rows.Length; i++)
        {
            string text = Rows[i].Caption + ":  " + Rows[i].Value(s);
            if (_shown[i] != text)
            {
                _shown[i] = text;
                MenuKit.CaptionOf(values[i]).Text = text;
            }
        }
    }

    /// <summary>The next value: held at the ends, or round to the other end when <paramref name="wrap"/>.</summary>
    private static int Next(int value, int step, int min, int max, bool wrap)
    {
        int v = value + step;
        return v > max ? (wrap ? min : max) : v < min ? (wrap ? max : min) : v;
    }

    private static string Percent(int v) => v.ToString(CultureInfo.InvariantCulture) + " %";

    private static string OnOff(bool on) => on ? "On" : "Off";

    private static string AaName(AntiAliasingMode m) => m switch
    {
        AntiAliasingMode.Off => "Off",
        AntiAliasingMode.X2 => "2×",
        AntiAliasingMode.X4 => "4×",
        _ => "Auto",
    };
}
