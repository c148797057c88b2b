using System.Runtime.CompilerServices;

namespace Engine.Frame;

/// <summary>Awaiting this resumes on the main thread: at once when already there, else at the next drain of the frame loop.</summary>
public readonly struct MainThreadAwaitable : INotifyCompletion
{
    private readonly MainThreadContext _context;

    internal MainThreadAwaitable(MainThreadContext context) => _context = context;

    /// <summary>Whether the caller already is on the main thread.</summary>
    public bool IsCompleted => _context.IsMainThread;

    /// <summary>Returns this awaitable as its own awaiter.</summary>
    public MainThreadAwaitable GetAwaiter() => this;

    /// <summary>Queues the continuation on the main thread.</summary>
    public void OnCompleted(Action continuation) => _context.Post(static c => ((Action)c!)(), continuation);

    /// <summary>Nothing: the switch has no result.</summary>
    public void GetResult()
    {
    }
}
