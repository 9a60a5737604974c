using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Plays the bomb game on the bot pad: it presses the shown window's button, runs from burning
/// bombs, walks to floor pickups, and with a bomb in hand gets to a throwing distance of the
/// nearest enemy, faces it with the stick and presses to light and to throw. Every step it takes
/// keeps its feet on a floor. What it sees is only what a player sees on screen.
/// </summary>
internal sealed class ArenaPilot
{
    /// <summary>Seconds between two presses on a window, like a person reading it first.</summary>
    public const float WindowPressInterval = 0.8f;

    /// <summary>Farthest a target may be for a throw, metres: a throw carries about seven.</summary>
    
    public const float ThrowMax = 8f;

    /// <summary>Farthest target for which a fresh lit bomb is worth summoning, metres.</summary>
    public const float SummonReach = 9.5f;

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

    /// <summary>How far from the middle of its home floor the bot will go to get in range, metres.</summary>
    public const float HomeLeash = 3f;

    /// <summary>Near enough to home to stand still, metres.</summary>
    public const float HomeRest = 0.8f;

    /// <summary>How far ahead the bot checks for floor before a step, metres.</summary>
    public const float LookAhead = 1.4f;

    /// <summary>Largest aim error the bot makes, degrees either side.</summary>
    public const float AimJitter = 4f;

    private const float ProbeHeight = 3f;
    private const float ProbeDepth = 8f;
    private const float SafeTurnStep = 25f;
    private const float MaxFloorThickness = 2f;

    private readonly GameRandom _random;
    private readonly List<BombController> _bombs = [];
    private readonly List<CharacherController> _enemies = [];
    private Scene? _scene;
    private ShootButton? _button;
    private int _groundMask;
    private bool _pressNow;
    private bool _pressedLast;
    private PadButton _lastButton = PadButton.A;
    private float _windowWait;
    private float _aimed;
    private float _heldFuse;
    private float _jitter;
    private BombController? _held;
    private Vec2 _home;
    private Vec2 _lastAt;
    private bool _homeKnown;

    public ArenaPilot(int seed) => _random = new GameRandom(GameRandom.MixSeeds(seed, 0x5eed));

