namespace TessaroApp.Shell.Adapters;

/// <summary>
/// Runs work on the main thread from any thread and hands its result back. On the main thread the work runs at
/// once; from another thread it is posted to the main loop and the caller blocks until the loop has run it.
/// </summary>
public static class MainThreadPoster
{
    private static SynchronizationContext? s_context = SynchronizationContext.Current;

    /// <summary>Records the calling thread's posting context as the main thread's.</summary>
    /// <exception cref="InvalidOperationException">The calling thread has no posting context.</exception>
    public static void SetMainThread()
    {
        s_context = SynchronizationContext.Current;
        CheckMainThread();
    }

    /// <summary>Returns when a main thread is recorded.</summary>
    /// <exception cref="InvalidOperationException">No main thread is recorded.</exception>
    public static void CheckMainThread()
    {
        if (s_context is null)
        {
            throw new InvalidOperationException("Main thread not set.");
        }
    }

    /// <summary>Runs <paramref name="action"/> on the main thread and returns when it has run.</summary>
    public static void Do(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Do(() =>
        {
            action();
            return true;
        });
    }

    /// <summary>Runs <paramref name="func"/> on the main thread and returns its value; its exception reaches the caller.</summary>
    public static T Do<T>(Func<T> func)
    {
        ArgumentNullException.ThrowIfNull(func);
        CheckMainThread();
        var context = s_context!;
        if (IsOnMainThread)
        {
            return func();
        }

        // The engine's own context blocks the worker the same way, but ends the wait with an error once the loop has
        // stopped, so a worker that posts during shutdown is never left waiting for a drain that will not come.
        if (context is Engine.Frame.MainThreadContext engineContext)
        {
            return engineContext.Invoke(func);
        }

        var completion = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        context.Post(_ =>
        {
            try
            {
                completion.SetResult(func());
            }
            catch (Exception e)
            {
                completion.SetException(e);
            }
        }, null);

        // Only workers get here: the main thread never waits on itself.
        return completion.Task.GetAwaiter().GetResult();
    }

    /// <summary>Whether the caller runs in the recorded main-thread context.</summary>
    /// <remarks>The engine's context also knows its thread, which covers callers whose current context was replaced.</remarks>
    internal static bool IsOnMainThread =>
        s_context is { } context
        && (ReferenceEquals(SynchronizationContext.Current, context) || (context is Engine.Frame.MainThreadContext engine && engine.IsMainThread));

    internal static void ResetForTests() => s_context = null;
}
