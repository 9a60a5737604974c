using System.Globalization;
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// What every seat sees of the party: a panel per seat along the top in the seat's colour with its
/// name, look and round wins (versus) or whether it is in (co-op); an arrow in the seat's colour at
/// the picture's edge, pointing at a player beyond the view; the round's banner; and the results with
/// Rematch and Lobby. A panel's text is written only when what it says changes, so a frame allocates nothing.
/// </summary>
public sealed class PartyHud : Component
{
    /// <summary>A seat panel's size and the gap between panels, in canvas units.</summary>
    public static readonly Vec2 PanelSize = new(270f, 64f);

    public const float PanelGap = 16f;

    /// <summary>An edge arrow's size and how far in from the edge it stands, in canvas units.</summary>
    public const float ArrowSize = 44f;

    public const float ArrowInset = 40f;

    [Wired]
    public PartyRules? rules;

    [Wired]
    public PartyCamera? view;

    public TextSlot[] panels = [];

    public UiRect[] arrows = [];

    /// <summary>Each arrow's shape, turned to point at its player.</summary>
    public UiImage[] arrowShapes = [];

    /// <summary>Each seat's throw button fill, as the single-player button shows it.</summary>
    public UiImage[] fills = [];

    public TextSlot? banner;

    public SceneObject? resultsWindow;

    public TextSlot? resultsTitle;

    public TextSlot? resultsText;

    public Button? rematch;

    public Button? lobby;

    [RuntimeState]
    private int[] _shown = [];

    public static PartyHud Build(Scene scene, PartySetup setup)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(setup);
        SceneObject canvas = UiBuilder.CreateCanvas(scene, "PartyCanvas", sortOrder: 10).Owner;
        PartyHud hud = canvas.AddComponent<PartyHud>();
        // The seats' panels and the results grow with the player's UI scale, as every canvas does.
        SettingsBinding.ApplyUiScale(scene);
        int n = setup.Seats.Count;
        hud.panels = new TextSlot[n];
        hud.arrows = new UiRect[n];
        hud.fills = new UiImage[n];
        hud.arrowShapes = new UiImage[n];
        hud._shown = new int[n];
        float width = n * PanelSize.X + (n - 1) * PanelGap;
        for (int i = 0; i < n; i++)
        {
            Rgba colour = PartySetup.Colours[setup.Seats[i].Colour].Colour;
            float x = -width * 0.5f + PanelSize.X * 0.5f + i * (PanelSize.X + PanelGap);
            UiImage panel = UiBuilder.AddImage(canvas, $"Seat{i + 1}", UiAnchor.Top, new Vec2(x, -12f - PanelSize.Y * 0.5f), PanelSize, new Rgba(0.08f, 0.1f, 0.2f, 0.78f), ImageShape.RoundedRectangle);
            panel.CornerRadius = 12f;
            PaletteTint.On(UiBuilder.AddImage(panel.Owner, "Colour", UiAnchor.Left, new Vec2(24f, 0f), new Vec2(26f), colour, ImageShape.Circle));
            UiImage fill = UiBuilder.AddImage(panel.Owner, "Throw", UiAnchor.Right, new Vec2(-24f, 0f), new Vec2(26f), BombButtonFace.CoolDownColor, ImageShape.Circle);
            fill.Fill = ImageFill.Radial;
            hud.fills[i] = fill;
            Label label = UiBuilder.AddLabel(panel.Owner, "Text", "", UiAnchor.Center, new Vec2(0f, 0f), new Vec2(150f, 56f), 20f);
            label.Align = TextAlign.Left;
            label.Bold = true;
            label.Color = Rgba.White;
            hud.panels[i] = label.Owner.AddComponent<TextSlot>();
            hud._shown[i] = -1;
            UiImage arrow = UiBuilder.AddImage(canvas, $"Arrow{i + 1}", UiAnchor.Center, Vec2.Zero, new Vec2(ArrowSize), colour, ImageShape.Arrow);
            arrow.Owner.SetActive(false);
            hud.arrows[i] = arrow.Owner.GetComponent<UiRect>()!;
            hud.arrowShapes[i] = arrow;
        }
        Label banner = UiBuilder.AddLabel(canvas, "Banner", "", UiAnchor.Center, new Vec2(0f, 120f), new Vec2(900f, 90f), 64f);
        banner.Bold = true;
        banner.Color = new Rgba(1f, 0.9f, 0.35f);
        banner.Effect = TextEffect.Outline;
        banner.EffectColor = Rgba.FromHex("#5A2A0C");
        hud.banner = banner.Owner.AddComponent<TextSlot>();
        banner.Owner.SetActive(false);

        SceneObject results = UiBuilder.AddWindow(canvas, "ResultsWindow", new Vec2(640f, 520f), MenuKit.Panel).Owner;
        Label title = UiBuilder.AddLabel(results, "Title", "", UiAnchor.Top, new Vec2(0f, -50f), new Vec2(600f, 70f), 44f);
        title.Bold = true;
        title.Color = MenuKit.Accent;
        hud.resultsTitle = title.Owner.AddComponent<TextSlot>();
        Label text = UiBuilder.AddLabel(results, "Rounds", "", UiAnchor.Center, new Vec2(0f, 10f), new Vec2(560f, 280f), 26f);
        text.Color = MenuKit.SoftText;
        hud.resultsText = text.Owner.AddComponent<TextSlot>();
        hud.rematch = UiBuilder.AddButton(results, "RematchButton", "Rematch", UiAnchor.Bottom, new Vec2(-140f, 60f), new Vec2(240f, 72f), MenuKit.Good);
        hud.lobby = UiBuilder.AddButton(results, "LobbyButton", "Lobby", UiAnchor.Bottom, new Vec2(140f, 60f), new Vec2(240f, 72f), MenuKit.ButtonColor);
        results.SetActive(false);
        hud.resultsWindow = results;
        return hud;
    }

    protected override void OnAfterAnimation()
    {
        if (rules?.Match is not { } match || view is null)
        {
            return;
        }
        for (int i = 0; i < panels.Length && i < match.Seats.Count; i++)
        {
            bool isOut = rules.IsOut(i);
            int state = match.Seats[i].MatchWins * 2 + (isOut ? 1 : 0);
            if (state != _shown[i])
            {
                _shown[i] = state;
                PartySeat seat = match.Setup.Seats[i];
                string look = HumanoidVariants.All[seat.Look].Name;
                panels[i].text = rules.Mode == PartyMode.Versus
                    ? string.Create(CultureInfo.InvariantCulture, $"{seat.NameAt(i)} {look}  {match.Seats[i].MatchWins}/{PartyMatch.WinsToTakeMatch}{(isOut ? "  out" : "")}")
                    : string.Create(CultureInfo.InvariantCulture, $"{seat.NameAt(i)} {look}  {(isOut ? "out" : "in")}");
            }
            bool beyond = view.Watched(i, out Vec3 p) && !view.InView(p);
            SceneObject arrow = arrows[i].Owner;
            if (arrow.ActiveSelf != beyond)
            {
                arrow.SetActive(beyond);
            }
            if (beyond)
            {
                Vec2 edge = view.EdgePoint(p);
                Vec2 half = HudLayout.Reference * 0.5f - new Vec2(ArrowInset);
                var at = new Vec2(edge.X * half.X, edge.Y * half.Y);
                arrows[i].AnchoredPosition = at;
                // From the middle of the picture out through the edge point: towards the player.
                arrowShapes[i].Angle = MathF.Atan2(at.Y, at.X) * MathUtil.Rad2Deg;
            }
        }
    }
}
