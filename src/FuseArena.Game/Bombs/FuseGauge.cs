using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// One readout of a burning fuse, drawn round its bomb on screen wherever the bomb is (in a hand,
/// in the air, stuck to someone): a ring that empties as the fuse burns, turning from yellow to
/// red, and the whole seconds left beside it. The flicker alone does not tell a newcomer how long
/// is left. The readouts are lent to lit bombs by <see cref="FuseGauges"/>.
/// </summary>
public sealed class FuseGauge : Component
{
    /// <summary>The ring's size and rim, and the seconds' type size, in canvas units.</summary>
    public const float RingSize = 58f;

    public const float RingWidth = 7f;

    public const float SecondsSize = 28f;

    /// <summary>
    /// The box on screen that holds the readout, in canvas units: the ring fills its height, centred
    /// on the bomb, and the seconds stand in its top-right corner, clear of the bomb and its fuse.
    /// </summary>
    public static readonly Vec2 ViewSize = new(RingSize + 2f * SecondsSize, RingSize);

    /// <summary>The ring's colour with most of the fuse left, and in its last stretch, in the standard palette.</summary>
    public static Rgba Plenty => Palette.Standard[Palette.Role.FusePlenty];

    public static Rgba Hurry => Palette.Standard[Palette.Role.FuseHurry];

    /// <summary>The unburnt track under the ring, so what has burnt reads against it.</summary>
    public static readonly Rgba Track = new(0.05f, 0.05f, 0.08f, 0.45f);

    /// <summary>Shares of the fuse left above which the ring is all yellow and below which it is all red.</summary>
    public const float PlentyShare = 0.6f;

    public const float HurryShare = 0.15f;

    private static readonly string[] Seconds = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    public UiImage? ring;

    public Label? seconds;

    /// <summary>The bomb shown now; none while the readout is free.</summary>
    [RuntimeState]
    public BombController? bomb;

    /// <summary>Puts the readout on its bomb and shows the fuse as it stands now.</summary>
    public void Follow()
    {
        if (bomb is null || ring is null || seconds is null)
        {
            return;
        }
        Transform.Position = bomb.Transform.Position;
        Show(ring, seconds, bomb.FuseLeft, bomb.timeToExplosion);
        if (!Owner.ActiveSelf)
        {
            Owner.SetActive(true);
        }
    }

    /// <summary>Lets go of the bomb and hides.</summary>
    public void Free()
    {
        bomb = null;
        if (Owner.ActiveSelf)
        {
            Owner.SetActive(false);
        }
    }

    /// <summary>Sets a ring and a seconds label to a fuse with <paramref name="left"/> of <paramref name="length"/> seconds to go.</summary>
    public static void Show(UiImage ring, Label seconds, float left, float length)
    {
        ArgumentNullException.ThrowIfNull(ring);
        ArgumentNullException.ThrowIfNull(seconds);
        float share = length > 0f ? Math.Clamp(left / length, 0f, 1f) : 0f;
        ring.FillAmount = share;
        ring.Color = ColorAt(share, Palette.Of(ring.Host));
        string text = SecondsText(left);
        // Written only when it changes, so a label the renderer keeps stays kept.
        if (!ReferenceEquals(seconds.Text, text))
        {
            seconds.Text = text;
        }
    }

    /// <summary>The ring's colour with a share of the fuse left: the palette's plenty (yellow), then on to its hurry (red) near the end.</summary>
    public static Rgba ColorAt(float share, Palette palette)
    {
        ArgumentNullException.ThrowIfNull(palette);
        float t = Math.Clamp((share - HurryShare) / (PlentyShare - HurryShare), 0f, 1f);
        Rgba plenty = palette[Palette.Role.FusePlenty];
        Rgba hurry = palette[Palette.Role.FuseHurry];
        return new Rgba(
            hurry.R + (plenty.R - hurry.R) * t,
            hurry.G + (plenty.G - hurry.G) * t,
            hurry.B + (plenty.B - hurry.B) * t);
    }

    /// <summary>The whole seconds still to burn, rounded up, so the last second reads "1" and not "0".</summary>
    public static string SecondsText(float left) =>
        Seconds[Math.Clamp((int)MathF.Ceiling(float.IsNaN(left) ? 0f : Math.Min(left, Seconds.Length)), 0, Seconds.Length - 1)];

    /// <summary>A hidden readout in the scene: one object holding the world canvas, the ring and the seconds.</summary>
    public static FuseGauge Create(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        SceneObject view = scene.CreateObject("Fuse gauge");
        Canvas canvas = view.AddComponent<Canvas>();
        canvas.WorldSpace = true;
        canvas.WorldSize = ViewSize;
        // A ring is drawn in its box's smaller side, centred: the box's height, round the bomb.
        UiImage track = view.AddComponent<UiImage>();
        track.Shape = ImageShape.Ring;
        track.RingWidth = RingWidth;
        track.Color = Track;
        UiImage ring = view.AddComponent<UiImage>();
        ring.Shape = ImageShape.Ring;
        ring.RingWidth = RingWidth;
        ring.Fill = ImageFill.Radial;
        ring.Color = Plenty;
        Label seconds = view.AddComponent<Label>();
        seconds.Text = Seconds[0];
        seconds.FontSize = SecondsSize;
        seconds.Align = TextAlign.Right;
        seconds.VerticalAlign = TextVerticalAlign.Top;
        seconds.Bold = true;
        seconds.Color = Rgba.White;
        seconds.Effect = TextEffect.Outline;
        seconds.EffectColor = new Rgba(0.12f, 0.04f, 0f, 1f);
        seconds.EffectDistance = 2.5f;
        FuseGauge gauge = view.AddComponent<FuseGauge>();
        gauge.ring = ring;
        gauge.seconds = seconds;
        view.SetActive(false);
        return gauge;
    }
}
