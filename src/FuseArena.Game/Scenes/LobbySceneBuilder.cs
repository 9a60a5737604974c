/*
 * Lays out the lobby's widgets and hands them to one PartyLobby component on the canvas. That
 * component is added before the cards and buttons, because the loop fills its arrays and both
 * buttons are bound to its methods. Text that changes starts empty and is reached through a
 * TextSlot kept in the lobby's fields. The one-argument Build takes the catalogue's levels and
 * drops the returned lobby.
 */
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>Builds the party's lobby: four seat cards, the mode and arena line, the message line, Start and Back.</summary>
public static class LobbySceneBuilder
{
    /// <summary>A seat card's size and the gap between cards, in canvas units.</summary>
    public static readonly Vec2 CardSize = new(280f, 300f);

    public const float CardGap = 20f;

    public static void Build(Scene scene) => Build(scene, LevelCatalog.Levels);

    public static PartyLobby Build(Scene scene, IReadOnlyList<LevelData> levels)
    {
        GameLayers.Define();
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(levels);
        scene.Render.Background = ArenaDecor.Sea;
        scene.CreateObject("Main Camera").AddComponent<Camera>();
        SceneObject canvas = UiBuilder.CreateCanvas(scene, "LobbyCanvas", sortOrder: 10).Owner;
        PartyLobby lobby = canvas.AddComponent<PartyLobby>();
        // The keyboard seats join and steer on their keys as bound under Controls.
        GameControls.Use(scene.Host);
        SettingsBinding.Apply(scene.Host);
        SettingsBinding.ApplyUiScale(scene);
        Label title = UiBuilder.AddLabel(canvas, "Title", "Party", UiAnchor.Top, new Vec2(0f, -20f), new Vec2(600f, 90f), 72f);
        title.Bold = true;
        title.Color = MenuKit.Accent;
        title.Effect = TextEffect.Outline;
        title.EffectColor = Rgba.FromHex("#5A2A0C");
        title.EffectDistance = 3f;

        int n = PartySetup.MaxSeats;
        lobby.cards = new TextSlot[n];
        lobby.swatches = new UiImage[n];
        // With four seats the row is 4 × 280 + 3 × 20 = 1180 wide, so the card centres fall at
        // -450, -150, 150 and 450, even about the middle.
        float width = n * CardSize.X + (n - 1) * CardGap;
        for (int i = 0; i < n; i++)
        {
            float x = -width * 0.5f + CardSize.X * 0.5f + i * (CardSize.X + CardGap);
            UiImage card = UiBuilder.AddImage(canvas, $"Seat{i + 1}", UiAnchor.Center, new Vec2(x, 20f), CardSize, MenuKit.Panel, ImageShape.RoundedRectangle);
            card.CornerRadius = 18f;
            lobby.swatches[i] = UiBuilder.AddImage(card.Owner, "Colour", UiAnchor.Top, new Vec2(0f, -18f), new Vec2(48f), Rgba.White, ImageShape.Circle);
            // The text box is 256 × 210 and sits 16 above the card's foot, so it begins 74 below
            // the top, clear of the swatch that ends at 66.
            Label text = UiBuilder.AddLabel(card.Owner, "Text", "", UiAnchor.Bottom, new Vec2(0f, 16f), new Vec2(CardSize.X - 24f, CardSize.Y - 90f), 22f);
            text.Color = MenuKit.SoftText;
            lobby.cards[i] = text.Owner.AddComponent<TextSlot>();
        }
        lobby.settingsLine = Line(canvas, "Settings", -200f, 24f, Rgba.White);
        lobby.message = Line(canvas, "Message", -240f, 24f, MenuKit.FocusColor);
        // Names keep the order of the levels, so an index into one list fits the other.
        lobby.arenaNames = [.. levels.Select(l => l.Name)];
        UiBuilder.AddButton(canvas, "StartButton", "Start", UiAnchor.Bottom, new Vec2(130f, 24f), new Vec2(220f, 64f), MenuKit.Good, lobby.StartParty);
        UiBuilder.AddButton(canvas, "BackButton", "Back", UiAnchor.Bottom, new Vec2(-130f, 24f), new Vec2(220f, 64f), MenuKit.ButtonColor, lobby.Back);
        return lobby;
    }

    /// <summary>
    /// Adds an empty, bold, centred line at the given height and returns the slot its text is
    /// written through.
    /// </summary>
    private static TextSlot Line(SceneObject canvas, string name, float y, float size, Rgba colour)
    {
        Label label = UiBuilder.AddLabel(canvas, name, "", UiAnchor.Center, new Vec2(0f, y), new Vec2(1200f, 36f), size);
        label.Color = colour;
        label.Bold = true;
        return label.Owner.AddComponent<TextSlot>();
    }
}
