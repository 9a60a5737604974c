using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// While the player holds a bomb, shows where a throw would go: a dashed arc flown from the very
/// launch the throw uses, a ring of the blast radius where it lands, and a red ring under every
/// character and bomb that blast would reach. Everything is drawn from a fixed set of lines and
/// marks made once, so aiming allocates nothing.
/// </summary>
public sealed class ThrowPreview : Component
{
    /// <summary>Most dashes of the arc; a flight kept to <see cref="ThrowArc.MaxFlightTime"/> needs fewer.</summary>
    public const int MaxDashes = 48;

    /// <summary>Most targets marked at once.</summary>
    public const int MaxMarks = 10;

    /// <summary>Width of a dash, in world units.</summary>
    public const float DashWidth = 0.09f;

    /// <summary>Radius of the ring under a marked target and of the dot at the landing point, in world units.</summary>
    public const float MarkRadius = 0.75f;

    public const float DotRadius = 0.28f;

    /// <summary>Length and width of the arrow from a marked target the way the blast throws it, in world units.</summary>
    public const float PushLength = 1.6f;

    public const float PushWidth = 0.14f;

    public const float BarbLength = 0.45f;

    /// <summary>How high above a mark's spot its projector hangs, in world units.</summary>
    private const float ProjectorLift = 3f;

    /// <summary>How fast the target rings pulse, in cycles per second.</summary>
    private const float PulseRate = 2.5f;

    private static readonly Quat FacingDown = QuatMath.Euler(90f, 0f, 0f);
    private static readonly Rgba DashColor = new(1f, 0.97f, 0.85f, 0.85f);
    private static readonly Rgba MarkColor = new(1f, 0.15f, 0.12f, 0.9f);

    /// <summary>The arc of a throw that lands on nothing (into the sea): a warning tint.</summary>
    private static readonly Rgba LostColor = new(1f, 0.45f, 0.4f, 0.75f);

    [Wired]
    public CharacherController? thrower;

    /// <summary>The arc's and landing spot's colour: a party seat's own, so each player finds their aim.</summary>
    public Rgba arcColor = DashColor;

    /// <summary>What the bomb may touch while it still passes through its thrower, and after.</summary>
    public int earlyMask;

    public int laterMask;

    [RuntimeState]
    private readonly ThrowArc _arc = new(MaxDashes + 2);

    [RuntimeState]
    private readonly Collider[] _reach = new Collider[64];

    [RuntimeState]
    private readonly List<Component> _marked = new(MaxMarks);

    [RuntimeState]
    private float _frameDt = 1f / 60f;

    public SceneObject? visuals;
    public LineRenderer[] dashes = [];
    public DecalProjector? ring;
    public DecalProjector? dot;
    public DecalProjector[] marks = [];

    /// <summary>One arrow per mark, pointing the way the blast would throw that target: a shaft and two barbs each.</summary>
    public LineRenderer[] pushes = [];

    public LineRenderer[] barbs = [];

    /// <summary>The landing point of the arc now shown, for tests and the HUD.</summary>
    public Vec3? Landing => visuals is not null && visuals.ActiveSelf && _arc.Landed ? _arc.Landing : null;

    /// <summary>How many targets the shown landing would reach.</summary>
    public int MarkedCount => visuals is not null && visuals.ActiveSelf ? _marked.Count : 0;

    /// <summary>The way the shown landing's blast would throw a marked target, flat; zero for a target right on the spot.</summary>
    public Vec3 PushOf(int mark)
    {
        Vec3 d = SpotOf(_marked[mark]) - _arc.Landing;
        d.Y = 0f;
        return d.Normalized();
    }

    /// <summary>The marked target with that index.</summary>
    public Component MarkedAt(int mark) => _marked[mark];

