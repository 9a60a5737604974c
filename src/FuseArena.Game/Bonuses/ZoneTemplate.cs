using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// The multiplier zone: a glowing gate with a thin film across it, and its "x{n}" label standing
/// clear above the top of the ring, so it never covers the head of someone walking through. It is
/// built lying flat, since the level stands every zone up by turning it -90 degrees about its
/// point's x axis; its trigger reaches a little before and behind the gate.
/// </summary>
public static class ZoneTemplate
{
    /// <summary>Radius of the gate's ring, in metres, from its centre to the middle of the rim.</summary>
    public const float Radius = 1.15f;

    /// <summary>Thickness of the rim, in metres.</summary>
    private const float Rim = 0.2f;

    /// <summary>How far before and behind the gate a bomb counts as passing through, in metres.</summary>
    private const float Depth = 1.4f;

    /// <summary>Height of the top of the rim above the gate's centre, in metres.</summary>
    private const float Top = Radius + Rim * 0.5f;

    /// <summary>Gap between the top of the rim and the foot of the label, in metres: room for a head just behind the gate.</summary>
    private const float LabelGap = 0.7f;

    /// <summary>Text size of the label, in canvas units (pixels of a 720-high window).</summary>
    private const float LabelFontSize = 56f;

    private const int Segments = 16;

    /// <summary>The label's box, in canvas units.</summary>
    private static readonly Vec2 LabelBox = new(170f, 64f);

    public static BonusController Build()
    {
        GameLayers.Define();
        var root = new SceneObject("Multiplier zone");
        BoxCollider gate = root.AddComponent<BoxCollider>();
        gate.Size = new Vec3(Radius * 2f + Rim, Depth, Radius * 2f + Rim);
        gate.IsTrigger = true;
        BonusController zone = root.AddComponent<BonusController>();

        var rim = new Material("Zone rim", new Rgba(1f, 0.72f, 0.1f)) { Emission = new Rgba(0.6f, 0.35f, 0f) };
        float length = MathF.Tau * Radius / Segments * 1.08f;
        for (int i = 0; i < Segments; i++)
        {
            float a = i * 360f / Segments;
            Quat turn = QuatMath.Yaw(a);
            MeshRenderer r = root.AddComponent<MeshRenderer>();
            r.Shape = MeshShape.Box;
            r.Center = turn.Rotate(new Vec3(0f, 0f, Radius));
            r.LocalRotation = turn;
            r.Size = new Vec3(length, Rim, Rim);
            r.SharedMaterial = rim;
        }
        MeshRenderer film = root.AddComponent<MeshRenderer>();
        film.Shape = MeshShape.Cylinder;
        film.Size = new Vec3(Radius * 2f, 0.02f, Radius * 2f);
        film.SharedMaterial = new Material("Zone film", new Rgba(1f, 0.9f, 0.4f, 0.22f)) { Unlit = true };
        film.CastShadow = false;
        zone.meshRender = film;

        // Lying flat, the template's +z is the standing gate's up: the label stands on a point over the rim.
        Canvas canvas = UiBuilder.CreateWorldCanvas(root, "Label", new Vec3(0f, 0f, Top + LabelGap), LabelBox);
        canvas.WorldPivot = new Vec2(0.5f, 0f);
        Label text = UiBuilder.AddLabel(canvas.Owner, "Text", "x2", new Vec2(0.5f, 0.5f), Vec2.Zero, LabelBox, LabelFontSize);
        text.Bold = true;
        text.Color = new Rgba(1f, 0.93f, 0.2f);
        text.Effect = TextEffect.Outline;
        text.EffectColor = new Rgba(0.1f, 0.05f, 0f, 1f);
        text.EffectDistance = 4f;
        zone.text = text;
        return zone;
    }
}
