using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// While the player holds a bomb, shows where a throw would go off: a dashed path of the bomb's
/// own flight, bounces and roll included, foreseen with its real physics (<see cref="BlastForecast"/>),
/// a ring of the blast radius where its fuse ends or it hits someone (reddening as the fuse burns
/// down), and a red ring under every character and bomb that blast would reach. A throw that would
/// bounce off a character is marked where it touches, without a blast; one that would fall off the
/// arena is tinted as lost. Everything is drawn from a fixed set of lines and marks made once, so
/// aiming allocates nothing.
/// </summary>
public sealed class ThrowPreview : Component
{
    /// <summary>Most dashes of the path; a longer path takes longer dashes.</summary>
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

    /// <summary>Radius of the mark where a throw would bounce off a character, in world units.</summary>
    public const float GlanceRadius = 0.5f;

    /// <summary>Share of the fuse burnt before the blast ring starts turning red; it is fully red when the fuse ends.</summary>
    public const float FuseFadeFrom = 0.3f;

    /// <summary>How far below a blast there must be floor for it not to count as over the edge, in world units.</summary>
    public const float FloorBelow = 3f;

    private static readonly Quat FacingDown = QuatMath.Euler(90f, 0f, 0f);
    private static readonly Rgba DashColor = new(1f, 0.97f, 0.85f, 0.85f);

    /// <summary>
    /// The opacities of the marks round the characters a throw would catch, of the path of a throw
    /// that goes off over nothing (the warning tint), of the path and mark of one that would bounce
    /// off a character with no blast, and of the blast ring; their colours are the player's palette's.
    /// </summary>
    private const float MarkAlpha = 0.9f;

    private const float LostAlpha = 0.75f;

    private const float GlanceAlpha = 0.9f;

    private const float RingAlpha = 0.9f;

    private const float FuseEndAlpha = 0.95f;

    private static Rgba MarkColor => Palette.Standard[Palette.Role.Target].WithAlpha(MarkAlpha);

    private static readonly int SolidMask = Layers.MaskOf(Layers.Default) | Layers.MaskOf(GameLayers.Ground);

    [Wired]
    public CharacherController? thrower;

    /// <summary>The path's and landing spot's colour: a party seat's own, so each player finds their aim.</summary>
    public Rgba arcColor = DashColor;

    [RuntimeState]
    private BlastForecast? _forecast;

    /// <summary>Draws the throw's spin ahead of the throw without taking it from the game's own sequence.</summary>
    [RuntimeState]
    private readonly GameRandom _peek = new(0);

    [RuntimeState]
    private BombController? _bomb;

    [RuntimeState]
    private ThrowEnd _end;

    [RuntimeState]
    private Vec3 _at;

    [RuntimeState]
    private bool _overEdge;

    /// <summary>The launch a throw would have now, and how many steps of the forecast's path lead to its end.</summary>
    [RuntimeState]
    private ThrowLaunch _launch;

    [RuntimeState]
    private int _steps;

    /// <summary>How the shown forecast is carried over to the launch now: the turn's cosine and sine, and the launch points then and now.</summary>
    [RuntimeState]
    private float _turnCos = 1f;

    [RuntimeState]
    private float _turnSin;

    [RuntimeState]
    private Vec3 _from;

    [RuntimeState]
    private Vec3 _to;

    [RuntimeState]
    private readonly Collider[] _reach = new Collider[64];

    [RuntimeState]
    private readonly List<Component> _marked = new(MaxMarks);

    /// <summary>The last frame time that moved the game on, for the frames to come.</summary>
    [RuntimeState]
    private float _frameDt = 1f / 60f;

    public SceneObject? visuals;
    public LineRenderer[] dashes = [];
    public DecalProjector? ring;
    public DecalProjector? dot;

    /// <summary>Where a throw would bounce off a character.</summary>
    public DecalProjector? glance;
    public DecalProjector[] marks = [];

    /// <summary>One arrow per mark, pointing the way the blast would throw that target: a shaft and two barbs each.</summary>
    public LineRenderer[] pushes = [];

    public LineRenderer[] barbs = [];

    private bool Showing => visuals is not null && visuals.ActiveSelf;

    /// <summary>How the shown throw ends; <see cref="ThrowEnd.None"/> while nothing is shown.</summary>
    public ThrowEnd End => Showing ? _end : ThrowEnd.None;

