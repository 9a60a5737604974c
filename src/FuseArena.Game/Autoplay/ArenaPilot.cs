using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Plays the bomb game on the bot pad: it presses the shown window's button; in play it picks a
/// place to stand on the floor (out of the burning bombs' reach, away from the drops, within a
/// throw of the nearest enemy, on a pickup when its hands are empty) and walks there, bridges
/// included; it summons a bomb when the button is full, lights a picked-up one, lets the fuse
/// burn down while it waits, then faces where the enemy will be and throws. Long without a throw
/// it grows bolder, and a level it has not ended in four minutes it gives up by walking off the
/// floor. What it reads is what a player sees: where everyone is, the flickering fuses, the
/// button's fill.
/// </summary>
internal sealed class ArenaPilot
{
    /// <summary>Seconds between two presses on a window, like a person reading it first.</summary>
    public const float WindowPressInterval = 0.8f;

    /// <summary>Farthest target worth summoning a fresh lit bomb for, metres.</summary>
    public const float SummonReach = 9.5f;

    /// <summary>Farthest the target should be with a bomb to throw: a throw carries about seven metres.</summary>
    public const float ThrowIdeal = 6.5f;

    /// <summary>
    /// Nearest the target should be for a throw, metres: a throw flies its seven metres whatever
    /// the aim, so from nearer a bomb that misses the body comes down behind the target and its
    /// blast pushes it back towards the bot. Enemies seldom stay this near; a still target does.
    /// </summary>
    public const float ThrowNearest = 5.5f;

    /// <summary>Seconds the stick points at the target before the throw, so the character faces it.</summary>
    public const float AimTime = 0.1f;

    /// <summary>Seconds a thrown bomb is in the air, about the same for every throw.</summary>
    public const float FlightTime = 0.9f;

    /// <summary>Fuse left on landing that a cooked throw aims for, seconds.</summary>
    public const float CookMargin = 0.15f;

    /// <summary>How far beyond a burning bomb's blast radius the bot keeps, metres.</summary>
    public const float BlastMargin = 1.2f;

    /// <summary>Floor pickups nearer than this are fetched while the throw button refills, metres.</summary>
    public const float PickupReach = 7f;

    /// <summary>Near enough to the chosen spot to stand still, metres.</summary>
    public const float HomeRest = 0.6f;

    /// <summary>Nearer a drop than this, a blast is likely to throw the bot out, metres.</summary>
    public const float CliffClearance = 2f;

    /// <summary>Seconds ahead a flying bomb is followed to where it will come down.</summary>
    public const float LandingLead = 0.6f;

    /// <summary>Largest aim error the bot makes, degrees either side.</summary>
    public const float AimJitter = 4f;

    /// <summary>
    /// Seconds of play without a throw after which the bot grows bolder, and the seconds over which
    /// it comes to ignore reach and edges altogether: a target it cannot get near, beyond a gap,
    /// would otherwise leave the level without an end.
    /// </summary>
    public const float Patience = 15f;

    public const float BoldnessRamp = 30f;

    /// <summary>
    /// Seconds into a level after which the bot gives it up and walks off the floor, as a player
    /// who cannot finish a level takes the loss and plays it again: a level it cannot end, its
    /// last enemy out of reach or never falling, would otherwise run on for good.
    /// </summary>
    public const float GiveUpAfter = 240f;

    // How much each wish weighs when the bot picks where to stand, per metre.
    private const float DangerWeight = 3f;
    private const float EdgeWeight = 3f;
    private const float CliffWeight = 8f;
    private const float RangeWeight = 0.6f;
    private const float NearWeight = 10f;
    private const float WalkWeight = 0.15f;
    private const float PickupPull = 3f;
    private const float GoalStickiness = 0.5f;
    private const float BoldRangePull = 4f;

    private readonly GameRandom _random;
    private readonly PilotSkill _skill;
    private readonly List<BombController> _bombs = [];
    private readonly List<(Vec2 At, float Reach, bool Burning)> _threats = [];
    private readonly List<CharacherController> _enemies = [];
    private Scene? _scene;
    private ShootButton? _button;
    private NavGrid? _grid;
    private float _mostClearance;
    private int _goal = -1;
    private bool _pressNow;
    private bool _pressedLast;
    private PadButton _lastButton = PadButton.A;
    private float _windowWait;
    private float _aimed;
    private float _heldFuse;
    private float _jitter;
    private BombController? _held;
    private float _sinceThrow;
    private float _inLevel;
    private int _sincePlan;
    private Vec2? _waypoint;

