/*
 * Checks how two ServicesManager components share one start of the core. BuildTwo makes both in a
 * scene, and StartCore is replaced before that, because a manager begins its initialization
 * without being asked. The tests then compare the managers' results while the start is pending and
 * after it failed.
 */
using Engine.Objects;
using TessaroApp.Shell.Adapters;

namespace TessaroApp.Tests.Adapters;

public sealed class ServicesManagerTests : ShellTestBase
{
    private (ServicesManager First, ServicesManager Second) BuildTwo()
    {
        var run = StartLoop();
        ServicesManager? first = null;
        ServicesManager? second = null;
        run.Scenes.Register("Services", _ =>
        {
            first = new GameObject("A").AddComponent<ServicesManager>();
            second = new GameObject("B").AddComponent<ServicesManager>();
        });
        run.LoadScene("Services");
        // Both are set by the scene's callback, so this relies on LoadScene having run it before
        // returning.
        return (first!, second!);
    }

    [Fact]
    public void The_second_manager_finds_the_core_starting_and_reports_success_at_once()
    {
        var core = new TaskCompletionSource();
        ServicesManager.StartCore = () => core.Task;

        var (first, second) = BuildTwo();

        Assert.False(first.InitializeAsync().IsCompleted);
        // The second manager does not wait: it counts as initialized while the core's task, and
        // with it the first manager, is still pending.
        Assert.True(second.IsInitialized);
        core.SetResult();
        Assert.True(Finish(first.InitializeAsync()));
        Assert.True(first.IsInitialized);
    }

    [Fact]
    public void A_failed_core_start_completes_with_false_and_leaves_the_core_to_a_later_manager()
    {
        var starts = 0;
        ServicesManager.StartCore = () =>
        {
            starts++;
            // Thrown by the call itself instead of through a failed task, and still it must end as
            // false.
            throw new InvalidOperationException("no services");
        };

        var (first, second) = BuildTwo();

        Assert.False(Finish(first.InitializeAsync()));
        Assert.False(first.IsInitialized);

        // The core is back in its uninitialised state, so the next manager tries once more (and fails too).
        Assert.False(Finish(second.InitializeAsync()));
        Assert.Equal(2, starts);
    }
}
