using Engine.Frame;

namespace TessaroApp.Shell.Startup;

/// <summary>
/// A fault made on purpose, for the tests that check what a failure leaves behind: with the environment variable
/// "TESSARO_TEST_FAULT" set to "crash" an error is thrown on a thread of its own once the start-up is done (the
/// process dies of it), with "flow" a flow fails, with "unobserved" a task fails and is dropped unobserved; kinds
/// may be joined with commas. Only a debug build reads the variable.
/// </summary>
internal static class TestFault
{
    /// <summary>The environment variable.</summary>
    public const string Variable = "TESSARO_TEST_FAULT";

    /// <summary>The message of the thrown error, for the tests to find.</summary>
    public const string Message = "fault injected for a test";

    /// <summary>Arms the fault named by the environment, if any.</summary>
    public static void Arm(GameLoop loop)
    {
#if TESSARO_DEBUG
        foreach (var kind in (Environment.GetEnvironmentVariable(Variable) ?? string.Empty).Split(','))
        {
            if (kind is "crash" or "flow" or "unobserved")
            {
                loop.Flows.Run(() => ThrowAsync(kind), "test fault");
            }
        }
#else
        _ = loop;
#endif
    }

#if TESSARO_DEBUG
    private static async Task ThrowAsync(string kind)
    {
        await ManagerBase.WaitInitializeAsync();
        await Frames.NextFrame();
        if (kind == "flow")
        {
            throw new InvalidOperationException(Message);
        }

        if (kind == "unobserved")
        {
            DropFailedTask();
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            return;
        }

        new Thread(() => throw new InvalidOperationException(Message)) { IsBackground = true, Name = "test fault" }.Start();
    }

    // Waits through the task's handle, which does not observe its error, and lets go of the task.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void DropFailedTask()
    {
        var task = Task.Run(() => throw new InvalidOperationException(Message + " (unobserved)"));
        ((IAsyncResult)task).AsyncWaitHandle.WaitOne();
    }
#endif
}
