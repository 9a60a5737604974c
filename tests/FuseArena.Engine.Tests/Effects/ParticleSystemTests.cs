/*
 * Runs ParticleSystems in a headless scene at a fixed seed and frame time, and compares their
 * counts, ages, positions and liveness with values worked out by hand. One builds a single
 * configured system; OneShot, Still and Quiet set up systems whose behaviour hangs on one or two
 * settings. Time passes only through Step, so the expected values follow from the number of steps
 * times the frame time. A burst at time zero appears in the first step at age 0, and ages from the
 * second step on.
 */
using FuseArena.Engine;

namespace FuseArena.Engine.Tests;

public class ParticleSystemTests
{
    /// <summary>
    /// The host is returned without having been stepped, so a test can still move or turn the
    /// system before its first particles are born.
    /// </summary>
    private static (HeadlessHost Host, ParticleSystem Ps) One(Action<ParticleSystem> setup, int seed = 1, float frameTime = 0.1f)
    {
        ParticleSystem? ps = null;
        var h = HeadlessHost.For(
            s =>
            {
                ps = s.CreateObject("fx").AddComponent<ParticleSystem>();
                setup(ps);
            },
            seed,
            frameTime);
        return (h, ps!);
    }

    [Fact]
    public void Rate_and_bursts_emit_exact_counts_and_the_same_particles_for_the_same_seed()
    {
        static void Setup(ParticleSystem p)
        {
            p.Duration = 1f;
            p.Looping = false;
            // Ten seconds outlast the 1.2 simulated here, so no particle dies and the count equals
            // the number emitted.
            p.StartLifetime = new FloatRange(10f);
            p.RateOverTime = 10f;
            // Five at once, then two more cycles of three to six, a tenth of a second apart.
            p.Bursts = [new ParticleBurst(0f, 5), new ParticleBurst(0.5f, 3, 6, Cycles: 2, Interval: 0.1f)];
            p.StartSpeed = new FloatRange(1f, 4f);
            p.Shape = ParticleShape.Sphere;
        }
        (HeadlessHost a, ParticleSystem pa) = One(Setup, seed: 42);
        (HeadlessHost b, ParticleSystem pb) = One(Setup, seed: 42);
        (HeadlessHost c, ParticleSystem pc) = One(Setup, seed: 43);
        a.Step();
        // The first step of 0.1 s brings the burst of five and one particle from the rate of ten
        // per second.
        Assert.Equal(5 + 1, pa.ParticleCount);
        a.Step(11);
        b.Step(12);
        c.Step(12);
        // After 1.2 s the one-second emission is over. Taking off the first burst of 5 and the 10
        // from the rate leaves the second burst: two cycles of three to six, so 6 to 12.
        int burst = pa.ParticleCount - 5 - 10;
        Assert.InRange(burst, 6, 12);
        Assert.False(pa.IsEmitting);
        Assert.Equal(pa.ParticleCount, pb.ParticleCount);
        // One host was stepped 1 + 11 times and the other 12, so both have simulated the same
        // frames.
        Assert.True(pa.Particles.SequenceEqual(pb.Particles), "same seed, same particles");
        Assert.False(pa.Particles[..5].SequenceEqual(pc.Particles[..5]), "another seed, other particles");
    }

