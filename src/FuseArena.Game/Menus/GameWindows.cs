using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// The game scene's windows and banner. Each text is a TextSlot drawn by a label on the same
/// object, and each button a SubmitButton pressed by the UI button beside it, so the flow never
/// depends on how they are drawn.
/// </summary>
public sealed class GameWindows
{
    private static readonly Rgba Panel = MenuKit.Panel;
    private static readonly Rgba Accent = MenuKit.Accent;
    private static readonly Rgba Calm = MenuKit.Good;
    private static readonly Rgba Alarm = Rgba.FromHex("#FF7F45");
    private static readonly Rgba Gold = Rgba.FromHex("#FFC23D");
    private static readonly Rgba Coral = MenuKit.Alarm;
    private static readonly Rgba SoftText = MenuKit.SoftText;

    /// <summary>The lines that tell a newcomer how to play: how to move, and how to throw.</summary>
    public const string Hint = "Move: WASD / arrows / left stick / drag the left half";

    public const string ThrowHint = "Bomb: Space / pad A / the bomb button (press to light, again to throw)";

    /// <summary>The throw hint with the bomb's bound keys in place of "{keys}".</summary>
    public const string ThrowHintFormat = "Bomb: {keys} / the bomb button (press to light, again to throw)";

    /// <summary>The two lines after pad input, naming the stick and the bound button.</summary>
    public const string ThrowHintPad = "Bomb: {keys} (press to light, again to throw)";

    public const string MoveHintKeys = "Move: {MoveUp:1}{MoveLeft:1}{MoveDown:1}{MoveRight:1} / arrows / drag the left half";

    public const string MoveHintPad = "Move: left stick";

    public required SceneObject Canvas { get; init; }

    public required SceneObject Menu { get; init; }

    public required SubmitButton PlayButton { get; init; }

    public required SceneObject Win { get; init; }

    public required SubmitButton NextButton { get; init; }

    /// <summary>The win window's way to play the level just won once more.</summary>
    public required SubmitButton ReplayButton { get; init; }

    public required SubmitButton WinMenuButton { get; init; }

    /// <summary>Each result window's way to watch the level just played.</summary>
    public required SubmitButton WinWatchButton { get; init; }

    public required SubmitButton FailWatchButton { get; init; }

    /// <summary>The win window's three stars and the time they were won in, against the par.</summary>
    public required UiImage[] WinStars { get; init; }

    public required TextSlot StarLine { get; init; }

    public required SceneObject Fail { get; init; }

    public required SubmitButton RetryButton { get; init; }

    /// <summary>The fail window's way to pick another level reached so far.</summary>
    public required SubmitButton LevelsButton { get; init; }

    public required SubmitButton FailMenuButton { get; init; }

    public required TextSlot Banner { get; init; }

    /// <summary>The controls shown while a level is played: the stick area and the throw button.</summary>
    public required SceneObject Hud { get; init; }

    public required Joystick Joystick { get; init; }

    public required Button ThrowButton { get; init; }

    /// <summary>The cooldown ring on the throw button's rim.</summary>
    public required UiImage ThrowFill { get; init; }

    /// <summary>Level, wave and enemies left in the top-left corner, and the first level's hints.</summary>
    public required LevelHud Status { get; init; }

    /// <summary>The main menu's size, how high its Play button stands and where its row of smaller buttons runs, in canvas units.</summary>
    public static readonly Vec2 MenuSize = new(980, 640);

    public const float PlayHeight = 282f;

    public static readonly Vec2 PlayButtonSize = new(320, 100);

    public const float MenuRowHeight = 186f;

    /// <summary>
    /// A result window's size, and its buttons: the big one that goes on, above a row of two
    /// smaller ones beside each other (their size and the gap between their centres; each height is a button's bottom edge above the window's), in canvas units.
    /// </summary>
    public static readonly Vec2 ResultSize = new(640, 440);

    /// <summary>The win window is taller: its stars and time stand between the subtitle and the buttons.</summary>
    public static readonly Vec2 WinSize = new(640, 560);

    /// <summary>A star of the win window across, the gap between two, and where the row and the time line stand below the window's top, in canvas units.</summary>
    public const float StarSize = 64f;

    public const float StarGap = 22f;

    public const float StarTop = 200f;

    public const float StarLineTop = 278f;

    public static readonly Vec2 ResultMainButton = new(300, 96);

    public const float ResultMainHeight = 124f;

    public const float ResultSideHeight = 24f;

    public static readonly Vec2 ResultSideButton = new(184, 64);

    public const float ResultSideSpacing = 196f;

