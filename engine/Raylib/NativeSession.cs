namespace Engine.Raylib;

/// <summary>
/// Counts window openings, so a resource released after its window closed (when the graphics and
/// sound contexts are gone) skips the native release instead of calling into a dead context.
/// </summary>
internal static class NativeSession
{
    private static int s_current;

    /// <summary>The session of the window now open.</summary>
    internal static int Current => Volatile.Read(ref s_current);

    /// <summary>Marks the end of a window's life.</summary>
    internal static void End() => Interlocked.Increment(ref s_current);

    /// <summary>Whether resources made in <paramref name="session"/> may still be released natively.</summary>
    internal static bool IsAlive(int session) => session == Current;
}
