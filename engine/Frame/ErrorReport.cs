namespace Engine.Frame;

/// <summary>The one place where the engine reports an exception it caught so that the loop can go on.</summary>
public static class ErrorReport
{
    /// <summary>Reports through the running loop's <see cref="FlowRunner"/>, or to standard error when no loop runs.</summary>
    public static void Report(Exception error, string source)
    {
        ArgumentNullException.ThrowIfNull(error);
        if (GameLoop.CurrentOrNull is { } loop)
        {
            loop.Flows.Report(error, source);
        }
        else
        {
            Console.Error.WriteLine($"[{source}] {error}");
        }
    }
}