    /// <summary>Every live particle's size and colour are its start ones times its ramps at its age, exactly, wherever the ramp's middle key sits.</summary>
    [Theory]
    [InlineData(0.35f)]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(-0.5f)]
    public void Particles_wear_their_ramps_at_their_age_to_the_bit(float middleAt)
    {
        // The middle key is also tried at both ends and at -0.5, before the start of life, where
        // the ramp must still agree with Evaluate.
        var size = new FloatRamp(0.3f, 2.7f);
        var color = new ColorRamp(new Rgba(1f, 0.9f, 0.2f, 1f), new Rgba(0.8f, 0.3f, 0.1f, 0.7f), new Rgba(0.1f, 0.1f, 0.1f, 0f), middleAt);
        (HeadlessHost h, ParticleSystem ps) = One(
            p =>
            {
                p.RateOverTime = 40f;
                p.StartLifetime = new FloatRange(0.4f, 1.3f);
                p.StartSize = new FloatRange(0.5f, 1.5f);
                p.StartColor = new ColorRange(new Rgba(1f, 1f, 1f, 1f), new Rgba(0.5f, 0.7f, 0.9f, 0.8f));
                p.SizeOverLife = size;
                p.ColorOverLife = color;
            },
            frameTime: 0.07f);
        int seen = 0;
        for (int frame = 0; frame < 30; frame++)
        {
            h.Step();
            foreach (Particle p in ps.Particles)
            {
                // Compared without a tolerance: a shortcut in the system that rounds differently
                // from Evaluate fails here.
                Assert.Equal(p.StartSize * size.Evaluate(p.NormalizedAge), p.Size);
                Assert.Equal(p.StartColor * color.Evaluate(p.NormalizedAge), p.Color);
                seen++;
            }
        }
        // Keeps the test from passing on an empty loop. About 2.8 particles are born per frame and
        // live between 0.4 and 1.3 s, so thirty frames give well over 300 looks.
        Assert.True(seen > 300, $"only {seen} particles looked at");
    }

    [Fact]
    public void A_looping_system_fires_its_bursts_every_cycle_and_never_exceeds_max_particles()
    {
        (HeadlessHost h, ParticleSystem ps) = One(p =>
        {
            // Looping is left at its default, on which the counts depend. A cycle of 0.5 s takes
            // five steps and holds one burst, and the long lifetime lets particles pile up.
            p.Duration = 0.5f;
            p.RateOverTime = 0f;
            p.StartLifetime = new FloatRange(100f);
            p.Bursts = [new ParticleBurst(0.2f, 4)];
            p.MaxParticles = 10;
        });
        h.Step(5);
        Assert.Equal(4, ps.ParticleCount);
        h.Step(5);
        Assert.Equal(8, ps.ParticleCount);
        h.Step(5);
        // The third burst would make 12, so only two of its four particles fit under the limit.
        Assert.Equal(10, ps.ParticleCount);
        // Being full does not end emission; the system goes on and would fill places as they come
        // free.
        Assert.True(ps.IsEmitting);
    }

    [Fact]
    public void A_one_shot_system_is_alive_until_its_last_particle_dies_and_stop_lets_particles_finish()
    {
        (HeadlessHost h, ParticleSystem ps) = One(p =>
        {
            p.Duration = 0.3f;
            p.Looping = false;
            p.RateOverTime = 0f;
            p.Bursts = [new ParticleBurst(0f, 3)];
            p.StartLifetime = new FloatRange(1f);
        });
        // True before any step: a system that has started but has no particles yet counts as
        // alive.
        Assert.True(ps.IsAlive());
        // At 0.5 s emission has ended at 0.3 s, but the burst, which lives for 1 s, is still out.
        // Six more steps take it past its lifetime.
        h.Step(5);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsAlive());
        h.Step(6);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());

        // Finished, it runs again as it did the first time, played or emitting by hand.
        ps.Play();
        h.Step(5);
        Assert.Equal((false, 3), (ps.IsEmitting, ps.ParticleCount));
        h.Step(6);
        Assert.False(ps.IsAlive());
        // Emitting by hand adds particles without restarting emission, and these alone keep the
        // finished system alive for their one second.
        ps.Emit(2);
        Assert.True(ps.IsAlive());
        h.Step(11);
        Assert.False(ps.IsAlive());

        (HeadlessHost h2, ParticleSystem looping) = One(p =>
        {
            p.RateOverTime = 20f;
            p.StartLifetime = new FloatRange(0.5f);
        });
        h2.Step(30);
        Assert.True(looping.IsAlive());
        // Stop ends emission only. Particles live 0.5 s, so six further steps of 0.1 s see the
        // last one out.
        looping.Stop();
        Assert.True(looping.IsAlive(), "particles already out live on");
        h2.Step(6);
        Assert.False(looping.IsAlive());
    }

    [Fact]
    public void Alive_with_children_waits_for_every_child_system()
    {
        ParticleSystem? parent = null;
        ParticleSystem? child = null;
        ParticleSystem? grandchild = null;
        var h = HeadlessHost.For(
            s =>
            {
                SceneObject root = s.CreateObject("fx");
                parent = OneShot(root, 0.2f);
                SceneObject c = s.CreateObject("child", root.Transform);
                child = OneShot(c, 0.5f);
                grandchild = OneShot(s.CreateObject("grandchild", c.Transform), 1.0f);
            },
            frameTime: 0.1f);
        // The lifetimes of 0.2, 0.5 and 1.0 s are staggered so that the systems die from the top
        // down. After 0.4 s the parent's own particle is gone, after 0.7 s the child's too, and
        // after 1.2 s the grandchild's.
        h.Step(4);
        Assert.False(parent!.IsAlive(withChildren: false));
        Assert.True(parent.IsAlive(withChildren: true));
        h.Step(3);
        Assert.False(child!.IsAlive(withChildren: false));
        // Called without an argument, IsAlive includes the children; here the grandchild alone
        // makes it true.
        Assert.True(parent.IsAlive());
        h.Step(5);
        Assert.False(grandchild!.IsAlive());
        Assert.False(parent.IsAlive());

        // Played with children, the whole tree comes alive again.
        parent.Play();
        Assert.True(grandchild.IsEmitting);
        // Stop and Clear are both needed, and both reach down the tree: the first ends emission,
        // the second removes particles, and either left over in a child would keep the parent
        // alive.
        parent.Stop();
        parent.Clear();
        Assert.False(parent.IsAlive());
    }

    /// <summary>
    /// Emits a single particle at the start and nothing after, so once the 0.1 s duration is over
    /// the lifetime passed in decides how long the system is alive.
    /// </summary>
    private static ParticleSystem OneShot(SceneObject o, float lifetime)
    {
        ParticleSystem ps = o.AddComponent<ParticleSystem>();
        ps.Duration = 0.1f;
        ps.Looping = false;
        ps.RateOverTime = 0f;
        ps.Bursts = [new ParticleBurst(0f, 1)];
        ps.StartLifetime = new FloatRange(lifetime);
        return ps;
    }

    [Fact]
    public void Deactivating_clears_the_system_and_activating_plays_it_anew()
    {
        (HeadlessHost h, ParticleSystem ps) = One(p =>
        {
            p.Duration = 0.2f;
            p.Looping = false;
            p.RateOverTime = 0f;
            p.Bursts = [new ParticleBurst(0f, 2)];
            p.StartLifetime = new FloatRange(5f);
        });
        h.Step(3);
        Assert.Equal(2, ps.ParticleCount);
        ps.Owner.SetActive(false);
        // Particles with 5 s to live are gone without a step, so deactivation itself clears them.
        Assert.False(ps.IsAlive());
        h.Step(3);
        ps.Owner.SetActive(true);
        // Activation starts play at once, before the next step.
        Assert.True(ps.IsEmitting);
        h.Step();
        // Two and not four: the old burst was cleared, and the new run emits its own.
        Assert.Equal(2, ps.ParticleCount);

        var idle = One(p => p.PlayOnAwake = false).Ps;
        Assert.False(idle.IsAlive(), "not played, not alive");
    }

    [Fact]
    public void Particles_fall_with_gravity_shrink_and_fade_over_life_and_freeze_while_paused()
    {
        (HeadlessHost h, ParticleSystem ps) = One(p =>
        {
            p.Duration = 1f;
            p.Looping = false;
            p.RateOverTime = 0f;
            p.Bursts = [new ParticleBurst(0f, 1)];
            p.StartSpeed = new FloatRange(0f);
            p.StartLifetime = new FloatRange(2f);
            p.StartSize = new FloatRange(2f);
            p.GravityModifier = 1f;
            p.SizeOverLife = new FloatRamp(1f, 0f);
            p.ColorOverLife = new ColorRamp(Rgba.White, new Rgba(1, 0, 0, 1), new Rgba(1, 0, 0, 0), MiddleAt: 0.25f);
            p.ShapeRadius = 0f;
        });
        // Moved before the first step, so the particle is born at a height of 10.
        ps.Transform.Position = new Vec3(0, 10, 0);
        h.Step(11);
        Particle p = ps.Particles[0];
        // Eleven steps give an age of 1 s because the step of birth adds none. That is half of the
        // 2 s lifetime, the point at which the ramps below are read.
        Assert.Equal(1f, p.Age, 3);
        // Explicit Euler over ten steps of 0.1 s: 9.81 * 0.1² * (1 + ... + 10).
        Assert.Equal(10f - 9.81f * 0.01f * 55f, p.Position.Y, 3);
        // The start size of 2 times a ramp from 1 to 0 read halfway, which is 0.5.
        Assert.Equal(1f, p.Size, 3);
        // The middle key sits at 0.25, so at 0.5 the colour is 0.25 / 0.75, a third of the way
        // from the middle to the end; alpha falls from 1 to 2/3. Green is 0 in both of those keys.
        Assert.Equal(new Rgba(1, 0, 0, 2f / 3f).A, p.Color.A, 3);
        Assert.Equal(0f, p.Color.G, 3);

        h.Host.Time.TimeScale = 0f;
        h.Step(10);
        // Compares the whole particle, so with time stopped neither its age nor its position or
        // look may change.
        Assert.Equal(p, ps.Particles[0]);
    }

    [Fact]
    public void Local_space_particles_move_with_their_system_and_world_space_ones_stay_behind()
    {
        ParticleSystem? local = null;
        ParticleSystem? world = null;
        var h = HeadlessHost.For(
            s =>
            {
                local = Still(s.CreateObject("local").AddComponent<ParticleSystem>(), worldSpace: false);
                world = Still(s.CreateObject("world").AddComponent<ParticleSystem>(), worldSpace: true);
            },
            frameTime: 0.1f);
        // The particles must be born before the systems move; otherwise the world-space one would
        // start at the new place.
        h.Step();
        local!.Transform.Position = new Vec3(5, 0, 0);
        world!.Transform.Position = new Vec3(5, 0, 0);
        h.Step();
        // Positions are stored in the system's own space when simulating locally, so the number
        // stays zero although the particle has moved to x = 5 in the world, as the last check
        // shows.
        Assert.Equal(new Vec3(0, 0, 0), local.Particles[0].Position);
        Assert.Equal(new Vec3(0, 0, 0), world.Particles[0].Position);
        Assert.Equal(5f, local.Transform.TransformPoint(local.Particles[0].Position).X, 4);
    }

    /// <summary>
    /// With no speed and no shape radius the particle is born at the system's origin and stays
    /// there. The duration is shorter than a frame, so nothing more is emitted after the first
    /// step. Returns the system it was given.
    /// </summary>
    private static ParticleSystem Still(ParticleSystem p, bool worldSpace)
    {
        p.SimulateInWorldSpace = worldSpace;
        p.Looping = false;
        p.Duration = 0.05f;
        p.RateOverTime = 0f;
        p.Bursts = [new ParticleBurst(0f, 1)];
        p.StartSpeed = new FloatRange(0f);
        p.ShapeRadius = 0f;
        return p;
    }

    [Theory]
    [InlineData(ParticleShape.Cone)]
    [InlineData(ParticleShape.Hemisphere)]
    [InlineData(ParticleShape.Sphere)]
    public void Shapes_send_particles_the_way_they_promise(ParticleShape shape)
    {
        (HeadlessHost h, ParticleSystem ps) = One(p =>
        {
            p.Shape = shape;
            p.ShapeAngle = 30f;
            p.ShapeRadius = 0.5f;
            p.RateOverTime = 0f;
            p.Bursts = [new ParticleBurst(0f, 200)];
            p.StartSpeed = new FloatRange(2f);
            p.MaxParticles = 200;
        });
        // Turned upside down, the cone and hemisphere fire downwards.
        ps.Transform.Rotation = QuatMath.Euler(180, 0, 0);
        h.Step();
        // The smallest cosine to straight down belongs to the particle that strays furthest from
        // the axis, so one number bounds the whole burst.
        float minCos = 1f;
        bool anyUp = false;
        foreach (Particle p in ps.Particles)
        {
            Assert.Equal(2f, p.Velocity.Length(), 3);
            Vec3 d = Vec3.Normalize(p.Velocity);
            minCos = MathF.Min(minCos, Vec3.Dot(d, VecMath.Down));
            anyUp |= d.Y > 0.1f;
        }
        switch (shape)
        {
            // A half angle of 30 degrees allows cosines from about 0.866 up; the small slack is
            // for rounding. The hemisphere's limit is 90 degrees, a cosine of 0.
            case ParticleShape.Cone:
                Assert.True(minCos >= MathF.Cos(30f * MathUtil.Deg2Rad) - 1e-4f, $"widest {minCos}");
                break;
            case ParticleShape.Hemisphere:
                Assert.True(minCos >= -1e-4f, $"widest {minCos}");
                break;
            // The sphere has no limit to check, so it is enough that some of the 200 particles go
            // up, which the other two shapes could not do here.
            default:
                Assert.True(anyUp);
                break;
        }
    }

    [Fact]
    public void A_reserved_system_waits_unplayed_and_later_plays_what_it_would_have_without_the_reserve()
    {
        // Two systems switched on in the same order in two runs of one seed; in one run the second
        // to come on was reserved first. Its seed must still come from the order of enabling.
        ParticleSystem[] Run(bool reserve)
        {
            ParticleSystem a = null!, b = null!;
            var h = HeadlessHost.For(
                s =>
                {
                    a = s.CreateObject("a").AddComponent<ParticleSystem>();
                    b = s.CreateObject("b").AddComponent<ParticleSystem>();
                    foreach (ParticleSystem p in (ParticleSystem[])[a, b])
                    {
                        p.RateOverTime = 20f;
                        p.StartSpeed = new FloatRange(1f, 4f);
                        p.Shape = ParticleShape.Sphere;
                        p.MaxParticles = 50;
                        // Switched off during setup, so that the order of the SetActive calls
                        // further down decides which system comes on first.
                        p.Owner.SetActive(false);
                    }
                },
                seed: 7,
                frameTime: 0.1f);
            if (reserve)
            {
                // Reserving must neither start the system nor use up a seed. If it took one, a
                // would get the first and the two systems' particles would differ between the
                // runs.
                a.Reserve();
            }
            h.Step();
            Assert.False(a.IsAlive());
            // The second system made comes on first, so seeding by order of creation could not be
            // mistaken for seeding by order of enabling.
            b.Owner.SetActive(true);
            a.Owner.SetActive(true);
            h.Step(3);
            return [a, b];
        }
        ParticleSystem[] plain = Run(reserve: false);
        ParticleSystem[] reserved = Run(reserve: true);
        for (int i = 0; i < 2; i++)
        {
            // Without this, two empty systems would compare as equal and prove nothing.
            Assert.True(plain[i].ParticleCount > 0);
            Assert.True(plain[i].Particles.SequenceEqual(reserved[i].Particles), $"system {i} differs");
        }
    }

    [Theory]
    // the scene knows slab boxes, the effect's height over the floor, a camera's height (0: none), x where the puff is gone (NaN: never)
    [InlineData(true, 1f, 0f, 5f)] // gone as its centre reaches the slab's edge at x = 5
    [InlineData(true, 1f, 11f, 4.55f)] // seen from above, a puff a metre up hangs over the edge sooner
    [InlineData(false, 1f, 0f, float.NaN)] // no boxes known: nothing is cut
    [InlineData(true, -40f, 0f, float.NaN)] // no floor within reach below: nothing is cut
    public void Smoke_drifting_past_the_edge_of_its_floor_fades_out_smoothly(bool boxes, float height, float eye, float goneAt)
    {
        const float dt = 0.1f, speed = 1f;
        ParticleSystem? ps = null;
        var h = HeadlessHost.For(
            s =>
            {
                if (boxes)
                {
                    // A slab 10 × 10 around the origin, its top on the floor plane.
                    s.GetSystem<EffectsSystem>().SurfaceExtent = static (Scene _, Vec3 _, Vec3 _, out Aabb box) =>
                    {
                        box = new Aabb(new Vec3(0, -0.5f, 0), new Vec3(5, 0.5f, 5));
                        return true;
                    };
                }
                // The camera looks straight down from above the origin. From a height of 11, the
                // sight line through a puff 1 m up meets the floor at 11/10 of the puff's x, so it
                // crosses the edge at 5 when x is 5 / 1.1, about 4.55.
                if (eye > 0f)
                {
                    SceneObject camera = s.CreateObject("camera");
                    camera.Transform.SetPositionAndRotation(new Vec3(0, eye, 0), QuatMath.Euler(90, 0, 0));
                    camera.AddComponent<Camera>();
                }
                ps = s.CreateObject("smoke").AddComponent<ParticleSystem>();
                // One puff born at x = 3 drifting straight out along +x, 2 m across.
                ps.Transform.SetPositionAndRotation(new Vec3(3f, height, 0f), QuatMath.Euler(0, 0, -90));
                ps.ClipToSurface = true;
                ps.Looping = false;
                ps.RateOverTime = 0f;
                ps.Bursts = [new ParticleBurst(0f, 1)];
                ps.ShapeRadius = 0f;
                // No spread: the puff leaves along the system's up axis, which the roll of -90
                // degrees has turned to +x.
                ps.ShapeAngle = 0f;
                ps.StartSpeed = new FloatRange(speed);
                ps.StartLifetime = new FloatRange(100f);
                ps.StartSize = new FloatRange(2f);
            },
            frameTime: dt);
        // NaN in gone means that the puff has not vanished yet; the first x at which it has is
        // kept.
        float last = 1f, gone = float.NaN;
        for (int step = 0; step < 40; step++)
        {
            h.Step();
            Particle p = ps!.Particles[0];
            float a = p.Color.A;
            Assert.True(MathF.Abs(p.Velocity.Y) < 1e-4f && p.Velocity.X > 0f, $"drifts along +x: {p.Velocity}");
            // The puff has a radius of 1, so up to x = 3.5 its front is still short of the edge at
            // 5 and it must not be thinned.
            if (p.Position.X < 3.5f)
            {
                Assert.Equal(1f, a, 4);
            }
            // No pop: it thins a little each step, never all at once, and does not come back.
            Assert.True(a <= last + 1e-4f && last - a <= 0.15f, $"x {p.Position.X}: {last} to {a}");
            if (a < 1e-4f && float.IsNaN(gone))
            {
                gone = p.Position.X;
            }
            last = a;
        }
        // Confirms that the puff really went well past the edge, without which the cases that
        // expect no fading would prove nothing.
        Assert.True(ps!.Particles[0].Position.X > 6f);
        if (float.IsNaN(goneAt))
        {
            Assert.True(float.IsNaN(gone), $"faded out at x {gone}");
        }
        else
        {
            // The puff is looked at once per step and moves 0.1 in each, so the x found can lie up
            // to one step beyond the true one.
            Assert.InRange(gone, goneAt - 0.01f, goneAt + speed * dt + 0.01f);
        }
    }

    /// <summary>
    /// An effect with systems below it stays alive while any of them is; the one found alive last is
    /// asked first, so each way it can stop counting (dying, moving out, being removed) is checked here.
    /// </summary>
    [Fact]
    public void A_system_is_alive_while_any_system_below_it_is_whichever_dies_or_leaves()
    {
        ParticleSystem root = null!, a = null!, c = null!;
        SceneObject elsewhere = null!;
        var h = HeadlessHost.For(s =>
        {
            // With no automatic play and no rate, only Emit can bring such a system to life, and
            // its 10 s particles outlast the test.
            static ParticleSystem Quiet(SceneObject o)
            {
                ParticleSystem p = o.AddComponent<ParticleSystem>();
                (p.PlayOnAwake, p.RateOverTime, p.StartLifetime) = (false, 0f, new FloatRange(10f));
                return p;
            }
            SceneObject top = s.CreateObject("fx");
            root = Quiet(top);
            a = Quiet(s.CreateObject("a", top.Transform));
            // This object carries no particle system, so the search for live ones must pass
            // through it to find the one beneath.
            SceneObject b = s.CreateObject("b", top.Transform);
            c = Quiet(s.CreateObject("c", b.Transform));
            elsewhere = s.CreateObject("elsewhere");
        });
        h.Step();
        Assert.False(root.IsAlive());

        a.Emit(1);
        c.Emit(1);
        Assert.True(root.IsAlive());
        // One of the two live systems goes out, and the other, two levels down, must still be
        // found.
        a.Clear();
        Assert.True(root.IsAlive());
        // The root has emitted nothing itself; its being alive comes from below.
        Assert.False(root.IsAlive(withChildren: false));

        // The live one moves away from under the effect, still alive.
        c.Transform.SetParent(elsewhere.Transform);
        Assert.False(root.IsAlive());
        c.Transform.SetParent(root.Transform);
        Assert.True(root.IsAlive());

        // The only live system is destroyed, so an answer remembered from the call before must not
        // be used again. The Emit that follows checks that the search still finds another system.
        c.DestroySelf();
        h.Step();
        Assert.False(root.IsAlive());
        a.Emit(1);
        Assert.True(root.IsAlive());
    }
}