    /// <summary>The caption size of a result window's smaller buttons, in canvas units.</summary>
    public const float SideFontSize = 25f;

    public static GameWindows Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // The hints name the keys bound to the arena's actions.
        GameControls.Use(scene.Host);
        SceneObject canvas = UiBuilder.CreateCanvas(scene, "Canvas", sortOrder: 10).Owner;

        // The controls come before the windows in drawing order, so a window over them takes the press.
        SceneObject hud = UiBuilder.CreateStretched(canvas, "Hud").Owner;
        Joystick stick = UiBuilder.AddJoystick(hud, "Joystick", UiAnchor.BottomLeft, new Vec2(0.5f, 1f));
        (Button throwButton, UiImage fill, _) = BombButtonFace.Build(hud);
        LevelHud status = StatusPanel(hud);
        canvas.AddComponent<PlayHud>().hud = hud;
        hud.SetActive(false);


        SceneObject menu = Window(canvas, "MenuWindow", MenuSize);
        Label title = Text(menu, "Title", "FuseArena", UiAnchor.Top, new Vec2(30, -30), new Vec2(620, 110), 88f, Accent).Owner.GetComponent<Label>()!;
        title.Effect = TextEffect.Outline;
        title.EffectColor = Rgba.FromHex("#5A2A0C");
        title.EffectDistance = 3f;
        BombIcon(menu, new Vec2(-245, -50));
        Text(menu, "LevelNumber", "", UiAnchor.Top, new Vec2(0, -150), new Vec2(600, 60), 40f, Rgba.White).Owner.AddComponent<MenuLevelLabel>();
        KeyHint moveKeys = Text(menu, "Hint", Hint, UiAnchor.Bottom, new Vec2(0, 96), new Vec2(900, 30), 19f, SoftText).Owner.AddComponent<KeyHint>();
        moveKeys.format = MoveHintKeys;
        moveKeys.padFormat = MoveHintPad;
        KeyHint throwKeys = Text(menu, "ThrowHint", ThrowHint, UiAnchor.Bottom, new Vec2(0, 62), new Vec2(900, 30), 19f, SoftText).Owner.AddComponent<KeyHint>();
        throwKeys.format = ThrowHintFormat;
        throwKeys.padFormat = ThrowHintPad;
        SubmitButton play = Button(menu, "PlayButton", "Play", PlayButtonSize, Calm, PlayHeight);

        SceneObject win = Window(canvas, "WinWindow", WinSize);
        Ribbon(win, Gold);
        Confetti(win);
        Title(win, "Level complete!", Rgba.FromHex("#7A4A00"));
        Text(win, "Subtitle", "Every enemy is in the sea", UiAnchor.Top, new Vec2(0, -146), new Vec2(600, 40), 26f, SoftText);
        UiImage[] stars = StarRow.Build(win, "Star", UiAnchor.Top, new Vec2(0, -StarTop), StarSize, StarGap);
        TextSlot starLine = Text(win, "StarLine", "", UiAnchor.Top, new Vec2(0, -StarLineTop), new Vec2(600, 34), 24f, Rgba.White);
        // The button that goes on comes first, so it is the one a window opening gives the focus to.
        SubmitButton next = Button(win, "NextButton", "Next", ResultMainButton, Calm, ResultMainHeight);
        (SubmitButton replay, SubmitButton winWatch, SubmitButton winMenu) = SideButtons(win, "ReplayButton", "Play again");

        SceneObject fail = Window(canvas, "FailWindow", ResultSize);
        Ribbon(fail, Coral);
        Title(fail, "You fell!", Rgba.FromHex("#6E1A12"));
        Text(fail, "Subtitle", "Keep off the edge and try again", UiAnchor.Top, new Vec2(0, -146), new Vec2(600, 40), 26f, SoftText);
        SubmitButton retry = Button(fail, "RetryButton", "Retry", ResultMainButton, Alarm, ResultMainHeight);
        (SubmitButton levels, SubmitButton failWatch, SubmitButton failMenu) = SideButtons(fail, "LevelsButton", "Levels");

        // In the top-right corner of the band the HUD keeps along the top, which the camera keeps
        // the arena out of, so the enemies of a new wave never walk in under it.
        TextSlot banner = Text(canvas, "WaveBanner", "", UiAnchor.TopRight, new Vec2(-HudLayout.Margin, -HudLayout.Margin), HudLayout.BannerSize, 60f, new Rgba(1f, 0.9f, 0.35f));
        banner.Owner.GetComponent<Label>()!.Effect = TextEffect.Outline;
        banner.Owner.GetComponent<Label>()!.EffectDistance = 4f;
        banner.Owner.SetActive(false);