    /// <summary>The centre of the blast ring now shown: where the bomb goes off, or where a mine comes to rest.</summary>
    public Vec3? BlastPoint => Showing && HasBlast ? _at : null;

    /// <summary>Where the shown throw would bounce off a character instead of going off.</summary>
    public Vec3? GlancePoint => Showing && _end == ThrowEnd.Glance ? _at : null;

    /// <summary>Whether the shown throw goes off over nothing, or falls off the arena.</summary>
    public bool Lost => Showing && (_end == ThrowEnd.Lost || _overEdge);

    /// <summary>How many targets the shown blast would reach.</summary>
    public int MarkedCount => Showing ? _marked.Count : 0;

    private bool HasBlast => _end is ThrowEnd.Blast or ThrowEnd.Stuck or ThrowEnd.Rest;

    /// <summary>The way the shown blast would throw a marked target, flat; zero for a target right on the spot.</summary>
    public Vec3 PushOf(int mark)
    {
        Vec3 d = SpotOf(_marked[mark]) - _at;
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
        p.visuals = shown;
        p.dashes = dashes;
        p.ring = Mark(scene, shown, "Blast", DecalShape.Ring, Rgba.White, 1f);
        p.dot = Mark(scene, shown, "Spot", DecalShape.Disc, DashColor, DotRadius);
        p.glance = Mark(scene, shown, "Glance", DecalShape.Ring, Palette.Standard[Palette.Role.Glance].WithAlpha(GlanceAlpha), GlanceRadius);
        p.marks = marks;
        p.pushes = pushes;
        p.barbs = barbs;
        // Left shown until the first frame's aim hides it, after every mark and line has woken and
        // started with the scene: showing them later, at the first aim, then allocates nothing.
        return p;
    }

    protected override void OnAfterAnimation()
    {
        if (Time.FrameDeltaTime > 0f)
        {
            _frameDt = Time.FrameDeltaTime;
        }
        BombController? bomb = HeldBomb();
        if (bomb != _bomb)
        {
            // Another bomb (or none): what was foreseen for the last one no longer holds.
            _bomb = bomb;
            _forecast?.Clear();
        }
        bool show = GameSession.Of(Host).Settings.AimPreview && bomb is not null && Foresee(bomb);
        if (visuals is not null && visuals.ActiveSelf != show)
        {
            visuals.SetActive(show);
        }
        if (show)
        {
            Draw(bomb!);
        }
    }

    protected override void OnDestroyed() => _forecast?.Dispose();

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

    /// <summary>Follows the forecast of the throw as it would leave the hand now, and works out where the one at hand ends.</summary>
    private bool Foresee(BombController bomb)
    {
        PhysicsWorld world = Scene.GetSystem<PhysicsWorld>();
        _forecast ??= new BlastForecast(Host.Time);
        _launch = LaunchOf(bomb);
        _forecast.Update(world, bomb, thrower!, _launch);
        if (!_forecast.HasForecast)
        {
            return false;
        }
        ThrowLaunch then = _forecast.Shown;
        float turn = MathF.Atan2(_launch.Impulse.X, _launch.Impulse.Z) - MathF.Atan2(then.Impulse.X, then.Impulse.Z);
        (_turnSin, _turnCos) = MathF.SinCos(turn);
        _from = then.Position;
        _to = _launch.Position;
        _steps = _forecast.Outcome(_launch.Fuse, _frameDt, Host.Time.FixedCarry, out _end, out Vec3 at);
        _at = Moved(at);
        _overEdge = HasBlast && !world.RaycastStill(_at, VecMath.Down, out _, FloorBelow, SolidMask, QueryTriggers.Ignore);
        return true;
    }

    /// <summary>The throw the next press would make: the launch of <see cref="CharacherController.PushBomb"/>, the spin its random draw would give, the frames it would meet.</summary>
    private ThrowLaunch LaunchOf(BombController bomb)
    {
        // The next three numbers of the game's sequence, as the throw draws them, read from a copy.
        Random.CopyTo(_peek);
        float r1 = _peek.Range(-1f, 1f);
        float r2 = _peek.Range(-1f, 1f);
        float r3 = _peek.Range(-1f, 1f);
        // An unlit bomb has its whole fuse ahead of it.
        float fuse = bomb.typeBomb == TypeBonusBomb.Mines ? float.PositiveInfinity : bomb.FuseBurning ? bomb.FuseLeft : bomb.timeToExplosion;
        return new ThrowLaunch(bomb.typeBomb, bomb.Transform.Position, bomb.Transform.Rotation, thrower!.ThrowImpulse(bomb),
            new Vec3(r1, r2, r3) * bomb.forceTorque, bomb.body.Mass, bomb.forceDown, _frameDt, Host.Time.FixedCarry, fuse);
    }

