using System.Diagnostics;
using FuseArena.Engine;
using FuseArena.Game;

namespace FuseArena.Bench;

/// <summary>
/// The arena bench's party line: four bot seats in co-op against the waves of the busiest level
/// (the one with most enemies in one wave), stepped headless. Its frame over Jitter2's own step
/// time must stay within the busy level's, and a quiet frame (no blast in the two seconds before,
/// nothing lit, thrown, made, placed, picked up, raised, knocked down, stood up, fallen or announced
/// in it or the frame before)
/// must allocate nothing.
/// </summary>
internal static class ArenaPartyBench
{
    private const int Frames = 1000;
    /// <summary>Frames played before the measure: the physics world's contact tables and the pools grow to their size over the first wave.</summary>
    private const int WarmFrames = 900;
    private const int Seed = 11;

    /// <summary>Frames after a busy one that do not count as quiet yet: a bomb shown late in a frame gets its body in the next.</summary>
    private const int EffectFrames = 1;

    /// <summary>How long a blast's smoke and sparks live on after it, in frames.</summary>
    private const int BlastFrames = 120;

    private static readonly string[] Busy = [GameCounters.BombsLit, GameCounters.BombsThrown, GameCounters.BombsExploded, GameCounters.PickupsTaken,
        GameCounters.ZonesRaised, GameCounters.CopiesMade, GameCounters.SurprisesTaken, GameCounters.FallenOut, GameCounters.KnockedDown];

    public static LevelData Busiest() => LevelCatalog.Levels.MaxBy(l => l.WavesNew.Max(w => w.Enemies.Count))!;

    /// <summary>Prints the party line's medians, and whether its frame stays within <paramref name="busyRatio"/>, the busy level's frame over physics.</summary>
    public static void Report(TextWriter output, double busyRatio)
    {
        var ratios = new List<double>();
        BenchRuns.Report(output, () =>
        {
            Figures f = Measure();
            ratios.Add(f.Get("arena.party.frame_over_physics"));
            return f;
        }, repeats: 3, warm: () => Measure(Frames / 4));
        double ratio = BenchRuns.Median(ratios);
        output.WriteLine($"arena.party.busy_level_frame_over_physics: {busyRatio:F3}");
        output.WriteLine($"arena.party.within_busy_ratio: {(ratio <= busyRatio ? 1 : 0)}");
    }

    /// <summary>Which characters are on their feet, as bits: a knock-down or a stand-up starts the ragdoll's blend.</summary>
    private static int Standing(Scene scene)
    {
        int bits = 0;
        if (scene.FindComponent<PartyRules>() is { } rules)
        {
            for (int i = 0; i < rules.characters.Length; i++)
            {
                bits |= rules.characters[i].isDead ? 0 : 1 << i;
            }
        }
        return bits;
    }

    private static Figures Measure(int frames = Frames)
    {
        LevelData level = Busiest();
        var setup = new PartySetup([.. Enumerable.Range(0, PartySetup.MaxSeats).Select(i => new PartySeat(SeatKind.Bot, BotSkill.Hard, Look: i, Colour: i))], PartyMode.Coop);
        var registry = new SceneRegistry();
        registry.Register(GameScenes.Party, "party", scene =>
        {
            GameSession.Of(scene.Host).Party ??= new PartyMatch(setup, Seed);
            PartySceneBuilder.Build(scene, [level]);
        });
        var host = new HeadlessHost(registry, GameScenes.Party, Seed);
        host.Host.RethrowErrors = false;
        PartyMatch match = GameSession.Of(host.Host).Party!;
        host.Step(WarmFrames);
        var clock = new SolverClock(host.Scene.GetSystem<PhysicsWorld>());
        var counts = new long[Busy.Length];
        long totalTicks = 0, quietAlloc = 0;
        int quiet = 0, lastBusy = -EffectFrames - 1, lastBlast = -BlastFrames - 1;
        long blasts = 0;
        var phaseSeconds = new double[FrameTimings.PhaseCount];
        var bombs = new List<BombController>(256);
        int bombCount = 0, placed = 0;
        for (int i = 0; i < frames; i++)
        {
            Scene scene = host.Scene;
            int waves = match.WavesCleared;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.Step();
            totalTicks += Stopwatch.GetTimestamp() - start;
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            for (int p = 0; p < FrameTimings.PhaseCount; p++)
            {
                phaseSeconds[p] += host.Host.Timings.LastSeconds((FramePhase)p);
            }
            bombs.Clear();
            host.Scene.FindComponents(bombs);
            // A holder's new bomb, a split or a surprise's bomb copies objects: not a quiet frame.
            Level? inPlay = GameManager.Main?.CurrentLevel;
            // A wave's group comes in after its banner: its bodies join the world then.
            int pickups = HashCode.Combine(inPlay?.takesBombs?.Count, inPlay?.zonesSpawned, inPlay?.bonusSpawnes, Standing(host.Scene), inPlay?.currentWaveNew?.Owner.ActiveSelf);
            bool changed = host.Scene != scene || match.WavesCleared != waves || bombs.Count != bombCount || pickups != placed;
            bombCount = bombs.Count;
            placed = pickups;
            for (int c = 0; c < Busy.Length; c++)
            {
                long now = host.Host.Counters[Busy[c]];
                changed |= now != counts[c];
                counts[c] = now;
            }
            if (host.Scene != scene)
            {
                // A new round's scene has a world of its own; its steps are timed from here.
                clock = new SolverClock(host.Scene.GetSystem<PhysicsWorld>());
            }
            long blastsNow = host.Host.Counters[GameCounters.BombsExploded];
            if (blastsNow != blasts)
            {
                lastBlast = i;
                blasts = blastsNow;
            }
            if (changed)
            {
                lastBusy = i;
            }
            else if (i - lastBusy > EffectFrames && i - lastBlast > BlastFrames)
            {
                quietAlloc += used;
                quiet++;
            }
        }
        double usPerFrame = Stopwatch.GetElapsedTime(0, totalTicks).TotalMicroseconds / frames;
        double physics = clock.Elapsed.TotalMicroseconds / frames;
        var f = new Figures();
        f.Add("arena.party.us_per_frame", usPerFrame);
        f.Add("arena.party.physics_us_per_frame", physics);
        f.Add("arena.party.frame_over_physics", usPerFrame / physics, "F3");
        f.Add("arena.party.alloc_bytes_per_frame", quiet > 0 ? quietAlloc / (double)quiet : double.NaN);
        f.Add("arena.party.quiet_frames", quiet, "F0");
        f.Add("arena.party.waves_cleared", match.WavesCleared, "F0");
        double total = phaseSeconds.Sum();
        for (int p = 0; p < FrameTimings.PhaseCount; p++)
        {
            f.Add($"arena.party.phase_share_pct.{FrameTimings.NameOf((FramePhase)p)}", total > 0 ? 100 * phaseSeconds[p] / total : 0);
        }
        return f;
    }
}
