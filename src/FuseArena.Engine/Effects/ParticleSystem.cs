using System.Runtime.CompilerServices;

namespace FuseArena.Engine;

/// <summary>
/// Emits, moves and ages particles. The life of every particle is simulated here, in the
/// engine, so whether an effect is still alive is known without a display; the renderer only
/// reads <see cref="Particles"/>. Particles live in a preallocated array: a running effect
/// allocates nothing.
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>Metres below the system within which <see cref="ClipToSurface"/> looks for the floor.</summary>
    private const float SurfaceReach = 30f;

    /// <summary>Metres above the system the floor ray starts, so an effect born on the floor finds it.</summary>
    private const float SurfaceProbe = 0.25f;

    /// <summary>Share of a particle's diameter, inside the floor's edge, over which it fades to nothing at the edge.</summary>
    private const float EdgeFade = 0.5f;

    /// <summary>Seconds one emission cycle lasts.</summary>
    public float Duration = 5f;

    public bool Looping = true;

    /// <summary>Starts playing whenever the system becomes enabled.</summary>
    public bool PlayOnAwake = true;

    /// <summary>Seconds between playing and the first emission.</summary>
    public float StartDelay;

    public FloatRange StartLifetime = new(5f);

    public FloatRange StartSpeed = new(5f);

    /// <summary>Diameter at birth.</summary>
    public FloatRange StartSize = new(1f);

    public ColorRange StartColor = new(Rgba.White);

    /// <summary>Share of the world's gravity that pulls the particles (0: none, 1: full).</summary>
    public float GravityModifier;

    /// <summary>Share of its speed a particle loses per second.</summary>
    public float Drag;

    public int MaxParticles = 1000;

    /// <summary>Particles stay where they were born when the system moves; otherwise they move with it.</summary>
    public bool SimulateInWorldSpace = true;

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime = 10f;

    public ParticleBurst[] Bursts = [];

    public ParticleShape Shape = ParticleShape.Cone;

    public float ShapeRadius = 1f;

    /// <summary>Cone only: the widest angle, in degrees, between a particle's flight and the up axis.</summary>
    public float ShapeAngle = 25f;

    /// <summary>Multiplies the start size over each particle's life.</summary>
    public FloatRamp SizeOverLife = FloatRamp.One;

    /// <summary>Multiplies the start colour over each particle's life.</summary>
    public ColorRamp ColorOverLife = ColorRamp.White;

    public ParticleBlend Blend = ParticleBlend.Alpha;

    public ParticleLook Look = ParticleLook.Billboard;

    /// <summary>Seed of this system's own random numbers; 0 derives one from the run's seed.</summary>
    public int Seed;

    /// <summary>
    /// Keeps a world-space effect to the floor under it: each play finds the surface below the
    /// system and its box, and a particle fades out as its centre nears the box's edge in x and z
    /// (its centre as the main camera sees it over the surface), so smoke does not drift out over
    /// whatever lies beyond. Nothing is cut where no box is known.
    /// </summary>
    public bool ClipToSurface;

    private Particle[] _particles = [];
    private int[] _burstCycles = [];
    private int _count;
    private float _time;
    private float _rateCarry;
    private bool _emitting;
    private GameRandom? _random;
    private bool _seeded;
    private EffectsSystem? _system;
    private bool _findSurface;
    private bool _clipped;
    private Vec3 _floorMin;
    private Vec3 _floorMax;

    // A system below this one last found alive by IsAlive; a hint only, checked before it is trusted.
    private ParticleSystem? _aliveBelow;

    public int ParticleCount => _count;

    /// <summary>The live particles, for drawing.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Still making particles: played, and not yet stopped or at the end of a non-looping cycle.</summary>
    public bool IsEmitting => _emitting;

    /// <summary>Seconds into the current cycle; negative during the start delay.</summary>
    public float PlaybackTime => _time;

    /// <summary>
    /// True while this system emits or has live particles, or, with children, while any system
    /// on an object below it does.
    /// </summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (IsAliveSelf)
        {
            return true;
        }
        if (!withChildren)
        {
            return false;
        }
        // Watchers ask this every frame while an effect lives: the system found alive last time is asked
        // first, and the tree below is walked again only once it has died or left.
        if (_aliveBelow is { IsAliveSelf: true, IsDestroyed: false } known && IsBelow(known.Transform))
        {
            return true;
        }
        _aliveBelow = FirstChildAlive(Transform);
        return _aliveBelow is not null;
    }

    /// <summary>Starts emitting from the start of a cycle; a system already emitting goes on undisturbed.</summary>
    public void Play(bool withChildren = true)
    {
        PlayOwn();
        if (withChildren)
        {
            ForEachChild(Transform, ChildOp.Play);
        }
    }

    /// <summary>Stops emitting; particles already out live on until they die.</summary>
    public void Stop(bool withChildren = true)
    {
        _emitting = false;
        if (withChildren)
        {
            ForEachChild(Transform, ChildOp.Stop);
        }
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren)
        {
            ForEachChild(Transform, ChildOp.Clear);
        }
    }

    /// <summary>Emits this many particles now, whether or not the system is playing.</summary>
    public void Emit(int count)
    {
        if (!IsLive)
        {
            return;
        }
        EnsureCapacity();
        EmitOwn(count);
    }

    /// <summary>
    /// Makes the particle storage and the generator now, so the first play of an effect that waits
    /// switched off (a fuse, say) allocates nothing. The seed is still drawn at the first enabling.
    /// </summary>
    public void Reserve()
    {
        EnsureCapacity();
        _random ??= new GameRandom(0);
    }

    protected internal override void OnEnable()
    {
        _system = Scene.GetSystem<EffectsSystem>();
        _system.Add(this);
        if (!_seeded)
        {
            // Drawn here, in enabling order, so a reserved system gets the seed it would have had.
            int seed = Seed != 0 ? Seed : _system.NextSeed();
            if (_random is null)
            {
                _random = new GameRandom(seed);
            }
            else
            {
                _random.Reseed(seed);
            }
            _seeded = true;
        }
        if (PlayOnAwake)
        {
            // Enabled again, an effect starts over, as if it were new.
            _count = 0;
            _emitting = false;
            PlayOwn();
        }
    }

    protected internal override void OnDisable()
    {
        _system?.Remove(this);
        _emitting = false;
        _count = 0;
    }

    internal bool IsAliveSelf => _emitting || _count > 0;

    /// <summary>Ages and moves the particles, then emits what this stretch of time asks for.</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }
        if (_findSurface)
        {
            FindSurface();
        }
        if (_count > 0)
        {
            Age(dt);
        }
        if (_emitting)
        {
            Advance(dt);
        }
    }

    private void Age(float dt)
    {
        Vec3 gravity = EffectsSystem.Gravity * GravityModifier;
        if (!SimulateInWorldSpace && gravity != Vec3.Zero)
        {
            gravity = Transform.InverseTransformDirection(gravity);
        }
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        Vec3 pull = gravity * dt;
        var life = new LifeRamps(SizeOverLife, ColorOverLife);
        // The loop keeps what it reads in locals: the writes through the particle would make the
        // compiler fetch every field again for each particle.
        Particle[] particles = _particles;
        int count = _count;
        bool clipped = _clipped;
        FloorEdge edge = Edge();
        int i = 0;
        while (i < count)
        {
            ref Particle p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                count--;
                particles[i] = particles[count];
                continue;
            }
            p.Velocity = (p.Velocity + pull) * keep;
            p.Position += p.Velocity * dt;
            Refresh(ref p, life, clipped, edge);
            i++;
        }
        _count = count;
    }

    private void Advance(float dt)
    {
        float duration = MathF.Max(Duration, 0.001f);
        float remaining = dt;
        while (remaining > 0f && _emitting)
        {
            if (_time < 0f)
            {
                float wait = MathF.Min(remaining, -_time);
                _time += wait;
                remaining -= wait;
                if (_time < 0f)
                {
                    return;
                }
            }
            float step = MathF.Min(remaining, duration - _time);
            float end = _time + step;
            _rateCarry += MathF.Max(0f, RateOverTime) * step;
            int n = (int)_rateCarry;
            _rateCarry -= n;
            EmitOwn(n);
            FireBursts(end, duration);
            _time = end;
            remaining -= step;
            if (_time >= duration)
            {
                if (Looping)
                {
                    _time = 0f;
                    Array.Clear(_burstCycles);
                }
                else
                {
                    _emitting = false;
                }
            }
        }
    }

    private void FireBursts(float until, float duration)
    {
        for (int k = 0; k < _burstCycles.Length; k++)
        {
            ParticleBurst b = Bursts[k];
            while (_burstCycles[k] < b.CycleCount)
            {
                float at = b.Time + _burstCycles[k] * b.Interval;
                if (at >= duration)
                {
                    // A cycle past the end of the loop never comes.
                    _burstCycles[k] = b.CycleCount;
                    break;
                }
                if (at > until)
                {
                    break;
                }
                _burstCycles[k]++;
                EmitOwn(b.MinCount >= b.MaxCount ? b.MinCount : _random!.Range(b.MinCount, b.MaxCount + 1));
            }
        }
    }

    private void PlayOwn()
    {
        if (!IsLive || _emitting)
        {
            return;
        }
        EnsureCapacity();
        _time = -MathF.Max(0f, StartDelay);
        _rateCarry = 0f;
        Array.Clear(_burstCycles);
        _emitting = true;
        _system?.Wake(this);
        // Sought at the first step, once a spawner has put the effect where it belongs.
        _findSurface = ClipToSurface && SimulateInWorldSpace;
        _clipped = false;
    }

    private void FindSurface()
    {
        _findSurface = false;
        _clipped = false;
        if (_system is null)
        {
            return;
        }
        DecalSurfaceQuery query = _system.SurfaceQuery ?? DecalProjector.DefaultSurfaceQuery;
        Vec3 origin = Transform.Position + VecMath.Up * SurfaceProbe;
        Aabb surface = default;
        _clipped = _system.SurfaceExtent is { } extent
            && query(Scene, origin, VecMath.Down, SurfaceReach, out Vec3 point, out Vec3 normal)
            && extent(Scene, point, normal, out surface);
        (_floorMin, _floorMax) = (surface.Min, surface.Max);
    }

    private void EnsureCapacity()
    {
        int max = Math.Max(0, MaxParticles);
        if (_particles.Length != max)
        {
            var grown = new Particle[max];
            _count = Math.Min(_count, max);
            Array.Copy(_particles, grown, _count);
            _particles = grown;
        }
        int bursts = Bursts?.Length ?? 0;
        if (_burstCycles.Length != bursts)
        {
            _burstCycles = new int[bursts];
        }
    }

    private void EmitOwn(int n)
    {
        if (n <= 0 || _count >= _particles.Length)
        {
            return;
        }
        GameRandom r = _random!;
        Matrix4x4 world = SimulateInWorldSpace ? Transform.WorldMatrix : Matrix4x4.Identity;
        Quat rotation = SimulateInWorldSpace ? Transform.Rotation : Quat.Identity;
        var life = new LifeRamps(SizeOverLife, ColorOverLife);
        FloorEdge edge = Edge();
        for (int i = 0; i < n && _count < _particles.Length; i++)
        {
            SampleShape(r, out Vec3 position, out Vec3 direction);
            ref Particle p = ref _particles[_count++];
            p.Position = Vec3.Transform(position, world);
            p.Velocity = Vec3.Transform(direction, rotation) * StartSpeed.Sample(r);
            p.Age = 0f;
            p.Lifetime = StartLifetime.Sample(r);
            p.StartSize = StartSize.Sample(r);
            p.StartColor = StartColor.Sample(r);
            Refresh(ref p, life, _clipped, edge);
        }
        _system?.Wake(this);
    }

    private void SampleShape(GameRandom r, out Vec3 position, out Vec3 direction)
    {
        float radius = MathF.Max(0f, ShapeRadius);
        if (Shape == ParticleShape.Cone)
        {
            Vec2 c = r.InsideUnitCircle();
            float spread = MathF.Tan(Math.Clamp(ShapeAngle, 0f, 89f) * MathUtil.Deg2Rad);
            position = new Vec3(c.X * radius, 0f, c.Y * radius);
            direction = Vec3.Normalize(new Vec3(c.X * spread, 1f, c.Y * spread));
            return;
        }
        Vec3 inside = r.InsideUnitSphere();
        float len = inside.Length();
        direction = len > 1e-4f ? inside / len : r.OnUnitSphere();
        if (Shape == ParticleShape.Hemisphere && direction.Y < 0f)
        {
            direction.Y = -direction.Y;
            inside.Y = -inside.Y;
        }
        position = inside * radius;
    }

    /// <summary>The floor's edge the particles are kept to this step; nothing when they are not.</summary>
    private FloorEdge Edge() => _clipped ? new FloorEdge(_floorMin, _floorMax, _system!.HasEye, _system.Eye) : default;

    /// <summary>A particle's size and colour at its age, faded by where it stands over the floor when it is kept to one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Refresh(ref Particle p, in LifeRamps life, bool clipped, in FloorEdge edge)
    {
        float t = p.NormalizedAge;
        p.Size = p.StartSize * life.Size(t);
        Rgba color = p.StartColor * life.Color(t);
        p.Color = clipped ? color with { A = color.A * edge.Share(p.Position, p.Size) } : color;
    }

    private static ParticleSystem? FirstChildAlive(Transform t)
    {
        IReadOnlyList<Transform> children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            IReadOnlyList<Component> comps = children[i].Owner.Components;
            for (int c = 0; c < comps.Count; c++)
            {
                if (comps[c] is ParticleSystem ps && ps.IsAliveSelf)
                {
                    return ps;
                }
            }
            if (FirstChildAlive(children[i]) is { } below)
            {
                return below;
            }
        }
        return null;
    }

    /// <summary>Whether a transform lies somewhere below this system's own.</summary>
    private bool IsBelow(Transform t)
    {
        Transform self = Transform;
        for (Transform? p = t.Parent; p is not null; p = p.Parent)
        {
            if (p == self)
            {
                return true;
            }
        }
        return false;
    }

    private static void ForEachChild(Transform t, ChildOp action)
    {
        IReadOnlyList<Transform> children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            IReadOnlyList<Component> comps = children[i].Owner.Components;
            for (int c = 0; c < comps.Count; c++)
            {
                if (comps[c] is ParticleSystem ps)
                {
                    switch (action)
                    {
                        case ChildOp.Play: ps.PlayOwn(); break;
                        case ChildOp.Stop: ps._emitting = false; break;
                        case ChildOp.Clear: ps._count = 0; break;
                    }
                }
            }
            ForEachChild(children[i], action);
        }
    }

    /// <summary>
    /// The size and colour ramps with what every particle of a step shares worked out once: the
    /// same sums as <see cref="FloatRamp.Evaluate"/> and <see cref="ColorRamp.Evaluate"/>, to the bit.
    /// </summary>
    private readonly struct LifeRamps
    {
        private readonly float _sizeStart;
        private readonly float _sizeRise;
        private readonly Rgba _start;
        private readonly Rgba _middle;
        private readonly Rgba _toMiddle;
        private readonly Rgba _toEnd;
        private readonly float _middleAt;

        public LifeRamps(FloatRamp size, ColorRamp color)
        {
            _sizeStart = size.Start;
            _sizeRise = size.End - size.Start;
            _start = color.Start;
            _middle = color.Middle;
            _toMiddle = Rise(color.Start, color.Middle);
            _toEnd = Rise(color.Middle, color.End);
            _middleAt = Math.Clamp(color.MiddleAt, 0f, 1f);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Size(float t) => _sizeStart + _sizeRise * Math.Clamp(t, 0f, 1f);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Rgba Color(float t)
        {
            t = Math.Clamp(t, 0f, 1f);
            float m = _middleAt;
            if (t <= m)
            {
                return m <= 0f ? _middle : Along(_start, _toMiddle, t / m);
            }
            return m >= 1f ? _middle : Along(_middle, _toEnd, (t - m) / (1f - m));
        }

        private static Rgba Rise(Rgba from, Rgba to) => new(to.R - from.R, to.G - from.G, to.B - from.B, to.A - from.A);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static Rgba Along(Rgba from, Rgba rise, float t)
        {
            t = Math.Clamp(t, 0f, 1f);
            return new(from.R + rise.R * t, from.G + rise.G * t, from.B + rise.B * t, from.A + rise.A * t);
        }
    }

    /// <summary>The floor's box and the camera a step's particles are kept to, read once for all of them.</summary>
    private readonly struct FloorEdge(Vec3 min, Vec3 max, bool hasEye, Vec3 eye)
    {
        /// <summary>How much of a particle shows by where it stands over the floor: 1 well inside, 0 at or past the edge.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Share(Vec3 at, float size)
        {
            // Seen from the camera, smoke risen above the floor's edge already hangs over what lies beyond it.
            if (hasEye && eye.Y > at.Y + 0.01f && at.Y > max.Y)
            {
                at = eye + (at - eye) * ((eye.Y - max.Y) / (eye.Y - at.Y));
            }
            float inside = MathF.Min(MathF.Min(at.X - min.X, max.X - at.X), MathF.Min(at.Z - min.Z, max.Z - at.Z));
            float band = EdgeFade * size;
            if (band > 0f && inside >= band)
            {
                // Most smoke stands well inside its floor: whole, as the division would say.
                return 1f;
            }
            return band > 0f ? Math.Clamp(inside / band, 0f, 1f) : (inside > 0f ? 1f : 0f);
        }
    }

    private enum ChildOp
    {
        Play,
        Stop,
        Clear,
    }
}
