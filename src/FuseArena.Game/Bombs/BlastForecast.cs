using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>What a foreseen throw comes to.</summary>
public enum ThrowEnd
{
    /// <summary>Nothing foreseen yet.</summary>
    None,

    /// <summary>It goes off: its fuse ends, or it hits a character once armed.</summary>
    Blast,

    /// <summary>A clay bomb sticks where it lands once armed and goes off there when its fuse ends.</summary>
    Stuck,

    /// <summary>A mine comes to rest, to lie there until a blast sets it off.</summary>
    Rest,

    /// <summary>It touches a character that its kind or its arming lets it bounce off, which no one can foresee further.</summary>
    Glance,

    /// <summary>It falls past every floor and is lost.</summary>
    Lost,
}

/// <summary>
/// Foresees a throw of a held bomb to its end with the bomb's real physics: its own shape, mass,
/// surface and drag flown in a private copy of the level's floors and walls, its downward pull
/// added once a frame as the bomb adds it, the frames and fixed steps to come, its arming and
/// its contact rule, and the characters' bones where they stand now. A forecast is followed over
/// a few frames, a slice each frame, while the last complete one is shown, and stops as soon as its
/// end is settled (a blast, a stick, a fall, a touch, or the bomb lying still). While the thrower
/// aims (walks, turns, raises the bomb) and a second after, a new forecast follows every few
/// centimetres the launch moves; once the aim holds still, the hand's sway is followed by sliding
/// the one shown, with a new one each second, so a held aim costs a few steps a frame.
/// </summary>
public sealed class BlastForecast : IDisposable
{
    /// <summary>Fixed steps one forecast may follow: the longest fuse or a mine's watch, with room to spare.</summary>
    public const int MaxSteps = 260;

    /// <summary>
    /// Fixed steps followed in one frame, so a forecast costs a share of many frames rather than
    /// one frame much: about 3 µs each on the busy level. While nothing is shown yet (a bomb just
    /// taken) a forecast goes faster, so the preview shows within a few frames.
    /// </summary>
    public const int StepsPerFrame = 8;

    public const int FirstStepsPerFrame = 24;

    /// <summary>How long a mine is followed before it counts as lying where it is, in seconds.</summary>
    public const float MineWatch = 4f;

    /// <summary>
    /// Below this speed (m/s) and spin (rad/s) on the ground, held for <see cref="RestSteps"/> steps,
    /// a bomb lies still: a mine has come to rest, any other lies there until its fuse ends.
    /// </summary>
    public const float RestSpeed = 0.05f;

    public const float RestSpin = 0.3f;

    public const int RestSteps = 10;

    /// <summary>How far below the lowest floor a bomb has fallen for good, in metres.</summary>
    public const float LostDepth = 1f;

    /// <summary>
    /// A launch moved less than this (m) and with a velocity changed less than this (m/s) is the
    /// same throw. Bounces make a throw's end sensitive to a few centimetres of its start, so the
    /// place is kept tight; meanwhile the forecast shown slides and turns with the thrower.
    /// </summary>
    public const float SamePlace = 0.04f;

    public const float SameSpeed = 0.1f;

    /// <summary>Share by which the frame time may drift before the steps of the frames to come are foreseen anew.</summary>
    public const float SameFrameTime = 0.1f;

    /// <summary>
    /// A launch that moves faster than this (m/s), or whose velocity turns faster than this (m/s²),
    /// is being aimed: the thrower walks, turns or raises the bomb. While it is, and for
    /// <see cref="SettleTime"/> seconds after (and after a bomb is taken), a forecast is made anew
    /// as soon as the launch leaves the one shown by a few centimetres.
    /// </summary>
    public const float AimingSpeed = 1f;

    public const float AimingTurn = 3f;

    public const float SettleTime = 1f;

    /// <summary>
    /// Once the aim has held still that long, a launch that has only drifted (the hand swaying, the
    /// thrower nudged), less than this (m) and with a velocity changed less than this (m/s), keeps
    /// the forecast shown, slid and turned with the thrower, for <see cref="RefreshSoon"/> seconds
    /// before a new one is made; one that has moved farther is foreseen anew at once.
    /// </summary>
    public const float NearPlace = 0.3f;

    public const float NearSpeed = 0.5f;

    public const float RefreshSoon = 1f;

    /// <summary>
    /// Seconds after which a forecast is made again anyway: characters move, and the spin a throw
    /// draws changes whenever something else draws from the game's random numbers.
    /// </summary>
    public const float RefreshAfter = 1.5f;

