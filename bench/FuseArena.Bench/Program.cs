using FuseArena.Bench;
using FuseArena.Engine;
using FuseArena.Game;

// Each bench prints `name.figure: value` lines; the first argument picks the bench.
var benches = new SortedDictionary<string, Action<TextWriter>>(StringComparer.Ordinal)
{
    ["arena"] = ArenaBench.Run,
    ["draw"] = DrawBench.Run,
    ["effects"] = EffectsBench.Run,
    ["fight"] = FightBench.Run,
    ["humanoids"] = HumanoidsBench.Run,
    ["loop"] = LoopBench.Run,
    ["levels"] = LevelsBench.Run,
    ["limits"] = LimitsBench.Run,
    ["pacing"] = PacingBench.Run,
    ["physics"] = PhysicsBench.Run,
    ["replays"] = ReplaysBench.Run,
    ["soak"] = SoakBench.Run,
    ["startup"] = StartupBench.Run,
    ["sound"] = SoundBench.Run,
    ["threads"] = ThreadsBench.Run,
    ["split"] = SplitBench.Run,
    ["ui"] = UiBench.Run,
};

if (args.Length >= 1 && args[0] == LevelsBench.WorkerCommand)
{
    return LevelsBench.Worker(args[1..], Console.Out);
}

if (args.Length != 1 || !benches.TryGetValue(args[0], out Action<TextWriter>? run))
{
    Console.Error.WriteLine($"usage: FuseArena.Bench <{string.Join('|', benches.Keys)}>");
    return 2;
}
// As the game does at start-up: benches build game content without going through its scenes,
// and Jitter2's worker pool is sized once for the automatic physics threading.
GameLayers.Define();
PhysicsPool.Prepare(PhysicsThreading.Auto);
try
{
    run(Console.Out);
}
catch (BenchCannotRunException e)
{
    Console.Error.WriteLine($"FuseArena.Bench: {e.Message}");
    return 2;
}
return 0;
