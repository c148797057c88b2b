/*
 * Checks the order in which the loop calls render passes and FrameEnded handlers, and what happens
 * when these lists change during a call. The passes and handlers write their names to a log, which
 * is compared after each stepped frame.
 */
using Engine.Backend;
using Engine.Frame;

namespace Engine.Tests.Frame;

[Collection(EngineLoopCollection.Name)]
public sealed class FrameHandlersTests
{
    [Fact]
    public void RenderPassesDrawByOrderThenAdditionAndMayLeaveWhileDrawing()
    {
        using var run = new HeadlessRunner();
        var log = new List<string>();
        IDisposable? selfRemoving = null;
        using var late = run.Loop.AddRenderPass(new LoggingPass(log, "late", 5));
        // The callback reads selfRemoving when the pass draws, after this assignment is done.
        // "once" and "early" share order 1, so the earlier addition draws first, and its removal
        // must not make "early" miss its turn.
        selfRemoving = run.Loop.AddRenderPass(new LoggingPass(log, "once", 1, () => selfRemoving!.Dispose()));
        var changing = new LoggingPass(log, "changing", 2);
        using var second = run.Loop.AddRenderPass(changing);
        using var first = run.Loop.AddRenderPass(new LoggingPass(log, "early", 1));

        run.Step();
        Assert.Equal(["once", "early", "changing", "late"], log);

        log.Clear();
        // A new Order takes effect without adding the pass again: 9 moves it behind "late" with 5.
        changing.Order = 9;
        run.Step();
        Assert.Equal(["early", "late", "changing"], log);
    }

    [Fact]
    public void FrameEndHandlersRunInTheOrderAddedAndChangesCountFromTheNextFrame()
    {
        using var run = new HeadlessRunner();
        var log = new List<string>();
        Action? first = null;
        Action added = () => log.Add("added");
        first = () =>
        {
            log.Add("first");
            run.Loop.FrameEnded -= first;
            run.Loop.FrameEnded += added;
        };
        Action second = () => log.Add("second");
        run.Loop.FrameEnded += first;
        run.Loop.FrameEnded += second;
        run.Loop.FrameEnded += second;

        run.Step();
        Assert.Equal(["first", "second", "second"], log);

        log.Clear();
        // The handler was added twice and one removal takes away one entry, so it still runs once,
        // ahead of the later "added".
        run.Loop.FrameEnded -= second;
        run.Step();
        Assert.Equal(["second", "added"], log);
    }

    private sealed class LoggingPass(List<string> log, string name, int order, Action? onRender = null) : IRenderPass
    {
        public int Order { get; set; } = order;

        public void Render(IBackend backend)
        {
            log.Add(name);
            onRender?.Invoke();
        }
    }
}
