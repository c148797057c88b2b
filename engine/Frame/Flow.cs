using System.Runtime.CompilerServices;

namespace Engine.Frame;

/// <summary>The running loop's <see cref="FlowRunner"/> in one word: <c>Flow.Run(ShowDialogAsync());</c>.</summary>
public static class Flow
{
    /// <summary>Watches a started flow and reports its exception; the name defaults to the expression passed.</summary>
    public static void Run(Task flow, [CallerArgumentExpression(nameof(flow))] string name = "flow") =>
        GameLoop.Current.Flows.Run(flow, name);

    /// <summary>Starts a flow and watches it; the name defaults to the expression passed.</summary>
    public static void Run(Func<Task> start, [CallerArgumentExpression(nameof(start))] string name = "flow") =>
        GameLoop.Current.Flows.Run(start, name);
}