    public void Steer(Scene scene, InputState input, float dt)
    {
        if (_scene != scene)
        {
            _scene = scene;
            _button = null;
            _held = null;
            _aimed = 0f;
            _homeKnown = false;
            _groundMask = Layers.Mask("Ground");
        }
        _pressNow = false;
        Vec2 stick = GameManager.gameState == GameState.Play ? Play(scene, dt) : Windows(dt);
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

    private Vec2 Play(Scene scene, float dt)
    {
        _windowWait = 0f;
        CharacherController? me = PlayerController.main;
        Level? level = GameManager.Main?.CurrentLevel;
        if (me is null || level is null || !me.Owner.ActiveInHierarchy || me.Owner.Scene != scene)
        {
            return Vec2.Zero;
        }
        if (me.isDead || me.isFreeze)
        {
            _aimed = 0f;
            return Vec2.Zero;
        }
        _button ??= scene.FindComponent<ShootButton>();
        if (!_homeKnown)
        {
            _home = FindHome(scene, level);
            _homeKnown = true;
        }
        Vec3 at = me.Position;
        _lastAt = at.Flat();
        CharacherController? target = NearestEnemy(level, at);
        BombController? held = me.bombTaker?.bomb is { } b && me.isBombReady ? b : null;
        if (held != _held)
        {
            _held = held;
            _heldFuse = 0f;
            _aimed = 0f;
            _jitter = _random.Range(-AimJitter, AimJitter);
        }
        if (held is not null && held.isFired)
        {
            _heldFuse += dt;
        }

        Vec2 flee = Flee(scene, at, held);
        Vec2 home = _home - at.Flat();
        if (held is not null)
        {
            if (!held.isFired && held.typeBomb != TypeBonusBomb.Mines)
            {
                _pressNow = true;
                return Safe(at, flee);
            }
            if (target is null)
            {
                return Safe(at, flee != Vec2.Zero ? flee : home);
            }
            // Where the target will be when the bomb comes down, and a fuse cooked to end about then.
            Vec3 lead = target.Position + Flat(target.root?.Velocity ?? Vec3.Zero) * FlightTime;
            Vec2 to = (lead - at).Flat();
            float dist = to.Length();
            float left = held.timeToExplosion - _heldFuse;
            bool cooked = held.typeBomb == TypeBonusBomb.Mines || left <= FlightTime + CookMargin;
            if (!cooked && flee != Vec2.Zero)
            {
                _aimed = 0f;
                return Safe(at, flee);
            }
            if (!cooked && dist > ThrowMax)
            {
                Vec2 closer = Safe(at, to);
                if (closer != Vec2.Zero)
                {
                    return closer;
                }
            }
            // Face the target while the fuse burns down, then throw still facing it.
            _aimed += dt;
            if (_aimed >= AimTime && cooked)
            {
                _pressNow = true;
            }
            return Turn(to.Normalized(), _jitter);
        }

        _aimed = 0f;
        if (flee != Vec2.Zero)
        {
            return Safe(at, flee);
        }
        bool ready = _button is not null && !_button.lockShoot;
        if (ready && target is not null && Vec3.Distance(target.Position, at) <= SummonReach)
        {
            _pressNow = true;
            return Vec2.Zero;
        }
        if (NearestPickup(level, at) is { } pickup && Vec2.Distance(pickup.Flat(), _home) <= HomeLeash + 1f)
        {
            return Safe(at, (pickup - at).Flat());
        }
        return home.Length() < HomeRest ? Vec2.Zero : Safe(at, home);
    }

    /// <summary>The middle of the largest floor slab: the safest place to throw from.</summary>
    private static Vec2 FindHome(Scene scene, Level? level)
    {
        Vec2 best = level?.boundsLevel.Center.Flat() ?? Vec2.Zero;
        float bestArea = 0f;
        if (scene.FindObject("Arena") is not { } arena)
        {
            return best;
        }
        foreach (Transform part in arena.Transform.Children)
        {
            if (part.Owner.GetComponent<BoxCollider>() is not { } box || box.Size.Y > MaxFloorThickness)
            {
                continue;
            }
            float area = box.Size.X * box.Size.Z;
            if (area > bestArea)
            {
                bestArea = area;
                best = part.Position.Flat();
            }
        }
        return best;
    }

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

    /// <summary>Away from every burning bomb whose blast would reach the bot, nearer ones weighing more.</summary>
    private Vec2 Flee(Scene scene, Vec3 at, BombController? held)
    {
        _bombs.Clear();
        scene.FindComponents(_bombs);
        Vec2 away = Vec2.Zero;
        for (int i = 0; i < _bombs.Count; i++)
        {
            BombController b = _bombs[i];
            bool live = b.isFired || (b.typeBomb == TypeBonusBomb.Mines && b.isPhysics);
            if (b == held || b.isHanded || !live || b.isFireded || !b.Owner.IsAlive || b.Transform.Parent is not null)
            {
                continue;
            }
            Vec2 off = (at - b.Transform.Position).Flat();
            float d = off.Length();
            if (d < b.distance + BlastMargin)
            {
                away += (d > 0.01f ? off / d : Vec2.UnitX) / Math.Max(d, 0.5f);
            }
        }
        return away;
    }

    /// <summary>The direction itself if there is floor ahead; else the nearest turn of it that has some; else a stop.</summary>
    private Vec2 Safe(Vec3 at, Vec2 wanted)
    {
        if (wanted.LengthSquared() < 1e-6f)
        {
            return Vec2.Zero;
        }
        Vec2 dir = wanted.Normalized();
        // Never far from the middle: the edges are where a blast throws you out.
        Vec2 ahead = _lastAt + dir * LookAhead - _home;
        if (ahead.Length() > HomeLeash)
        {
            dir = (dir - ahead.Normalized() * 1.5f).Normalized();
            if (dir == Vec2.Zero)
            {
                return Vec2.Zero;
            }
        }
        for (int k = 0; k <= 6; k++)
        {
            float turn = (k + 1) / 2 * SafeTurnStep * (k % 2 == 0 ? 1f : -1f);
            Vec2 d = Turn(dir, turn);
            if (FloorAt(at, d * LookAhead) && FloorAt(at, d * (LookAhead * 0.5f)))
            {
                return d;
            }
        }
        return Vec2.Zero;
    }

    private bool FloorAt(Vec3 at, Vec2 offset)
    {
        var from = new Vec3(at.X + offset.X, at.Y + ProbeHeight, at.Z + offset.Y);
        return _scene!.GetSystem<PhysicsWorld>().Raycast(from, VecMath.Down, out _, ProbeHeight + ProbeDepth, _groundMask, QueryTriggers.Ignore);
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