    /// <summary>The preview for one thrower, with its lines and marks under one object of the scene.</summary>
    public static ThrowPreview Create(Scene scene, CharacherController thrower)
    {
        ArgumentNullException.ThrowIfNull(scene);
        SceneObject root = scene.CreateObject("ThrowPreview");
        SceneObject shown = scene.CreateObject("Shown", root.Transform);
        var dashes = new LineRenderer[MaxDashes];
        for (int i = 0; i < dashes.Length; i++)
        {
            LineRenderer l = scene.CreateObject("Dash", shown.Transform).AddComponent<LineRenderer>();
            l.Width = DashWidth;
            l.Color = DashColor;
            dashes[i] = l;
        }
        var marks = new DecalProjector[MaxMarks];
        var pushes = new LineRenderer[MaxMarks];
        var barbs = new LineRenderer[MaxMarks * 2];
        LineRenderer Line(string name)
        {
            LineRenderer l = scene.CreateObject(name, shown.Transform).AddComponent<LineRenderer>();
            l.Width = PushWidth;
            l.Color = MarkColor;
            return l;
        }
        for (int i = 0; i < marks.Length; i++)
        {
            marks[i] = Mark(scene, shown, "Target", DecalShape.Ring, MarkColor, MarkRadius);
            pushes[i] = Line("Push");
            barbs[i * 2] = Line("Barb");
            barbs[i * 2 + 1] = Line("Barb");
        }
        ThrowPreview p = root.AddComponent<ThrowPreview>();
        p.thrower = thrower;
        p.earlyMask = Layers.MaskOf(Layers.Default) | Layers.MaskOf(GameLayers.Ground);
        p.laterMask = p.earlyMask | Layers.MaskOf(GameLayers.Ragdoll);
        p.visuals = shown;
        p.dashes = dashes;
        p.ring = Mark(scene, shown, "Landing", DecalShape.Ring, Rgba.White, 1f);
        p.dot = Mark(scene, shown, "Spot", DecalShape.Disc, DashColor, DotRadius);
        p.marks = marks;
        p.pushes = pushes;
        p.barbs = barbs;
        shown.SetActive(false);
        return p;
    }

    protected override void OnAfterAnimation()
    {
        if (Time.FrameDeltaTime > 0f)
        {
            // A running average: the bomb's pull follows the frame rate, which jitters.
            _frameDt += (Time.FrameDeltaTime - _frameDt) * 0.1f;
        }
        BombController? bomb = HeldBomb();
        bool show = GameSession.Of(Host).Settings.AimPreview && bomb is not null && Fly(bomb);
        if (visuals is not null && visuals.ActiveSelf != show)
        {
            visuals.SetActive(show);
        }
        if (show)
        {
            Draw(bomb!);
        }
    }

    private BombController? HeldBomb()
    {
        CharacherController? c = thrower;
        if (c is null || !c.Owner.IsAlive || !c.Owner.ActiveInHierarchy || c.isDead || c.isFreeze || GameManager.gameState != GameState.Play)
        {
            return null;
        }
        BombTaker? taker = c.bombTaker;
        return taker is not null && taker.hasBomb && taker.bomb is { } b && b.Owner.IsAlive ? b : null;
    }

    private bool Fly(BombController bomb)
    {
        PhysicsWorld world = Scene.GetSystem<PhysicsWorld>();
        float mass = bomb.body.Mass;
        Vec3 velocity = thrower!.ThrowImpulse(bomb) / mass;
        float down = ThrowArc.EffectiveDownForce(bomb.forceDown, Time.FixedDeltaTime, _frameDt);
        _arc.Fly(world, bomb.Transform.Position, velocity, mass, bomb.body.Drag, down, RadiusOf(bomb), earlyMask, laterMask, Time.FixedDeltaTime);
        return _arc.Count >= 2;
    }

    private void Draw(BombController bomb)
    {
        ReadOnlySpan<Vec3> points = _arc.Points;
        Rgba tint = _arc.Landed ? arcColor : LostColor;
        for (int i = 0; i < dashes.Length; i++)
        {
            LineRenderer l = dashes[i];
            l.Color = tint;
            bool on = i + 1 < points.Length;
            if (on)
            {
                // Each dash covers the first two thirds of its stretch, so the arc reads as a dotted path.
                Vec3 a = points[i];
                Vec3 b = points[i + 1];
                l.Point0 = a;
                l.Point1 = a + (b - a) * 0.66f;
            }
            if (l.Enabled != on)
            {
                l.Enabled = on;
            }
        }

        bool landed = _arc.Landed;
        Vec3 at = _arc.Landing;
        Place(ring, landed, at, bomb.distance, bomb.areaPref?.Material.Color.WithAlpha(0.9f) ?? Rgba.White);
        Place(dot, landed, at, DotRadius, arcColor);
        MarkTargets(bomb, landed, at);
    }

