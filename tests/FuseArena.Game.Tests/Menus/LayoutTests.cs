using FuseArena.Engine;

namespace FuseArena.Game.Tests;

/// <summary>Every screen laid out at the window sizes players use: nothing pressable overlaps, nothing leaves the window.</summary>
[Collection(SharedStaticsCollection.Name)]
public class LayoutTests
{
    /// <summary>
    /// Boxes are in canvas units, so they are mapped to window pixels before they are compared with
    /// the window or with boxes of another canvas.
    /// </summary>
    private static PixelRect OnScreen(UiElement e) => e.Canvas!.Mapping.ToScreen(e.Box);

    /// <summary>
    /// Half a pixel of overlap is forgiven as rounding. If a ends at x = 100, a b starting at 99.6
    /// counts as touching, and one starting at 99 overlaps.
    /// </summary>
    private static bool Overlap(PixelRect a, PixelRect b) =>
        a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;

    /// <summary>The smallest text a player reads on a handheld's screen, in window pixels.</summary>
    private const float SmallestText = 12f;

    /// <summary>The shown buttons, and the HUD's panels, as window rectangles: none overlaps another or leaves the window; no shown text is too small to read.</summary>
    private static void Check(ArenaRig rig, string what, params UiElement?[] more)
    {
        UiSystem ui = rig.Headless.Scene.GetSystem<UiSystem>();
        ui.Layout();
        Vec2 screen = rig.Input.ScreenSize;
        foreach (Label label in ui.Graphics.OfType<Label>().Where(l => l.IsActiveAndEnabled && !string.IsNullOrEmpty(l.Text) && l.Canvas is { WorldSpace: false }))
        {
            float px = label.FontSize * label.Canvas!.Mapping.Scale;
            Assert.True(px >= SmallestText - 0.01f, $"{what} at {screen}: '{label.Owner.Name}' ('{label.Text}') is {px:0.0} px tall");
        }
        var items = ui.Buttons.Where(b => b.Focusable).Cast<UiElement>().Concat(more.OfType<UiElement>().Where(m => m.Owner.ActiveInHierarchy)).ToList();
        Assert.True(items.Count > 0, what);
        foreach (UiElement e in items)
        {
            PixelRect r = OnScreen(e);
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.X + r.Width <= screen.X + 0.5f && r.Y + r.Height <= screen.Y + 0.5f,
                $"{what} at {screen}: '{e.Owner.Name}' at {r} leaves the window");
        }
        for (int i = 0; i < items.Count; i++)
        {
            for (int j = i + 1; j < items.Count; j++)
            {
                Assert.False(Overlap(OnScreen(items[i]), OnScreen(items[j])),
                    $"{what} at {screen}: '{items[i].Owner.Name}' {OnScreen(items[i])} overlaps '{items[j].Owner.Name}' {OnScreen(items[j])}");
            }
        }
    }

    /// <summary>The window sizes players use, each at every UI scale the settings offer.</summary>
    public static TheoryData<int, int, int> SizesAndScales()
    {
        var data = new TheoryData<int, int, int>();
        foreach ((int w, int h) in (ReadOnlySpan<(int, int)>)[(1280, 720), (1280, 800), (1920, 1080), (3840, 2160), (1024, 768), (2560, 1080)])
        {
            for (int ui = GameSettings.MinUiScale; ui <= GameSettings.MaxUiScale; ui += GameSettings.UiScaleStep)
            {
                data.Add(w, h, ui);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(SizesAndScales))]
    public void Every_screen_lays_out_without_overlap_at_common_window_sizes(int width, int height, int uiScale)
    {
        // Every shipped level, so the level list is as long as a player sees it.
        using var rig = new ArenaRig(LevelCatalog.Levels);
        rig.Headless.Host.Prefs.SetInt(MainMenu.ReachedKey, LevelCatalog.Levels.Count - 1);
        GameSession.Of(rig.Headless.Host).Settings.SetUiScale(uiScale);
        rig.Input.SetScreenSize(width, height);
        rig.Step(3);
        MainMenu menu = rig.Headless.Scene.FindComponent<MainMenu>()!;
        Check(rig, "main menu");
        menu.OpenLevels();
        rig.Step();
        Check(rig, "level list");
        menu.OpenSettings();
        rig.Step();
        Check(rig, "settings");
        menu.menus!.Open(menu.menus.Owner.Transform.Find("ControlsWindow")!.Owner);
        rig.Step();
        Check(rig, "controls");
        menu.menus.CloseAll();
        rig.Step();

        rig.Tap(Key.Enter);
        rig.Step();
        LevelHud hud = rig.Headless.Scene.FindComponent<LevelHud>()!;
        UiImage status = hud.levelLine!.Owner.Transform.Parent!.Owner.GetComponent<UiImage>()!;
        Label banner = rig.Manager.textWave!.Owner.GetComponent<Label>()!;
        rig.Manager.textWave.Owner.SetActive(true);
        Check(rig, "play", status, banner, hud.hintBox!.GetComponent<UiImage>());
        // The HUD shows no window, so it takes the whole UI scale.
        float expected = HudLayout.StatusSize.Y * HudLayout.ScaleFor(new Vec2(width, height), 1f) * uiScale / 100f;
        Assert.Equal(expected, OnScreen(status).Height, 0.01f);

        PauseMenu pause = rig.Headless.Scene.FindComponent<PauseMenu>()!;
        pause.Open();
        rig.Step();
        Check(rig, "pause");

        pause.Resume();
        rig.Manager.LevelFail();
        rig.Step();
        Check(rig, "fail window");
        rig.Manager.failWindow!.SetActive(false);
        rig.Manager.winWindow!.SetActive(true);
        rig.Step();
        Check(rig, "win window");
    }
}
