using System.Reflection;
using Jitter2;
using Jitter2.Collision;

namespace FuseArena.Engine;

/// <summary>
/// Sizes a small world's table of shape pairs whose boxes overlap to the pairs it can ever hold.
/// The library starts every world's table at 16,384 slots (128 KB) and walks every slot in every
/// step to find the pairs to test, which costs a world of a few bodies about 12 µs a step whatever
/// is in it. The table is the library's own private field; should an update rename it, the table
/// is left as it is (slower, never wrong) and <c>Jitter2UpgradeGateTests</c> fails naming it.
/// </summary>
internal static class PairTable
{
    /// <summary>Fewest slots a fitted table gets.</summary>
    public const int MinSlots = 64;

    private const BindingFlags Hidden = BindingFlags.NonPublic | BindingFlags.Instance;

    /// <summary>
    /// Rebuilds the world's table with room for the pairs it holds now and <paramref name="newPairs"/>
    /// more, at most half full as the library keeps it, so it never has to grow. Should more pairs
    /// come after all, the library grows the table back to its own size by itself. Returns the field
    /// that could not be reached, or null.
    /// </summary>
    public static string? Fit(World world, int newPairs) =>
        SolverRoom.Try("potentialPairs", (world, newPairs), static s =>
        {
            object table = typeof(DynamicTree).GetField("potentialPairs", Hidden)?.GetValue(s.world.DynamicTree)
                ?? throw new MissingFieldException("potentialPairs");
            // The library's own resize moves every pair it holds into a table of the given size.
            MethodInfo resize = table.GetType().GetMethod("Resize", Hidden, [typeof(int)])
                ?? throw new MissingMethodException("PairHashSet", "Resize");
            (int slots, int count) = s.world.DynamicTree.HashSetInfo;
            int wanted = MinSlots;
            while (wanted <= 2 * (count + s.newPairs))
            {
                wanted *= 2;
            }
            if (wanted < slots)
            {
                resize.Invoke(table, [wanted]);
            }
        });
}
