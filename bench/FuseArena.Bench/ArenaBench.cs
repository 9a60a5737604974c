using System.Diagnostics;
using FuseArena.Engine;
using FuseArena.Game;

namespace FuseArena.Bench;

/// <summary>
/// A busy level of the real game scene stepped headless: eight enemies hunting the player, thirty
/// bombs held or in the air, three characters lying limp. The whole frame is timed against the
/// time Jitter2 spends in its own steps for the same bodies in the same run; allocations are
/// counted over every frame and over the quiet ones (no blast or its lingering effects, no new
/// bomb, no throw); each phase's share of the frame is printed; a scaling line per crowd size
/// shows how our share grows with the bodies; the 2,000-bomb chain is timed with the frame after it.
/// The player aims a bomb throughout; the aim preview's cost is the frame with it shown over the
/// same run played again with it hidden, the two runs in turn first (the preview changes nothing
/// of the game, so both play the same frames).
/// </summary>
internal static class ArenaBench
{
    private const int Frames = 1000;
    private const int ScalingFrames = 300;
    private const int ScalingRepeats = 3;
    private const int WarmFrames = 120;
    private const int Enemies = 8;
    private const int Bombs = 30;
    private const int Limp = 3;
    private const int ChainRepeats = 3;

    /// <summary>How long a blast's smoke and sparks live on after it, in frames.</summary>
    private const int EffectFrames = 120;

    private static readonly (int Enemies, int Bombs)[] Crowds = [(8, 30), (16, 30), (32, 30), (64, 30), (8, 120), (8, 500)];

    public static void Run(TextWriter output)
    {
        // Every measured run must have built and played the same scene, or its figures do not compare.
        var scenes = new List<(int Built, int Bodies, int Blasts)>();
        int repeat = 0;
        var ratios = new List<double>();
        BenchRuns.Report(
            output,
            () =>
            {
                // The same deterministic run with the preview shown and hidden, one right after the
                // other, in turn first and second, so a change in the machine's load falls on both.
                bool shownFirst = repeat++ % 2 == 0;
                Result other = shownFirst ? default : Measure(Enemies, Bombs, Frames, preview: false);
                Result r = Measure(Enemies, Bombs, Frames);
                Result hidden = shownFirst ? Measure(Enemies, Bombs, Frames, preview: false) : other;
                scenes.Add((r.BodiesBuilt, r.Bodies, r.Blasts));
                scenes.Add((hidden.BodiesBuilt, hidden.Bodies, hidden.Blasts));
                ratios.Add(r.UsPerFrame / r.PhysicsUsPerFrame);
                Figures f = r.Figures("arena");
                // The preview's own time: the phases it runs in, with it over without it: its own
                // work and its probe world's steps in the after-animation phase, its lines and rings
                // laid out in the draw phase. Beside it the whole frame's difference, which also holds
                // whatever it costs the other phases, and their noise.
                f.Add("arena.preview_us", (Preview(r) - Preview(hidden)) * 1e6 / Frames);
                f.Add("arena.preview_frame_us", r.UsPerFrame - hidden.UsPerFrame);
                f.Add("arena.frame_over_physics_preview_hidden", hidden.UsPerFrame / hidden.PhysicsUsPerFrame, "F3");
                return f;
            },
            warm: () => Measure(Enemies, Bombs, Frames / 4));
        output.WriteLine($"arena.runs_alike: {(scenes.TrueForAll(s => s == scenes[0]) ? 1 : 0)}");
        ArenaPartyBench.Report(output, BenchRuns.Median(ratios));
        foreach ((int enemies, int bombs) in Crowds)
        {
            var runs = new List<Result>();
            for (int i = 0; i < ScalingRepeats; i++)
            {
                runs.Add(Measure(enemies, bombs, ScalingFrames));
            }
            double frame = BenchRuns.Median(runs.Select(r => r.UsPerFrame));
            double cpu = BenchRuns.Median(runs.Select(r => r.CpuUsPerFrame));
            double physics = BenchRuns.Median(runs.Select(r => r.PhysicsUsPerFrame));
            double ours = BenchRuns.Median(runs.Select(r => r.UsPerFrame - r.PhysicsUsPerFrame));
            int bodies = runs[0].Bodies;
            // A crowd's scene is not a larger copy of a small one (the limp characters and the bombs stay
            // as many), so the characters and the limp ones are printed beside the cost per body.
            int characters = runs[0].Characters;
            output.WriteLine($"arena.scaling.e{enemies}_b{bombs}: bodies_built {runs[0].BodiesBuilt} bodies {bodies} frame_us {frame:F1} cpu_us {cpu:F1} physics_us {physics:F1} ours_us {ours:F1} ours_us_per_100_bodies {ours * 100 / bodies:F1} characters {characters} limp_min {runs[0].MinLimp} ours_us_per_character {ours / characters:F1}");
        }
        BenchRuns.Report(output, Chain2000, ChainRepeats);
    }