    /// <summary>What this bot shares with the other bots of its party; null for the single-player bot, which keeps its own.</summary>
    private readonly PilotCommons? _commons;

    public ArenaPilot(int seed, PilotSkill? skill = null) : this(seed, skill, null)
    {
    }

    internal ArenaPilot(int seed, PilotSkill? skill, PilotCommons? commons)
    {
        _random = new GameRandom(GameRandom.MixSeeds(seed, 0x5eed));
        _skill = skill ?? PilotSkill.Best;
        _commons = commons;
    }

    public void Steer(Scene scene, InputState input, float dt)
    {
        Meet(scene);
        _pressNow = false;
        Vec2 stick = GameManager.gameState == GameState.Play ? PlayerTurn(scene, dt) : Windows(dt);
        // A press is one frame down and at least one up, as a thumb does it.
        bool press = _pressNow && !_pressedLast;
        _pressedLast = press;
        // In play the bomb goes on whatever pad button the player bound it to; windows take pad A.
        PadButton button = GameManager.gameState == GameState.Play ? input.Bindings.Find(GameControls.Bomb)?.Pad ?? PadButton.A : PadButton.A;
        if (button != _lastButton)
        {
            input.SetBotButton(_lastButton, false);
            _lastButton = button;
        }
        input.SetBotButton(button, press);
        input.SetBotStick(stick);
    }

    /// <summary>
    /// Steers one character of a party on a pad of its own: the stick and whether the bomb button
    /// goes down this frame. The target is the given character, or with <paramref name="huntEnemies"/>
    /// the level's nearest enemy.
    /// </summary>
    internal (Vec2 Stick, bool Press) SteerSeat(Scene scene, CharacherController me, Level level, ShootButton button, CharacherController? target, bool huntEnemies, float dt)
    {
        Meet(scene);
        _pressNow = false;
        _button = button;
        Vec2 stick = me.Owner.ActiveInHierarchy ? Play(scene, me, level, dt, target, huntEnemies) : Vec2.Zero;
        bool press = _pressNow && !_pressedLast;
        _pressedLast = press;
        return (stick, press);
    }

    /// <summary>A new scene is a new level: what the bot knew of the last one goes.</summary>
    private void Meet(Scene scene)
    {
        if (_scene != scene)
        {
            _scene = scene;
            _button = null;
            _grid = null;
            _goal = -1;
            _held = null;
            _aimed = 0f;
            _sinceThrow = 0f;
            _inLevel = 0f;
        }
    }

    private Vec2 Windows(float dt)
    {
        _held = null;
        _aimed = 0f;
        _windowWait += dt;
        if (_windowWait >= WindowPressInterval)
        {
            _windowWait = 0f;
            _pressNow = true;
        }
        return Vec2.Zero;
    }

    private Vec2 PlayerTurn(Scene scene, float dt)
    {
        _windowWait = 0f;
        CharacherController? me = PlayerController.main;
        Level? level = GameManager.Main?.CurrentLevel;
        if (me is null || level is null || !me.Owner.ActiveInHierarchy || me.Owner.Scene != scene)
        {
            return Vec2.Zero;
        }
        _button ??= scene.FindComponent<ShootButton>();
        return Play(scene, me, level, dt, null, huntEnemies: true);
    }