    private static readonly int Bones = Layers.MaskOf(GameLayers.Ragdoll);

    private readonly FlightProbe?[] _probes = new FlightProbe?[5];
    private readonly Collider[] _touching = new Collider[16];
    private readonly GameTime _time;
    private Vec3[] _path = new Vec3[MaxSteps + 1];
    private Vec3[] _shownPath = new Vec3[MaxSteps + 1];

    // The forecast being followed.
    private ThrowLaunch _launch;
    private bool _running;
    private FlightProbe? _probe;
    private CharacherController? _thrower;
    private int _steps;
    private int _limit;
    private int _frame;
    private int _stepsLeftInFrame;
    private int _pendingFrames;
    private int _armFrame;
    private double _carry;
    private int _still;
    private bool _settled;
    private ThrowEnd _end;
    private int _endStep;
    private Collider? _hit;

    // The launch of the last frame, and when it last moved as aiming does.
    private ThrowLaunch _last;
    private bool _hasLast;
    private double _aimedAt = double.NegativeInfinity;

    // The last complete forecast.
    private ThrowLaunch _shown;
    private int _shownCount;
    private bool _hasShown;
    private ThrowEnd _shownStop;
    private int _shownStopStep;
    private double _shownAt = double.NegativeInfinity;

    public BlastForecast(GameTime time)
    {
        ArgumentNullException.ThrowIfNull(time);
        _time = time;
    }

    /// <summary>Whether a complete forecast is at hand.</summary>
    public bool HasForecast => _hasShown;

    /// <summary>The launch the shown forecast was made for.</summary>
    public ThrowLaunch Shown => _shown;

    /// <summary>
    /// The path of the shown forecast, one point per fixed step from the hand on, up to its end or
    /// to where the bomb comes to lie still.
    /// </summary>
    public ReadOnlySpan<Vec3> Path => _shownPath.AsSpan(0, _shownCount);

    /// <summary>How the shown forecast's flight stops on the way, if it does, and at which step.</summary>
    public ThrowEnd StopsWith => _shownStop;

    public int StopStep => _shownStopStep;

