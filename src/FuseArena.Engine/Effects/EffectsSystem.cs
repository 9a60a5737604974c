namespace FuseArena.Engine;

/// <summary>
/// Keeps the scene's effects in flat lists and runs them: particles are simulated and camera
/// shakes played in the animation phase, decals are laid on their surfaces just before drawing.
/// The renderer reads the lists and never walks the tree.
/// </summary>
public sealed class EffectsSystem() : SceneSystem(FramePhase.Animation, FramePhase.Draw)
{
    private const int MaxImpulses = 64;

    // A busy arena burns dozens of fuses and blasts at once; sized for that, the first lit fuses of a level do not grow it.
    private readonly IndexedList<ParticleSystem> _particleSystems = new(256);

    // The systems still emitting or with particles out: a busy moment leaves hundreds of finished ones
    // waiting to be taken away, and walking those every frame cost more than moving the live ones.
    private readonly IndexedList<ParticleSystem> _live = new(256);

    // The busy arena shows about a hundred of each at its busiest (bombs' area marks, the aim preview's
    // path and rings, which come and go as a bomb is held): sized for that, showing them grows nothing.
    private readonly IndexedList<DecalProjector> _decals = new(256);
    private readonly IndexedList<LineRenderer> _lines = new(256);
    private readonly List<ImpulseListener> _listeners = [];
    private readonly CameraImpulse[] _impulses = new CameraImpulse[MaxImpulses];
    private int _impulseCount;
    private int _seedCounter;
    private GameRandom _random = new(1);

    /// <summary>The pull on particles with a gravity modifier of 1.</summary>
    public static Vec3 Gravity => new(0f, -9.81f, 0f);

    public override int Order => 100;

    public IReadOnlyList<ParticleSystem> ParticleSystems => _particleSystems.Items;

    public IReadOnlyList<DecalProjector> Decals => _decals.Items;

    public IReadOnlyList<LineRenderer> Lines => _lines.Items;

    /// <summary>Shakes still playing.</summary>
    public ReadOnlySpan<CameraImpulse> ActiveImpulses => _impulses.AsSpan(0, _impulseCount);

    /// <summary>This scene's own way to find the surface under a decal; null uses <see cref="DecalProjector.DefaultSurfaceQuery"/>.</summary>
    public DecalSurfaceQuery? SurfaceQuery { get; set; }

    /// <summary>This scene's way to find the box of the surface a decal lies on, so marks are cut at its edge; null leaves them whole.</summary>
    public DecalSurfaceExtent? SurfaceExtent { get; set; }

    /// <summary>This scene's way to find every surface level with the one a decal lies on, so a mark across two slabs lies on both; null cuts marks to <see cref="SurfaceExtent"/> alone.</summary>
    public DecalSurfaceTops? SurfaceTops { get; set; }

    /// <summary>
    /// Marks that lie still keep their landing until this changes: code that moves, adds or takes
    /// away a surface marks can lie on (the floor slabs) calls <see cref="SurfacesChanged"/>.
    /// </summary>
    public int SurfaceStamp { get; private set; }

    /// <summary>Makes every mark look for its surface again before the next draw.</summary>
    public void SurfacesChanged() => SurfaceStamp++;

    /// <summary>Whether a main camera stood in the scene at the last step of the particles.</summary>
    internal bool HasEye { get; private set; }

    /// <summary>Where the main camera stood at the last step of the particles.</summary>
    internal Vec3 Eye { get; private set; }

    /// <summary>A seed for a particle system that has none of its own: fixed by the run's seed and the order of asking.</summary>
    public int NextSeed()
    {
        _seedCounter++;
        int s = GameRandom.MixSeeds(Scene.Host.Random.Seed, Scene.Index, _seedCounter);
        return s == 0 ? 1 : s;
    }

    protected internal override void Initialize() => _random = new GameRandom(GameRandom.MixSeeds(Scene.Host.Random.Seed, 0x1A7E));

    protected internal override void Run(FramePhase phase)
    {
        if (phase == FramePhase.Animation)
        {
            Simulate(Scene.Host.Time.DeltaTime);
        }
        else
        {
            LayDecals();
        }
    }

    private void Simulate(float dt)
    {
        if (dt > 0f)
        {
            // Where the main camera stands this frame, looked up once for every effect kept to its floor.
            Camera? camera = Scene.FindSystem<RenderRegistry>()?.MainCamera;
            HasEye = camera is not null;
            Eye = camera?.Transform.Position ?? default;
            int i = 0;
            while (i < _live.Count)
            {
                ParticleSystem p = _live[i];
                p.Simulate(dt);
                if (p.IsAliveSelf)
                {
                    i++;
                }
                else
                {
                    // Finished: it has nothing to move or age until it is played or emits again.
                    _live.Remove(p);
                }
            }
        }
        PlayImpulses(Scene.Host.Time.UnscaledDeltaTime);
    }

    private void LayDecals()
    {
        DecalSurfaceQuery query = SurfaceQuery ?? DecalProjector.DefaultSurfaceQuery;
        for (int i = 0; i < _decals.Count; i++)
        {
            _decals[i].UpdateLandingIfMoved(query, SurfaceExtent, SurfaceTops, SurfaceStamp);
        }
    }

    internal void AddImpulse(Vec3 velocity, float attack, float sustain, float decay, float frequency)
    {
        if (_impulseCount == MaxImpulses)
        {
            // A flood of blasts drops its oldest shake rather than growing without bound.
            Array.Copy(_impulses, 1, _impulses, 0, MaxImpulses - 1);
            _impulseCount--;
        }
        _impulses[_impulseCount++] = new CameraImpulse
        {
            Velocity = velocity,
            AttackTime = attack,
            SustainTime = sustain,
            DecayTime = decay,
            Frequency = frequency,
            PhaseA = RandomPhases(),
            PhaseB = RandomPhases(),
        };
    }

    internal void Add(ParticleSystem p) => _particleSystems.Add(p);

    internal void Remove(ParticleSystem p)
    {
        _particleSystems.Remove(p);
        _live.Remove(p);
    }

    /// <summary>A system of this scene started emitting or has particles out: it is moved every frame until it finishes.</summary>
    internal void Wake(ParticleSystem p) => _live.Add(p);

    internal void Add(DecalProjector d) => _decals.Add(d);

    internal void Remove(DecalProjector d) => _decals.Remove(d);

    internal void Add(LineRenderer l) => _lines.Add(l);

    internal void Remove(LineRenderer l) => _lines.Remove(l);

    internal void Add(ImpulseListener l) => _listeners.Add(l);

    internal void Remove(ImpulseListener l) => _listeners.Remove(l);

    private void PlayImpulses(float dt)
    {
        Vec3 sum = Vec3.Zero;
        int kept = 0;
        for (int i = 0; i < _impulseCount; i++)
        {
            ref CameraImpulse imp = ref _impulses[i];
            imp.Age += dt;
            if (imp.IsOver)
            {
                continue;
            }
            sum += imp.Sample();
            _impulses[kept++] = imp;
        }
        _impulseCount = kept;
        for (int i = 0; i < _listeners.Count; i++)
        {
            _listeners[i].Listen(sum, kept > 0, dt);
        }
    }

    private Vec3 RandomPhases() => new(_random.Range(0f, 2f * MathF.PI), _random.Range(0f, 2f * MathF.PI), _random.Range(0f, 2f * MathF.PI));
}