    /// <summary>
    /// A point of the shown forecast carried over to the launch now: a forecast made a few frames
    /// ago (up to a second while the aim holds still), while the next one is being followed or
    /// waited for, slides and turns with the thrower over the floor, by the turn worked out once a frame.
    /// </summary>
    private Vec3 Moved(Vec3 p)
    {
        Vec3 d = p - _from;
        return new Vec3(_to.X + d.X * _turnCos + d.Z * _turnSin, p.Y, _to.Z + d.Z * _turnCos - d.X * _turnSin);
    }

    private void Draw(BombController bomb)
    {
        ReadOnlySpan<Vec3> path = _forecast!.Path;
        int steps = _steps;
        Palette palette = Palette.Of(Host);
        Rgba pale = palette[Palette.Role.Glance].WithAlpha(GlanceAlpha);
        Rgba own = palette.Recolour(arcColor);
        Rgba tint = _end == ThrowEnd.Glance ? pale : _end == ThrowEnd.Lost || _overEdge ? palette[Palette.Role.Warning].WithAlpha(LostAlpha) : own;
        int n = Math.Min(dashes.Length, steps);
        for (int i = 0; i < dashes.Length; i++)
        {
            LineRenderer l = dashes[i];
            l.Color = tint;
            bool on = i < n;
            if (on)
            {
                // Each dash covers the first two thirds of its stretch of steps, so the path reads as dotted.
                Vec3 a = Moved(path[i * steps / n]);
                Vec3 b = i == n - 1 ? _at : Moved(path[(i + 1) * steps / n]);
                l.Point0 = a;
                l.Point1 = a + (b - a) * 0.66f;
            }
            Show(l, on);
        }

        bool blast = HasBlast;
        Place(ring, blast, _at, bomb.distance, RingColor(bomb, palette));
        Place(dot, blast, _at, DotRadius, own);
        Place(glance, _end == ThrowEnd.Glance, _at, GlanceRadius, pale);
        MarkTargets(bomb, blast, palette[Palette.Role.Target].WithAlpha(MarkAlpha));
    }

    /// <summary>The kind's own ring colour while the fuse is young, turning to the palette's end colour (red) as it nears its end.</summary>
    private static Rgba RingColor(BombController bomb, Palette palette)
    {
        Rgba own = palette.Ring(bomb.typeBomb).WithAlpha(RingAlpha);
        if (bomb.typeBomb == TypeBonusBomb.Mines || !bomb.isFired || !(bomb.timeToExplosion > 0f))
        {
            return own;
        }
        float burnt = 1f - bomb.FuseLeft / bomb.timeToExplosion;
        float t = Math.Clamp((burnt - FuseFadeFrom) / (1f - FuseFadeFrom), 0f, 1f);
        return Rgba.Lerp(own, palette[Palette.Role.FuseEnd].WithAlpha(FuseEndAlpha), t);
    }

    private void MarkTargets(BombController bomb, bool blast, Rgba mark)
    {
        _marked.Clear();
        Vec3 at = _at;
        if (blast)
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
            Place(marks[i], on, spot, MarkRadius * pulse, mark);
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
                Vec3 from = new Vec3(spot.X, _at.Y + 0.05f, spot.Z) + push * MarkRadius;
                Vec3 tip = from + push * PushLength;
                var side = new Vec3(push.Z, 0f, -push.X);
                arrow.Point0 = from;
                arrow.Point1 = tip;
                arrow.Color = mark;
                SetColor(barbs, i * 2, mark);
                SetColor(barbs, i * 2 + 1, mark);
                SetLine(barbs, i * 2, tip, tip - push * BarbLength + side * BarbLength);
                SetLine(barbs, i * 2 + 1, tip, tip - push * BarbLength - side * BarbLength);
            }
            Show(arrow, shownArrow);
            Show(barbs, i * 2, shownArrow);
            Show(barbs, i * 2 + 1, shownArrow);
        }
    }

    private static void SetColor(LineRenderer[] lines, int i, Rgba color)
    {
        if (i < lines.Length)
        {
            lines[i].Color = color;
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