    /// <summary>
    /// Follows the forecast under way one slice further, or starts one for <paramref name="launch"/>
    /// when the one shown no longer serves it; the forecast shown changes only when a new one is
    /// complete. One under way is finished even if the launch moves on meanwhile, so aiming that
    /// never rests still gets a fresh forecast every few frames. Call it once a frame: it tells
    /// aiming from a held hand's sway by how far the launch moved since the last call.
    /// </summary>
    public void Update(PhysicsWorld world, BombController bomb, CharacherController thrower, in ThrowLaunch launch)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(bomb);
        if (!_hasLast || launch.Aimed(_last))
        {
            _aimedAt = _time.Now;
        }
        _last = launch;
        _hasLast = true;
        if (!_running && Due(launch))
        {
            Begin(world, bomb, thrower, launch);
        }
        if (_running)
        {
            Follow(HasForecast ? StepsPerFrame : FirstStepsPerFrame);
        }
    }

    /// <summary>
    /// Whether the forecast shown no longer serves <paramref name="launch"/>: none is shown, the
    /// launch has left it while being aimed or moved well away from it, or it has been shown a while
    /// for a launch that has drifted a little (<see cref="RefreshSoon"/>) or not at all (<see cref="RefreshAfter"/>).
    /// </summary>
    private bool Due(in ThrowLaunch launch)
    {
        if (!HasForecast)
        {
            return true;
        }
        double now = _time.Now;
        double age = now - _shownAt;
        if (launch.SameThrow(_shown))
        {
            return age >= RefreshAfter;
        }
        return now - _aimedAt < SettleTime || !launch.NearThrow(_shown) || age >= RefreshSoon;
    }

    /// <summary>Forgets every forecast, so nothing is shown until the next one is complete.</summary>
    public void Clear()
    {
        _running = false;
        _hasLast = false;
        _hasShown = false;
        _shownCount = 0;
    }

    /// <summary>
    /// Where the shown throw ends if it left the hand in the next frame with
    /// <paramref name="fuseLeft"/> seconds of fuse (infinite for a mine), the frames to come each
    /// <paramref name="frameDt"/> long and <paramref name="carry"/> gathered towards the next step.
    /// A fuse ends before an update, where the bomb is drawn then, between its last two steps.
    /// Returns how many steps of the path lead there.
    /// </summary>
    public int Outcome(float fuseLeft, float frameDt, double carry, out ThrowEnd end, out Vec3 at)
    {
        end = ThrowEnd.None;
        at = Vec3.Zero;
        if (!HasForecast || !(frameDt > 0f))
        {
            return 0;
        }
        // The throw's own frame: its steps pass with the bomb in the hand, where a fuse that ends now goes off.
        _time.StepsOfFrame(ref carry, frameDt);
        float timer = fuseLeft - frameDt;
        end = ThrowEnd.Blast;
        at = _shownPath[0];
        if (!(timer > 0f))
        {
            return 0;
        }
        int last = _shownCount - 1;
        int k = 0;
        while (true)
        {
            k += _time.StepsOfFrame(ref carry, frameDt);
            // A flight that stops on the way stops within the steps of its frame, before that frame's fuse burns.
            if (_shownStop != ThrowEnd.None && k >= _shownStopStep)
            {
                end = _shownStop;
                at = _shownPath[_shownStopStep];
                return _shownStopStep;
            }
            timer -= frameDt;
            if (!(timer > 0f) || k >= last)
            {
                k = Math.Min(k, last);
                float h = _time.FixedDeltaTime;
                float alpha = Math.Clamp((float)(carry / h), 0f, 1f);
                end = _shown.Kind == TypeBonusBomb.Mines ? ThrowEnd.Rest : ThrowEnd.Blast;
                at = k > 0 ? Vec3.Lerp(_shownPath[k - 1], _shownPath[k], alpha) : _shownPath[0];
                return k;
            }
        }
    }

    public void Dispose()
    {
        for (int i = 0; i < _probes.Length; i++)
        {
            _probes[i]?.Dispose();
            _probes[i] = null;
        }
    }

    private void Begin(PhysicsWorld world, BombController bomb, CharacherController thrower, in ThrowLaunch launch)
    {
        int kind = (int)bomb.typeBomb;
        if ((uint)kind >= (uint)_probes.Length)
        {
            return;
        }
        // One probe per kind, each with that kind's shape, made the first time it is needed on this level.
        _probe = _probes[kind] ??= world.CreateProbe(bomb.body);
        _launch = launch;
        _thrower = thrower;
        _running = true;
        _steps = 0;
        _frame = 1;
        _stepsLeftInFrame = 0;
        _pendingFrames = 1;
        _still = 0;
        _settled = false;
        _end = ThrowEnd.None;
        _endStep = 0;
        _hit = null;
        _carry = launch.Carry;
        float h = _time.FixedDeltaTime;
        // The throw frame's own steps pass with the bomb still in the hand.
        _time.StepsOfFrame(ref _carry, launch.FrameDt);
        float flight = launch.Kind == TypeBonusBomb.Mines ? MineWatch : launch.Fuse;
        _limit = Math.Clamp((int)MathF.Ceiling(flight / h) + 2, 1, MaxSteps);
        // Armed in the update of the first frame at least the arming time after the throw's, after that frame's steps.
        _armFrame = 1 + (int)MathF.Ceiling(BombController.ArmDelay / launch.FrameDt - 1e-4f);
        _path[0] = launch.Position;
        _probe.Launch(launch.Position, launch.Rotation, launch.Impulse, launch.AngularImpulse);
    }

    /// <summary>Follows the flight for up to <paramref name="budget"/> steps; a finished forecast becomes the one shown.</summary>
    private void Follow(int budget)
    {
        FlightProbe probe = _probe!;
        float h = _time.FixedDeltaTime;
        while (budget > 0 && _end == ThrowEnd.None && !_settled && _steps < _limit)
        {
            if (_stepsLeftInFrame == 0)
            {
                _frame++;
                _stepsLeftInFrame = _time.StepsOfFrame(ref _carry, _launch.FrameDt);
                if (_stepsLeftInFrame == 0)
                {
                    // A frame without a step still adds its pull, which the next step takes all at once.
                    _pendingFrames++;
                    continue;
                }
            }
            // The pull the bomb added in the frames since the last step acts over the next step only.
            Vec3 pull = new(0f, -_launch.ForceDown * _pendingFrames, 0f);
            _pendingFrames = 0;
            probe.Step(h, pull);
            _steps++;
            budget--;
            _stepsLeftInFrame--;
            if (_stepsLeftInFrame == 0)
            {
                // The frame's update adds the pull again.
                _pendingFrames++;
            }
            Vec3 p = probe.Position;
            _path[_steps] = p;
            Judge(probe, p);
        }
        if (_end != ThrowEnd.None || _settled || _steps >= _limit)
        {
            Finish();
        }
    }

    /// <summary>The contact rule and the bomb's other ends, after one step.</summary>
    private void Judge(FlightProbe probe, Vec3 p)
    {
        bool armed = _frame > _armFrame;
        TypeBonusBomb kind = _launch.Kind;
        int n = probe.Overlap(_touching, Bones);
        for (int i = 0; i < n; i++)
        {
            Collider bone = _touching[i];
            // The thrower's own limbs let its bomb through until it is armed.
            if (!armed && _thrower is not null && bone.Owner.GetComponentInParent<CharacherController>() == _thrower)
            {
                continue;
            }
            _hit = bone;
            _end = !armed || kind is TypeBonusBomb.Cold or TypeBonusBomb.Mines ? ThrowEnd.Glance
                : kind == TypeBonusBomb.Clay ? ThrowEnd.Stuck : ThrowEnd.Blast;
            _endStep = _steps;
            return;
        }
        if (armed && kind == TypeBonusBomb.Clay && probe.Touched is not null)
        {
            _end = ThrowEnd.Stuck;
            _endStep = _steps;
            return;
        }
        if (p.Y < probe.LowestSolid - LostDepth)
        {
            _end = ThrowEnd.Lost;
            _endStep = _steps;
            return;
        }
        bool still = probe.InContact && probe.Velocity.LengthSquared() < RestSpeed * RestSpeed && probe.AngularVelocity.LengthSquared() < RestSpin * RestSpin;
        _still = still ? _still + 1 : 0;
        // The solver puts a body that lies still to sleep, and a sleeping body moves no more.
        if (_still >= RestSteps || !probe.Awake)
        {
            if (kind == TypeBonusBomb.Mines)
            {
                _end = ThrowEnd.Rest;
                _endStep = _steps;
            }
            else
            {
                // It lies here until its fuse ends: the steps left would only repeat this point.
                _settled = true;
            }
        }
    }

    private void Finish()
    {
        _running = false;
        (_path, _shownPath) = (_shownPath, _path);
        _shownCount = _steps + 1;
        _shown = _launch;
        _shownStop = _end;
        _shownStopStep = _endStep;
        _shownAt = _time.Now;
        _hasShown = true;
    }
}

