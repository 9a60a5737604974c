using FuseArena.Bench;

// Each bench prints `name.figure: value` lines; the first argument picks the bench.
var benches = new SortedDictionary<string, Action<TextWriter>>(StringComparer.Ordinal)
{
    ["arena"] = ArenaBench.Run,
    ["effects"] = EffectsBench.Run,
    ["humanoids"] = HumanoidsBench.Run,
    ["loop"] = LoopBench.Run,
    ["levels"] = LevelsBench.Run,
    ["physics"] = PhysicsBench.Run,
    ["soak"] = SoakBench.Run,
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
run(Console.Out);
return 0;
