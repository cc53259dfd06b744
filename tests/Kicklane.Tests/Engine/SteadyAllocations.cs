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
}