/// <summary>
/// A throw as it would leave the hand: where and how the bomb is turned, the impulse and turning
/// impulse it gets, its pull per frame, the frame time and carry the coming frames start from, and
/// the fuse it has left (infinite for a mine).
/// </summary>
public readonly record struct ThrowLaunch(
    TypeBonusBomb Kind, Vec3 Position, Quat Rotation, Vec3 Impulse, Vec3 AngularImpulse, float Mass,
    float ForceDown, float FrameDt, double Carry, float Fuse)
{
    /// <summary>
    /// Close enough to <paramref name="other"/> that one forecast serves both; a shorter fuse is
    /// served by a longer one's. The spin is left out: it changes with every draw from the game's
    /// random numbers, which a forecast catches up with when it is refreshed.
    /// </summary>
    public bool SameThrow(in ThrowLaunch other) => Within(other, BlastForecast.SamePlace, BlastForecast.SameSpeed);

    /// <summary>Near enough to <paramref name="other"/> that its forecast, slid and turned with the thrower, serves a while.</summary>
    public bool NearThrow(in ThrowLaunch other) => Within(other, BlastForecast.NearPlace, BlastForecast.NearSpeed);

    /// <summary>
    /// Whether this launch, a frame after <paramref name="last"/>, has moved or turned as a thrower
    /// aiming moves it, rather than drifted as a held hand sways.
    /// </summary>
    public bool Aimed(in ThrowLaunch last) =>
        Kind != last.Kind ||
        !(Vec3.Distance(Position, last.Position) <= BlastForecast.AimingSpeed * FrameDt) ||
        !(Vec3.Distance(Impulse, last.Impulse) <= BlastForecast.AimingTurn * FrameDt * MathF.Max(Mass, 1e-4f));

    private bool Within(in ThrowLaunch other, float place, float speed) =>
        Kind == other.Kind &&
        Vec3.DistanceSquared(Position, other.Position) < place * place &&
        Vec3.Distance(Impulse, other.Impulse) < speed * MathF.Max(Mass, 1e-4f) &&
        MathF.Abs(FrameDt - other.FrameDt) <= BlastForecast.SameFrameTime * other.FrameDt &&
        !(Fuse > other.Fuse + 1e-3f);
}
