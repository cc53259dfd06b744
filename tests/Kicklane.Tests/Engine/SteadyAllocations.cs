namespace Kicklane.Tests.Engine;

/// <summary>
/// Bytes a steady block of work allocates on this thread. The block runs a few times and the least is
/// kept: the runtime's own one-off work (a method recompiled hot, a type first touched by the new code)
/// lands in one round, while an allocation the code makes every frame shows in all of them.
/// </summary>
internal static class SteadyAllocations
{
    public static long Least(Action block, int rounds = 3)
    {
        var least = long.MaxValue;
        for (var i = 0; i < rounds && least > 0; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            block();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }

    /// <summary>The same for a block whose state is set again, unmeasured, before each round.</summary>
    public static long Least(Action prepare, Action block, int rounds = 3)
    {
        var least = long.MaxValue;
        for (var i = 0; i < rounds && least > 0; i++)
        {
            prepare();
            var before = GC.GetAllocatedBytesForCurrentThread();
            block();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }

    /// <summary>
    /// The same for work that happens once per thing made, such as a new world's first contacts: each round
    /// prepares afresh, unmeasured, and the block it hands back is measured.
    /// </summary>
    public static long LeastOfFresh(Func<(Action Block, IDisposable Owner)> prepare, int rounds = 3)
    {
        var least = long.MaxValue;
        for (var i = 0; i < rounds && least > 0; i++)
        {
            var (block, owner) = prepare();
            using (owner)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                block();
                least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            }
        }
        return least;
    }
}