    private void MarkTargets(BombController bomb, bool landed, Vec3 at)
    {
        _marked.Clear();
        if (landed)
        {
            int n = Scene.GetSystem<PhysicsWorld>().OverlapSphere(at, bomb.distance, _reach, bomb.mask);
            for (int i = 0; i < n && _marked.Count < MaxMarks; i++)
            {
                SceneObject o = _reach[i].Owner;
                Component? target = o.GetComponentInParent<CharacherController>() is { } c && c != thrower
                    ? c
                    : o.GetComponentInParent<BombController>() is { } other && other != bomb ? other : null;
                if (target is not null && !_marked.Contains(target))
                {
                    _marked.Add(target);
                }
            }
        }
        float pulse = 1f + 0.12f * MathF.Sin((float)Time.UnscaledNow * PulseRate * MathF.Tau);
        for (int i = 0; i < marks.Length; i++)
        {
            bool on = i < _marked.Count;
            Vec3 spot = on ? SpotOf(_marked[i]) : Vec3.Zero;
            Place(marks[i], on, spot, MarkRadius * pulse, MarkColor);
            if (i >= pushes.Length)
            {
                continue;
            }
            LineRenderer arrow = pushes[i];
            Vec3 push = on ? PushOf(i) : Vec3.Zero;
            bool shownArrow = push != Vec3.Zero;
            if (shownArrow)
            {
                // Low over the floor, from the ring's edge outwards, with two barbs at the tip.
                Vec3 from = new Vec3(spot.X, _arc.Landing.Y + 0.05f, spot.Z) + push * MarkRadius;
                Vec3 tip = from + push * PushLength;
                var side = new Vec3(push.Z, 0f, -push.X);
                arrow.Point0 = from;
                arrow.Point1 = tip;
                SetLine(barbs, i * 2, tip, tip - push * BarbLength + side * BarbLength);
                SetLine(barbs, i * 2 + 1, tip, tip - push * BarbLength - side * BarbLength);
            }
            Show(arrow, shownArrow);
            Show(barbs, i * 2, shownArrow);
            Show(barbs, i * 2 + 1, shownArrow);
        }
    }

    private static void SetLine(LineRenderer[] lines, int i, Vec3 a, Vec3 b)
    {
        if (i < lines.Length)
        {
            lines[i].Point0 = a;
            lines[i].Point1 = b;
        }
    }

    private static void Show(LineRenderer[] lines, int i, bool on)
    {
        if (i < lines.Length)
        {
            Show(lines[i], on);
        }
    }

    private static void Show(LineRenderer l, bool on)
    {
        if (l.Enabled != on)
        {
            l.Enabled = on;
        }
    }

    private static Vec3 SpotOf(Component target) => target is CharacherController c ? c.Position : target.Transform.Position;

    private static void Place(DecalProjector? d, bool on, Vec3 at, float radius, Rgba color)
    {
        if (d is null)
        {
            return;
        }
        if (d.Enabled != on)
        {
            d.Enabled = on;
        }
        if (!on)
        {
            return;
        }
        d.Transform.Position = at + new Vec3(0f, ProjectorLift, 0f);
        d.OrthographicSize = radius;
        d.Material.Color = color;
    }

    private static float RadiusOf(BombController bomb) => bomb.GetComponent<Collider>() switch
    {
        SphereCollider s => s.Radius,
        BoxCollider b => MathF.Min(b.Size.X, MathF.Min(b.Size.Y, b.Size.Z)) * 0.5f,
        _ => 0.2f,
    };

    private static DecalProjector Mark(Scene scene, SceneObject parent, string name, DecalShape shape, Rgba color, float radius)
    {
        SceneObject o = scene.CreateObject(name, parent.Transform);
        o.Transform.Rotation = FacingDown;
        DecalProjector d = o.AddComponent<DecalProjector>();
        d.Shape = shape;
        d.Depth = ProjectorLift + 3f;
        d.Material = new Material(name, color) { Unlit = true };
        d.OrthographicSize = radius;
        return d;
    }
}