    private Vec2 Play(Scene scene, CharacherController me, Level level, float dt, CharacherController? given, bool huntEnemies)
    {
        _inLevel += dt;
        if (me.isDead || me.isFreeze)
        {
            _aimed = 0f;
            return Vec2.Zero;
        }
        if (_grid is null)
        {
            _grid = _commons is not null ? _commons.GridOf(scene) : NavGrid.Build(scene);
            _mostClearance = 0f;
            if (_grid is not null)
            {
                float most = 0f;
                for (int i = 0; i < _grid.Count; i++)
                {
                    most = Math.Max(most, _grid.Clearance(i));
                }
                _mostClearance = most;
            }
        }
        Vec3 at = me.Position;
        if (_inLevel >= _skill.GiveUpAfter && _grid is not null)
        {
            return WalkOff(at.Flat());
        }
        CharacherController? target = huntEnemies ? NearestEnemy(level, at) : given;
        BombController? held = me.bombTaker?.bomb is { } b && me.isBombReady ? b : null;
        _sinceThrow = _held is not null && held is null ? 0f : _sinceThrow + dt;
        float bold = Math.Max(_skill.Boldness, Math.Clamp((_sinceThrow - Patience) / BoldnessRamp, 0f, 1f));
        if (held != _held)
        {
            _held = held;
            _heldFuse = 0f;
            _aimed = 0f;
            _jitter = _random.Range(-_skill.AimJitter, _skill.AimJitter);
        }
        if (held is not null && held.isFired)
        {
            _heldFuse += dt;
        }
        // A bot that re-plans only every few frames follows its last plan in between.
        bool plan = ++_sincePlan >= _skill.ReplanEvery;
        if (plan)
        {
            _sincePlan = 0;
            GatherBombs(scene, held);
        }

        if (held is not null)
        {
            if (!held.isFired && held.typeBomb != TypeBonusBomb.Mines)
            {
                _pressNow = true;
            }
            float left = held.timeToExplosion - _heldFuse;
            bool cooked = held.typeBomb == TypeBonusBomb.Mines || (held.isFired && left <= FlightTime + CookMargin);
            if (cooked)
            {
                // Where the target will be when the bomb comes down; out of reach, it goes that way all the same.
                Vec2 aim = target is null ? Forward(me) : (target.Position + Flat(target.root?.Velocity ?? Vec3.Zero) * FlightTime - at).Flat();
                _aimed += dt;
                if (_aimed >= _skill.AimTime)
                {
                    _pressNow = true;
                }
                return Turn(aim.Normalized(), _jitter);
            }
        }
        else
        {
            _aimed = 0f;
            bool ready = _button is not null && !_button.lockShoot;
            // Only a burning bomb holds a summon back: mines lie still until a blast, and the bot's own
            // throw is what sets them off, so waiting for them to go would wait for good.
            if (ready && target is not null && (bold > 0f || Vec3.Distance(target.Position, at) <= SummonReach) && Danger(at.Flat(), burningOnly: true) == 0f)
            {
                _pressNow = true;
            }
        }
        if (_grid is null)
        {
            return Vec2.Zero;
        }
        if (!plan)
        {
            return _waypoint is { } w && (w - at.Flat()).LengthSquared() > 1e-6f ? (w - at.Flat()).Normalized() : Vec2.Zero;
        }
        return Walk(level, at, target, held is not null || (_button is not null && !_button.lockShoot), bold);
    }

    /// <summary>
    /// Picks the best place to stand and steps towards it: out of every burning bomb's reach, far
    /// from the drops, within a throw of the target while armed, on a floor pickup when the hands
    /// are empty, and not far to walk.
    /// </summary>
    private Vec2 Walk(Level level, Vec3 at, CharacherController? target, bool armed, float bold)
    {
        // A bold bot minds the edges less and gets as near the target as the floor lets it.
        float care = 1f - bold;
        NavGrid grid = _grid!;
        Vec2 here = at.Flat();
        int start = grid.NearestWalkable(here);
        if (start < 0)
        {
            return Vec2.Zero;
        }
        grid.Walk(start);
        Vec2 aim = target?.Position.Flat() ?? here;
        Vec3? pickup = armed ? null : NearestPickup(level, at);
        int best = -1;
        float bestCost = float.MaxValue;
        for (int c = 0; c < grid.Count; c++)
        {
            float walk = grid.Distance(c);
            if (float.IsPositiveInfinity(walk))
            {
                continue;
            }
            Vec2 p = grid.Center(c);
            float clear = grid.Clearance(c);
            float cost = Danger(p) * DangerWeight
                + Math.Max(0f, _mostClearance - clear) * EdgeWeight * care
                + Math.Max(0f, CliffClearance - clear) * CliffWeight * care
                + walk * WalkWeight;
            if (target is not null && armed)
            {
                float reach = Vec2.Distance(p, aim);
                cost += (Math.Max(0f, reach - ThrowIdeal) * RangeWeight * (1f + bold * BoldRangePull)) + (Math.Max(0f, ThrowNearest - reach) * NearWeight);
            }
            if (pickup is { } q && Vec2.Distance(p, q.Flat()) < NavGrid.Cell)
            {
                cost -= PickupPull;
            }
            if (c == _goal)
            {
                cost -= GoalStickiness;
            }
            if (cost < bestCost)
            {
                bestCost = cost;
                best = c;
            }
        }
        _goal = best;
        _waypoint = null;
        if (best < 0 || Vec2.Distance(grid.Center(best), here) < HomeRest)
        {
            return Vec2.Zero;
        }
        _waypoint = grid.NextStep(here, best);
        Vec2 next = _waypoint.Value - here;
        return next.LengthSquared() < 1e-6f ? Vec2.Zero : next.Normalized();
    }

