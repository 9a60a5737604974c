using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// What the bomb button shows, so nobody takes its cooldown for a fuse: the kind of bomb in hand
/// as that bomb looks (a simple bomb when the hand is empty, since a press summons one), the lit
/// fuse's time as the same yellow-to-red ring and seconds the bomb itself carries, a pale ring that
/// fills over a dimmed bomb while the next one comes, and a caption naming what a press does now.
/// </summary>
public sealed class BombButtonFace : Component
{
    /// <summary>The ring round the button's rim and its thickness, and the seconds' type size, in canvas units.</summary>
    public const float RingWidth = 13f;

    public const float SecondsSize = 52f;

    public const float CaptionSize = 24f;

    /// <summary>Where the icon sits from the button's centre, in canvas units.</summary>
    public static readonly Vec2 IconAt = new(0f, 10f);

    /// <summary>The cooldown ring while it fills, and its track while a bomb is held (the fuse ring draws over it).</summary>
    public static Rgba CoolDownColor => Palette.Standard[Palette.Role.CoolDown];

    public static readonly Rgba HeldColor = new(0.05f, 0.05f, 0.08f, 0.6f);

    private static readonly Rgba Face = new(0.08f, 0.1f, 0.16f, 0.72f);
    private static readonly Rgba Veil = new(0.08f, 0.1f, 0.16f, 0.7f);

    /// <summary>What a press does, over the button.</summary>
    public const string LightText = "Light";

    public const string ThrowText = "Throw";

    public const string WaitText = "Next bomb";

    public ShootButton? button;

    /// <summary>One icon per bomb kind, indexed by kind.</summary>
    public SceneObject?[] icons = [];

    /// <summary>Dims the icon while no press can bring a bomb.</summary>
    public SceneObject? veil;

    public UiImage? fuseRing;

    public Label? seconds;

    public Label? caption;

    [RuntimeState]
    private int _icon = -1;

    /// <summary>The icon of the bomb a press would light or throw now.</summary>
    public TypeBonusBomb ShownKind => (TypeBonusBomb)Math.Max(0, _icon);

    protected override void OnUpdate()
    {
        CharacherController? c = button?.contr;
        if (button is null || c is null)
        {
            return;
        }
        BombTaker? taker = c.bombTaker;
        BombController? held = taker is { hasBomb: true } ? taker.bomb : null;
        if (held is { Owner.IsAlive: false })
        {
            held = null;
        }
        ShowIcon(held is null ? TypeBonusBomb.Simple : held.typeBomb);
        bool waiting = held is null && (button.lockShoot || c.isDead || c.isFreeze);
        SetShown(veil, waiting);
        bool burning = held is { FuseBurning: true };
        SetShown(fuseRing?.Owner, burning);
        SetShown(seconds?.Owner, burning);
        if (burning && fuseRing is not null && seconds is not null)
        {
            FuseGauge.Show(fuseRing, seconds, held!.FuseLeft, held.timeToExplosion);
        }
        if (caption is not null)
        {
            string text = held is null ? waiting ? WaitText : LightText
                : held.isFired || held.typeBomb == TypeBonusBomb.Mines ? ThrowText : LightText;
            if (!ReferenceEquals(caption.Text, text))
            {
                caption.Text = text;
            }
        }
    }

    private void ShowIcon(TypeBonusBomb kind)
    {
        int k = (int)kind;
        if (k == _icon || (uint)k >= (uint)icons.Length)
        {
            return;
        }
        _icon = k;
        for (int i = 0; i < icons.Length; i++)
        {
            SetShown(icons[i], i == k);
        }
    }

    private static void SetShown(SceneObject? o, bool shown)
    {
        if (o is not null && o.ActiveSelf != shown)
        {
            o.SetActive(shown);
        }
    }

    /// <summary>
    /// The round bomb button in the HUD's bottom-right corner: a dark disc, the cooldown ring on its
    /// rim with the fuse ring over it, the bomb kind's icon, the seconds, the bound key and the caption.
    /// </summary>
    public static (Button Button, UiImage CoolDown, BombButtonFace Face) Build(SceneObject hud)
    {
        ArgumentNullException.ThrowIfNull(hud);
        float size = HudLayout.ThrowButtonSize;
        var at = new Vec2(-HudLayout.ThrowButtonMargin, HudLayout.ThrowButtonMargin);
        UiImage face = UiBuilder.AddImage(hud, "ThrowButton", UiAnchor.BottomRight, at, new Vec2(size), Face, ImageShape.Circle);
        Button button = face.Owner.AddComponent<Button>();
        button.TargetGraphic = face;
        // Arrow keys in play move the focus here; steering should not make the button flash.
        button.HighlightedTint = Rgba.White;
        UiImage coolDown = Ring(face.Owner, "Cooldown", size, CoolDownColor);
        coolDown.FillAmount = 1f;

        BombButtonFace look = face.Owner.AddComponent<BombButtonFace>();
        var icons = new SceneObject?[(int)TypeBonusBomb.Bounces + 1];
        for (int i = 0; i < icons.Length; i++)
        {
            icons[i] = BombIcons.Build(face.Owner, (TypeBonusBomb)i, IconAt);
            icons[i]!.SetActive(i == 0);
        }
        look.icons = icons;
        look.veil = UiBuilder.AddImage(face.Owner, "Veil", UiAnchor.Center, IconAt, new Vec2(BombIcons.Size + 8f), Veil, ImageShape.Circle).Owner;
        look.veil.SetActive(false);
        look.fuseRing = Ring(face.Owner, "Fuse", size, FuseGauge.Plenty);
        look.fuseRing.Owner.SetActive(false);
        look.seconds = Text(face.Owner, "Seconds", "3", UiAnchor.Center, IconAt, new Vec2(80f, 70f), SecondsSize);
        look.seconds.Owner.SetActive(false);

        Label key = UiBuilder.AddLabel(face.Owner, "Key", "Space", UiAnchor.Bottom, new Vec2(0, 16), new Vec2(110, 30), 20f);
        key.Bold = true;
        key.Effect = TextEffect.Outline;
        key.Owner.AddComponent<KeyHint>();
        // Over the button rather than on it: the rim leaves no room for a word inside.
        look.caption = Text(face.Owner, "Caption", LightText, UiAnchor.Top, new Vec2(0f, HudLayout.CaptionHeight), new Vec2(size, HudLayout.CaptionHeight), CaptionSize);
        return (button, coolDown, look);
    }

    private static UiImage Ring(SceneObject parent, string name, float size, Rgba color)
    {
        UiImage ring = UiBuilder.AddImage(parent, name, UiAnchor.Center, Vec2.Zero, new Vec2(size), color, ImageShape.Ring);
        ring.RingWidth = RingWidth;
        ring.Fill = ImageFill.Radial;
        return ring;
    }

    private static Label Text(SceneObject parent, string name, string text, Vec2 anchor, Vec2 at, Vec2 box, float fontSize)
    {
        Label label = UiBuilder.AddLabel(parent, name, text, anchor, at, box, fontSize);
        label.Bold = true;
        label.Color = Rgba.White;
        label.Effect = TextEffect.Outline;
        label.EffectColor = new Rgba(0.1f, 0.05f, 0.02f, 1f);
        label.EffectDistance = 3f;
        return label;
    }
}