        return new GameWindows
        {
            Canvas = canvas,
            Menu = menu,
            PlayButton = play,
            Win = win,
            NextButton = next,
            ReplayButton = replay,
            WinMenuButton = winMenu,
            WinWatchButton = winWatch,
            FailWatchButton = failWatch,
            WinStars = stars,
            StarLine = starLine,
            Fail = fail,
            RetryButton = retry,
            LevelsButton = levels,
            FailMenuButton = failMenu,
            Banner = banner,
            Hud = hud,
            Joystick = stick,
            ThrowButton = throwButton,
            ThrowFill = fill,
            Status = status,
        };
    }

    /// <summary>The panel in the top-left corner and the hint line beside it along the top, with the component that fills them.</summary>
    private static LevelHud StatusPanel(SceneObject hud)
    {
        Vec2 statusSize = HudLayout.StatusSize;
        UiImage panel = UiBuilder.AddImage(hud, "Status", UiAnchor.TopLeft, new Vec2(HudLayout.Margin, -HudLayout.Margin), statusSize, new Rgba(0.07f, 0.1f, 0.2f, 0.62f), ImageShape.RoundedRectangle);
        panel.CornerRadius = 14f;
        Label Line(string name, float x, float y, float width, float size, Rgba color)
        {
            Label l = UiBuilder.AddLabel(panel.Owner, name, "", UiAnchor.TopLeft, new Vec2(x, y), new Vec2(width, size * 1.3f), size);
            l.Align = TextAlign.Left;
            l.Bold = true;
            l.Color = color;
            l.Effect = TextEffect.Shadow;
            return l;
        }
        LevelHud status = hud.AddComponent<LevelHud>();
        // Two rows, the wave and the enemies left side by side, so the band along the top stays shallow.
        float half = (statusSize.X - 28f) * 0.5f;
        status.levelLine = Line("Level", 14, -8, statusSize.X - 22, 21f, Gold);
        status.waveLine = Line("Wave", 14, -40, half - 8f, 19f, Rgba.White);
        status.enemiesLine = Line("Enemies", 14 + half - 8f, -40, half + 8f, 19f, SoftText);

        // In the band along the top between the panel and the banner, which the camera keeps the
        // arena out of: at the bottom it hid the near edge, and a newcomer walked off under it.
        Vec2 hintSize = HudLayout.HintSize;
        UiImage strip = UiBuilder.AddImage(hud, "Hint", UiAnchor.Top, HudLayout.HintAt, hintSize, new Rgba(0.07f, 0.1f, 0.2f, 0.7f), ImageShape.RoundedRectangle);
        strip.CornerRadius = 16f;
        Label hint = UiBuilder.AddLabel(strip.Owner, "Text", "", UiAnchor.Center, Vec2.Zero, hintSize - LevelHud.HintTextInset, LevelHud.HintFontSize);
        hint.Bold = true;
        hint.Color = Rgba.White;
        hint.Effect = TextEffect.Shadow;
        status.hintLine = hint;
        status.hintBox = strip.Owner;
        strip.Owner.SetActive(false);
        return status;
    }

    /// <summary>A bright band across the top of a window that its title sits on.</summary>
    private static void Ribbon(SceneObject window, Rgba color)
    {
        UiImage band = UiBuilder.AddImage(window, "Ribbon", UiAnchor.Top, new Vec2(0, -18), new Vec2(window.GetComponent<UiRect>()!.Size.X - 36f, 108), color, ImageShape.RoundedRectangle);
        band.CornerRadius = 18f;
    }

    /// <summary>A big white title with an outline in a dark shade of its ribbon.</summary>
    private static void Title(SceneObject window, string text, Rgba outline)
    {
        Label label = Text(window, "Title", text, UiAnchor.Top, new Vec2(0, -22), new Vec2(600, 100), 60f, Rgba.White).Owner.GetComponent<Label>()!;
        label.Effect = TextEffect.Outline;
        label.EffectColor = outline;
        label.EffectDistance = 3f;
    }

    /// <summary>A few coloured dots around the win window's ribbon, as thrown confetti.</summary>
    private static void Confetti(SceneObject window)
    {
        (Vec2 At, float Size, string Color)[] dots =
        [
            (new Vec2(-292, -12), 22, "#FF6B6B"), (new Vec2(-250, -132), 14, "#6BD4FF"), (new Vec2(-300, -104), 10, "#FFFFFF"),
            (new Vec2(292, -10), 18, "#6BD4FF"), (new Vec2(262, -134), 14, "#FF6B6B"), (new Vec2(306, -96), 10, "#8CE07A"),
            (new Vec2(-200, 2), 10, "#8CE07A"), (new Vec2(210, 0), 12, "#FFFFFF"),
        ];
        foreach ((Vec2 at, float size, string color) in dots)
        {
            UiBuilder.AddImage(window, "Confetti", UiAnchor.Top, at, new Vec2(size), Rgba.FromHex(color), ImageShape.Circle);
        }
    }

    /// <summary>A little lit bomb beside the game's name: a black ball, its fuse and a spark.</summary>
    private static void BombIcon(SceneObject window, Vec2 at)
    {
        UiBuilder.AddImage(window, "IconFuse", UiAnchor.Top, at + new Vec2(22, 22), new Vec2(10, 26), Rgba.FromHex("#F2DDA0"));
        UiBuilder.AddImage(window, "IconBomb", UiAnchor.Top, at, new Vec2(70), Rgba.FromHex("#1A1A22"), ImageShape.Circle);
        UiBuilder.AddImage(window, "IconShine", UiAnchor.Top, at + new Vec2(-14, -14), new Vec2(16), new Rgba(1f, 1f, 1f, 0.35f), ImageShape.Circle);
        UiBuilder.AddImage(window, "IconSpark", UiAnchor.Top, at + new Vec2(23, 33), new Vec2(22), Rgba.FromHex("#FFD23D"), ImageShape.Circle);
    }

    private static SceneObject Window(SceneObject canvas, string name, Vec2 size)
    {
        SceneObject w = UiBuilder.AddWindow(canvas, name, size, Panel).Owner;
        w.SetActive(false);
        return w;
    }

    private static TextSlot Text(SceneObject parent, string name, string text, Vec2 anchor, Vec2 position, Vec2 size, float fontSize, Rgba color)
    {
        Label label = UiBuilder.AddLabel(parent, name, text, anchor, position, size, fontSize);
        label.Color = color;
        label.Bold = true;
        label.Effect = TextEffect.Shadow;
        TextSlot slot = label.Owner.AddComponent<TextSlot>();
        slot.text = text;
        return slot;
    }

    /// <summary>A result window's row under its big button: another choice on the left, watching the level in the middle, the main menu on the right.</summary>
    private static (SubmitButton Left, SubmitButton Watch, SubmitButton Menu) SideButtons(SceneObject window, string name, string caption)
    {
        float x = ResultSideSpacing;
        SubmitButton left = Button(window, name, caption, ResultSideButton, MenuKit.ButtonColor, ResultSideHeight, -x, SideFontSize);
        SubmitButton watch = Button(window, "WatchButton", "Watch replay", ResultSideButton, MenuKit.ButtonColor, ResultSideHeight, 0f, SideFontSize);
        SubmitButton menu = Button(window, "MenuButton", "Main menu", ResultSideButton, MenuKit.ButtonColor, ResultSideHeight, x, SideFontSize);
        return (left, watch, menu);
    }

    private static SubmitButton Button(SceneObject window, string name, string caption, Vec2 size, Rgba color, float bottom = 28f, float x = 0f, float fontSize = 48f)
    {
        // A darker slab under the button gives it a toy-like thickness; the focus frame goes round both.
        SceneObject frame = MenuKit.AddFrame(window, name, UiAnchor.Bottom, new Vec2(x, bottom - MenuKit.FrameMargin), size + new Vec2(MenuKit.FrameMargin * 2, MenuKit.FrameMargin * 2 + 8)).Owner;
        UiImage slab = UiBuilder.AddImage(window, name + "Base", UiAnchor.Bottom, new Vec2(x, bottom), size, color * 0.62f, ImageShape.RoundedRectangle);
        slab.CornerRadius = 16f;
        Button button = UiBuilder.AddButton(window, name, caption, UiAnchor.Bottom, new Vec2(x, bottom + 8), size, color);
        button.Owner.AddComponent<FocusFrame>().frame = frame;
        // Lit brighter inside its frame, as every menu's buttons are.
        button.HighlightedTint = MenuKit.FocusTint;
        button.Owner.GetComponentInChildren<Label>(includeInactive: true)!.FontSize = fontSize;
        TextSlot slot = button.Owner.AddComponent<TextSlot>();
        slot.text = caption;
        SubmitButton submit = button.Owner.AddComponent<SubmitButton>();
        button.OnClick.AddListener(submit.Press);
        return submit;
    }
}