    /// <summary>Walks to the nearest drop that no wall guards and on over it.</summary>
    private Vec2 WalkOff(Vec2 here)
    {
        NavGrid grid = _grid!;
        int start = grid.NearestWalkable(here);
        if (start < 0)
        {
            return Vec2.Zero;
        }
        // At the edge already: on over it, however far past the last cell the floor still reaches.
        if (grid.DropBeside(start, out Vec2 over))
        {
            return over;
        }
        grid.Walk(start);
        int best = -1;
        float bestWalk = float.PositiveInfinity;
        for (int c = 0; c < grid.Count; c++)
        {
            float walk = grid.Distance(c);
            if (walk < bestWalk && grid.DropBeside(c, out _))
            {
                bestWalk = walk;
                best = c;
            }
        }
        if (best < 0)
        {
            return Vec2.Zero;
        }
        Vec2 next = grid.NextStep(here, best) - here;
        return next.LengthSquared() < 1e-6f ? Vec2.Zero : next.Normalized();
    }

    private static Vec2 Forward(CharacherController c) => c.Transform.Forward.Flat();

    /// <summary>The nearest enemy on its feet, else the nearest one at all.</summary>
    private CharacherController? NearestEnemy(Level level, Vec3 at)
    {
        _enemies.Clear();
        for (int g = 0; g < level.wavesNew.Length; g++)
        {
            Collect(level.wavesNew[g]);
        }
        if (level.enemies is { } extra)
        {
            Collect(extra);
        }
        CharacherController? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _enemies.Count; i++)
        {
            CharacherController e = _enemies[i];
            float score = Vec3.Distance(e.Position, at) + (e.isDead ? 20f : 0f);
            if (score < bestScore)
            {
                bestScore = score;
                best = e;
            }
        }
        return best;
    }

    private void Collect(Transform group)
    {
        if (!group.Owner.ActiveInHierarchy)
        {
            return;
        }
        for (int i = 0; i < group.ChildCount; i++)
        {
            Transform container = group.GetChild(i);
            if (container.Owner.ActiveInHierarchy && container.Owner.GetComponentInChildren<CharacherController>() is { } c)
            {
                _enemies.Add(c);
            }
        }
    }

    private Vec3? NearestPickup(Level level, Vec3 at)
    {
        if (level.takesBombs is not { Count: > 0 } pickups)
        {
            return null;
        }
        Vec3? best = null;
        float bestDist = PickupReach;
        for (int i = 0; i < pickups.Count; i++)
        {
            SceneObject p = pickups[i];
            if (!p.IsAlive)
            {
                continue;
            }
            float d = Vec3.Distance(p.Transform.Position, at);
            if (d < bestDist)
            {
                bestDist = d;
                best = p.Transform.Position;
            }
        }
        return best;
    }

    /// <summary>The burning bombs and the mines loose on the arena (not the one in hand): where each is and how far its blast reaches.</summary>
    private void GatherBombs(Scene scene, BombController? held)
    {
        List<BombController> bombs = _bombs;
        if (_commons is not null)
        {
            bombs = _commons.BombsOf(scene);
        }
        else
        {
            _bombs.Clear();
            scene.FindComponents(_bombs);
        }
        _threats.Clear();
        for (int i = 0; i < bombs.Count; i++)
        {
            BombController b = bombs[i];
            bool live = b.isFired || (b.typeBomb == TypeBonusBomb.Mines && b.isPhysics);
            if (b == held || b.isHanded || !live || b.isFireded || !b.Owner.IsAlive || b.Transform.Parent is not null)
            {
                continue;
            }
            Vec3 v = b.body.Velocity;
            _threats.Add(((b.Transform.Position + new Vec3(v.X, 0f, v.Z) * LandingLead).Flat(), b.distance + BlastMargin, b.isFired));
        }
    }

    /// <summary>How deep a point lies inside the reach of the loose bombs (or of the burning ones only), metres summed.</summary>
    private float Danger(Vec2 p, bool burningOnly = false)
    {
        float sum = 0f;
        for (int i = 0; i < _threats.Count; i++)
        {
            (Vec2 at, float reach, bool burning) = _threats[i];
            if (burning || !burningOnly)
            {
                sum += Math.Max(0f, reach - Vec2.Distance(p, at));
            }
        }
        return sum;
    }

    private static Vec3 Flat(Vec3 v) => new(v.X, 0f, v.Z);

    private static Vec2 Turn(Vec2 v, float degrees)
    {
        float a = degrees * MathUtil.Deg2Rad;
        float c = MathF.Cos(a);
        float s = MathF.Sin(a);
        return new Vec2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