    /// <summary>Seconds of the run in the phases the aim preview runs in.</summary>
    private static double Preview(Result r) => r.PhaseSeconds[(int)FramePhase.AfterAnimation] + r.PhaseSeconds[(int)FramePhase.Draw];

    private readonly record struct Result(
        double UsPerFrame, double CpuUsPerFrame, double PhysicsUsPerFrame, double AllocPerQuietFrame, double AllocPerFrame,
        double P95Ms, double WorstMs, int QuietFrames, int MinBombs, int MinLimp, int BodiesBuilt, int Bodies, int Characters, int Blasts,
        int BonusFrames, long Bonuses, double[] PhaseSeconds)
    {
        public Figures Figures(string prefix)
        {
            var f = new Figures();
            f.Add($"{prefix}.us_per_frame", UsPerFrame);
            f.Add($"{prefix}.physics_us_per_frame", PhysicsUsPerFrame);
            f.Add($"{prefix}.frame_over_physics", UsPerFrame / PhysicsUsPerFrame, "F3");
            f.Add($"{prefix}.alloc_bytes_per_frame", AllocPerQuietFrame);
            f.Add($"{prefix}.alloc_bytes_per_frame_all", AllocPerFrame);
            f.Add($"{prefix}.p95_frame_ms", P95Ms, "F2");
            f.Add($"{prefix}.worst_frame_ms", WorstMs, "F2");
            f.Add($"{prefix}.quiet_frames", QuietFrames, "F0");
            f.Add($"{prefix}.bombs_min", MinBombs, "F0");
            f.Add($"{prefix}.limp_min", MinLimp, "F0");
            // Bodies once the scene is built and topped up, and at the end of the run, after its blasts.
            f.Add($"{prefix}.bodies_built", BodiesBuilt, "F0");
            f.Add($"{prefix}.bodies", Bodies, "F0");
            f.Add($"{prefix}.blasts", Blasts, "F0");
            // Pickups taken, gates raised, copies made and surprises taken, and the frames they were in.
            f.Add($"{prefix}.bonuses", Bonuses, "F0");
            f.Add($"{prefix}.bonus_frames", BonusFrames, "F0");
            // Where the frame goes, phase by phase, in percent of all the phases' time together.
            double total = PhaseSeconds.Sum();
            for (int p = 0; p < FrameTimings.PhaseCount; p++)
            {
                f.Add($"{prefix}.phase_share_pct.{FrameTimings.NameOf((FramePhase)p)}", total > 0 ? 100 * PhaseSeconds[p] / total : 0);
            }
            return f;
        }
    }

