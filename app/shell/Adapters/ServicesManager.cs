using Engine.Objects;

namespace TessaroApp.Shell.Adapters;

/// <summary>
/// Starts the platform's online-services core once per process and lets others wait for the outcome.
/// The desktop has no such core to start, so the start-up succeeds at once; a component started later in the
/// process finds the core running.
/// </summary>
public sealed class ServicesManager : Component
{
    private static readonly object s_lock = new();
    private static CoreState s_coreState = CoreState.Uninitialized;

    private readonly TaskCompletionSource<bool> _initializeWait = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private bool _isInitialized;

    private enum CoreState
    {
        Uninitialized,
        Initializing,
        Initialized,
    }

    /// <summary>The outcome: true when the core is running; false until the start-up has succeeded.</summary>
    public bool IsInitialized => _isInitialized;

    /// <summary>How the core is started; the desktop's does nothing. Tests replace it.</summary>
    internal static Func<Task> StartCore { get; set; } = () => Task.CompletedTask;

    /// <summary>Completes with the outcome of the start-up.</summary>
    public Task<bool> InitializeAsync() => _initializeWait.Task;

    /// <summary>Stores the outcome and completes the waiting task with it (once).</summary>
    public void SetInitialize(bool isSuccess)
    {
        _isInitialized = isSuccess;
        _initializeWait.TrySetResult(isSuccess);
    }

    /// <inheritdoc/>
    protected override void Start() => Engine.Frame.Flow.Run(StartServicesAsync(), nameof(ServicesManager));

    private async Task StartServicesAsync()
    {
        lock (s_lock)
        {
            if (s_coreState != CoreState.Uninitialized)
            {
                SetInitialize(true);
                return;
            }

            s_coreState = CoreState.Initializing;
        }

        try
        {
            await StartCore();
            lock (s_lock)
            {
                s_coreState = CoreState.Initialized;
            }

            SetInitialize(true);
        }
        catch (Exception)
        {
            lock (s_lock)
            {
                s_coreState = CoreState.Uninitialized;
            }

            SetInitialize(false);
        }
    }

    internal static void ResetForTests()
    {
        lock (s_lock)
        {
            s_coreState = CoreState.Uninitialized;
        }

        StartCore = () => Task.CompletedTask;
    }
}
