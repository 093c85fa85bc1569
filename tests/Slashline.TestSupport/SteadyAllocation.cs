namespace Slashline.TestSupport;

/// <summary>
/// Bytes a steady-state window allocates on this thread. The runtime itself can allocate once on the
/// test's thread while it recompiles a hot method (seen under heavy machine load), so the window is
/// measured up to three times and the least is returned: an allocation made every frame shows in
/// every window, a one-off of the runtime's in one only.
/// </summary>
public static class SteadyAllocation
{
    public static long Least(Action window, int tries = 3)
    {
        long least = long.MaxValue;
        for (int i = 0; i < tries && least > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