    private static Result Measure(int enemies, int bombs, int frames, bool preview = true)
    {
        ArenaBusyLevel busy = ArenaBusyLevel.Start(enemies, bombs, Limp);
        GameSession.Of(busy.Headless.Host).Settings.SetAimPreview(preview);
        HeadlessHost host = busy.Headless;
        PhysicsWorld world = host.Scene.GetSystem<PhysicsWorld>();
        var physics = new SolverClock(world);
        int built = world.BodyCount;
        int blastsBefore = busy.Blasts;
        host.Step(WarmFrames);

        var frameMs = new double[frames];
        long quietAlloc = 0;
        long allAlloc = 0;
        long totalTicks = 0;
        TimeSpan cpu = TimeSpan.Zero;
        int quiet = 0;
        int minBombs = int.MaxValue;
        int minLimp = int.MaxValue;
        physics.Reset();
        int lastBlast = -EffectFrames - 1;
        int lastMade = -2;
        int bonusFrames = 0;
        var phaseSeconds = new double[FrameTimings.PhaseCount];
        for (int i = 0; i < frames; i++)
        {
            int blasts = busy.Blasts;
            int made = busy.BombsMade;
            int thrown = busy.Thrown;
            int bonus = busy.BonusEvents;
            busy.KeepBusy(i);
            long before = GC.GetAllocatedBytesForCurrentThread();
            TimeSpan cpuBefore = Environment.CpuUsage.TotalTime;
            long start = Stopwatch.GetTimestamp();
            host.Step();
            long ticks = Stopwatch.GetTimestamp() - start;
            // The whole process's, so the workers' share of a step is counted beside the frame's wall time.
            cpu += Environment.CpuUsage.TotalTime - cpuBefore;
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            totalTicks += ticks;
            for (int p = 0; p < FrameTimings.PhaseCount; p++)
            {
                phaseSeconds[p] += host.Host.Timings.LastSeconds((FramePhase)p);
            }
            frameMs[i] = Stopwatch.GetElapsedTime(0, ticks).TotalMilliseconds;
            allAlloc += used;
            int bombsNow = busy.CountBombs();
            if (busy.Blasts != blasts)
            {
                lastBlast = i;
            }
            // A blast and its effects, a new bomb in a hand and a throw's area marker copy objects;
            // every other frame must allocate nothing.
            // A bomb shown late in a frame gets its body and its first callbacks in the next one.
            if (busy.BombsMade != made)
            {
                lastMade = i;
            }
            if (busy.BonusEvents != bonus)
            {
                bonusFrames++;
            }
            if (i - lastBlast > EffectFrames && i - lastMade > 1 && busy.Thrown == thrown && busy.BonusEvents == bonus)
            {
                quietAlloc += used;
                quiet++;
            }
            if (busy.Blasts == blasts)
            {
                minBombs = Math.Min(minBombs, bombsNow);
            }
            minLimp = Math.Min(minLimp, busy.CountLimp());
        }
        int bodies = world.BodyCount;
        int characters = busy.CountCharacters();
        int blastsInRun = busy.Blasts - blastsBefore;
        long bonuses = busy.BonusTally;
        busy.Dispose();
        return new Result(
            Stopwatch.GetElapsedTime(0, totalTicks).TotalMicroseconds / frames,
            cpu.TotalMicroseconds / frames,
            physics.Elapsed.TotalMicroseconds / frames,
            quiet > 0 ? quietAlloc / (double)quiet : double.NaN,
            allAlloc / (double)frames,
            BenchRuns.Percentile(frameMs, 0.95),
            frameMs.Max(),
            quiet,
            minBombs,
            minLimp,
            built,
            bodies,
            characters,
            blastsInRun,
            bonusFrames,
            bonuses,
            phaseSeconds);
    }

    /// <summary>
    /// The first bomb of a 2,000-bomb row goes off; the whole chain runs inside that one call, and
    /// the frame after it (destroying the row, the effects' first frame) is counted with it.
    /// </summary>
    private static Figures Chain2000()
    {
        BombController[] row = [];
        var host = HeadlessHost.For(scene => row = ChainFixture.Build(scene));
        host.Host.RethrowErrors = false;
        host.Step(2);
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        row[0].Fire();
        long fired = Stopwatch.GetTimestamp();
        long allocFire = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        if (!row[^1].isFireded)
        {
            throw new InvalidOperationException("the chain stopped before its last bomb; the bench scene is wrong");
        }
        host.Step();
        long next = Stopwatch.GetTimestamp();
        host.Host.Quit();
        var f = new Figures();
        f.Add("arena.chain2000_fire_ms", Stopwatch.GetElapsedTime(start, fired).TotalMilliseconds);
        f.Add("arena.chain2000_next_frame_ms", Stopwatch.GetElapsedTime(fired, next).TotalMilliseconds);
        f.Add("arena.chain2000_ms", Stopwatch.GetElapsedTime(start, next).TotalMilliseconds);
        f.Add("arena.chain2000_fire_alloc_mb", allocFire / 1e6, "F2");
        return f;
    }
}
