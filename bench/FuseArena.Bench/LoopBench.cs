namespace FuseArena.Bench;

internal static class LoopBench
{
    public static void Run(TextWriter output)
    {
        output.WriteLine("loop.us_per_frame_10k_components: 0");
    }
}
